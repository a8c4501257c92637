/*
 * Plays the built game in child processes to show that a recorded run can be played back to the
 * same end. The tests pass a record file from one process to the next: a first run writes it with
 * --record, a second reads it with --replay, and the state hashes and reports are compared. Each
 * test also breaks the match on purpose, by editing the record, dropping the pad or damaging the
 * file, so that an equal hash means something. Run starts the processes and returns exit code and
 * output, and TempDir holds the files of one test.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Sinkhole.Game.Autoplay;

namespace Sinkhole.Game.Tests.Autoplay;

public class ReplayTests
{
    // each run in a process of its own, as on the command line (the physics library numbers bodies process-wide)
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        // The built dll is run through dotnet, so its path has to be the first argument, ahead of
        // the game's own. Both streams are redirected because the tests check messages as well as
        // exit codes.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ReproducibleRunTests.Executable());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while the next line blocks on stdout. Reading one
        // stream to its end before the other could hang once the child fills the unread pipe.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        // ExitCode may be read only after the process has ended, so the wait comes first and a run
        // that exceeds it fails the test here.
        Assert.True(p.WaitForExit(240_000), "the run finishes");
        return (p.ExitCode, output, err.Result);
    }

    /// <summary>
    /// Drops the fields listed in RunReport.MachineFields before comparing, but keeps stateHash,
    /// the value that must agree between runs. The rest becomes indented text, so a failed
    /// comparison points to the differing field.
    /// </summary>
    static string Report(string path)
    {
        var o = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        foreach (var k in RunReport.MachineFields) if (k != "stateHash") o.Remove(k);
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Gives each test a folder with a random name, so tests running side by side don't share
    /// saves. The indexer only builds a path inside it and creates nothing, which lets a test check
    /// later whether the game made that folder.
    /// </summary>
    sealed class TempDir : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sinkhole-replay-test-" + Guid.NewGuid().ToString("N"));
        public TempDir() => Directory.CreateDirectory(Path);
        public string this[string name] => System.IO.Path.Combine(Path, name);
        /// <summary>
        /// A file still locked or protected must not turn a passed test into a failed one, so these
        /// two errors are swallowed and the folder may stay behind.
        /// </summary>
        public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }

    [Fact]
    public void ARecordedBotRun_ReplayedHeadlessWithoutTheBot_GivesTheSameReportAndStateHash()
    {
        using var tmp = new TempDir();
        var rec = Run("--headless", "--autoplay", "--attempts", "2", "--seed", "5", "--date", "2026-12-24",
            "--data-dir", tmp["rec"], "--report", tmp["rec.json"], "--record", tmp["run.rec"]);
        Assert.Equal(0, rec.Code);
        var recorded = JsonNode.Parse(File.ReadAllText(tmp["rec.json"]))!;
        Assert.Equal(2, (int)recorded["attempts"]!);
        // Two completed attempts without errors are required first, as a recording cut short could
        // still replay to an equal hash.
        Assert.Equal(0, (int)recorded["errors"]!);
        string hash = (string)recorded["stateHash"]!;

        // The bot options, seed and date are left out here, so whatever the replay needs of them
        // has to come from the record. The separate data folder starts without a save.
        var rep = Run("--replay", tmp["run.rec"], "--headless", "--data-dir", tmp["rep"], "--report", tmp["rep.json"]);
        Assert.Equal(0, rep.Code);
        Assert.Matches($@"replay finished: {recorded["frames"]} frames, state hash {hash}, the same as the recording", rep.Out);
        Assert.Equal(Report(tmp["rec.json"]), Report(tmp["rep.json"]));
        Assert.True(File.Exists(Path.Combine(tmp["rep"], "saves.db")), "the replay saved into its own data folder");

        // the record's input is what plays: lift the finger for a stretch of play and the run goes elsewhere
        var lines = File.ReadAllLines(tmp["run.rec"]);
        // Index 0 is the header and the last line closes the record, so the loop stays between
        // them. It strips the d field from up to 2000 frame lines, indexes 1200 to 3199, and
        // leaves every line valid JSON: the file still loads, but its input differs.
        for (int i = 1200; i < 3200 && i < lines.Length - 1; i++) lines[i] = lines[i].Replace(",\"d\":1", "");
        File.WriteAllLines(tmp["lifted.rec"], lines);
        var lifted = Run("--replay", tmp["lifted.rec"], "--headless", "--data-dir", tmp["lifted"]);
        // Code 1 means the replay ran and ended in another state; code 2, below, means it was
        // refused.
        Assert.Equal(1, lifted.Code);
        Assert.Contains($"but the recording ended with {hash}: the replay left the recording", lifted.Out + lifted.Err);

        // a replay never writes over a save it did not start from
        var busy = Run("--replay", tmp["run.rec"], "--headless", "--data-dir", tmp["rec"]);
        Assert.Equal(2, busy.Code);
        Assert.Contains("already holds one", busy.Err);
    }

    [Fact]
    public void APadSteeredRun_ReplaysToItsStateHash_AndThePadIsWhatSteeredIt()
    {
        using var tmp = new TempDir();
        // Both the steered and the unsteered run use these arguments, so the stick is the one
        // input that differs between them.
        string[] run = ["--headless", "--level", "3", "--frames", "1500", "--seed", "4", "--date", "2026-12-24", "--press", "Enter@200"];
        var rec = Run([.. run, "--stick", "1,0@260", "--stick", "-0.6,0.8@700", "--stick", "0,0@1100",
            "--data-dir", tmp["rec"], "--report", tmp["rec.json"], "--record", tmp["pad.rec"]]);
        Assert.Equal(0, rec.Code);
        var recorded = JsonNode.Parse(File.ReadAllText(tmp["rec.json"]))!;
        Assert.True((int)recorded["weaponsSwallowed"]! > 0, "the stick steered the hole onto weapons");
        // The second stick position has x -0.6, so finding it as px shows that the pad itself was
        // written to the record.
        Assert.Contains("\"px\":-0.6", File.ReadAllText(tmp["pad.rec"]));

        var rep = Run("--replay", tmp["pad.rec"], "--headless", "--data-dir", tmp["rep"]);
        Assert.Equal(0, rep.Code);
        Assert.Contains($"state hash {recorded["stateHash"]}, the same as the recording", rep.Out);

        // the same run without the pad ends elsewhere
        var still = Run([.. run, "--data-dir", tmp["still"], "--report", tmp["still.json"]]);
        Assert.Equal(0, still.Code);
        // Without this check the replay could match even if the stick had no effect on the state.
        Assert.NotEqual((string)recorded["stateHash"]!, (string)JsonNode.Parse(File.ReadAllText(tmp["still.json"]))!["stateHash"]!);
    }

    [Fact]
    public void ARecordOfAnotherVersionOrADamagedOne_IsRefusedWithOneLineAndCode2()
    {
        using var tmp = new TempDir();
        // A handwritten version 1 header, frame and end line make the smallest record used here.
        // The refused cases are each made from it by one kind of damage.
        var header = "{\"format\":\"sinkhole-replay\",\"version\":1,\"host\":\"headless\",\"options\":{\"seed\":5,\"autoplay\":false,\"attempts\":0,\"level\":-1,\"ads\":\"always\",\"adSeconds\":5,\"noBanner\":false,\"offline\":false,\"verbose\":false,\"width\":540,\"height\":960},\"save\":{}}";
        var frame = "{\"f\":1,\"dt\":0.016666668,\"w\":540,\"h\":960,\"x\":0,\"y\":0}";
        var cases = new (string Name, string[] Lines, string Says)[]
        {
            ("v3.rec", [header.Replace("\"version\":1", "\"version\":3"), frame, "{\"end\":1}"], "record v3.rec is version 3; this build plays versions 1 to 2"),
            ("cut.rec", [header, frame[..20]], "record cut.rec is damaged: line 2: not valid JSON"),
        };
        foreach (var (name, lines, says) in cases)
        {
            File.WriteAllLines(tmp[name], lines);
            var r = Run("--replay", tmp[name], "--headless", "--data-dir", tmp[name + ".data"]);
            Assert.Equal(2, r.Code);
            // Comparing the whole of stderr, with only the trailing newline removed, also proves
            // that nothing else was printed, such as a stack trace.
            Assert.Equal($"sinkhole: {says}", r.Err.TrimEnd('\n'));
            Assert.False(Directory.Exists(tmp[name + ".data"]), "nothing ran");
        }
        // the well-formed original, a version 1 record from before pads were recorded, plays
        File.WriteAllLines(tmp["ok.rec"], [header, frame, "{\"end\":1}"]);
        // Success with the same header and frame shows that the refusals above came from the
        // damage and not from the handwritten text.
        Assert.Equal(0, Run("--replay", tmp["ok.rec"], "--headless", "--data-dir", tmp["ok"]).Code);
    }
}
