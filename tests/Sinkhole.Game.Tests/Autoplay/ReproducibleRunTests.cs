/*
 * Checks that a seed and a start date fix the outcome of a bot run, and that the game calendar
 * follows game time. Three child processes play at once, two with one seed and one with another,
 * and their JSON reports are compared after all have exited. The calendar test needs no process
 * and runs a HeadlessHost directly. Executable finds the built game for these runs and is also
 * used by ReplayTests.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sinkhole.Engine;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Autoplay;

public class ReproducibleRunTests
{
    /// <summary>The built executable next to this test's build (same configuration).</summary>
    internal static string Executable()
    {
        // The test runs from its own bin folder, so the configuration name is read from the path
        // before the loop below moves dir upwards. The loop then climbs to the folder holding
        // Sinkhole.slnx, from which the game's path is built.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string config = dir.Parent?.Name ?? "Debug"; // …/bin/<config>/net10.0/
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Sinkhole.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var exe = Path.Combine(dir!.FullName, "src", "Sinkhole", "bin", config, "net10.0", "Sinkhole.dll");
        // Fails with a hint to build, as a missing dll would otherwise show up only as a failed
        // child process.
        Assert.True(File.Exists(exe), $"build the solution first: {exe} is missing");
        return exe;
    }

    // the physics library numbers its bodies process-wide, so each run gets a process of its own, as on the command line
    static Process Start(string exe, string dataDir, string report, int seed)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "--headless", "--autoplay", "--attempts", "3", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--date", "2026-03-10T09:30", "--data-dir", dataDir, "--report", report })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // The empty handlers throw the output away, but reading must still go on: a child whose
        // pipe fills up would block and never exit.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Removes the machine fields except stateHash, so that two runs with one seed can be compared
    /// as whole documents.
    /// </summary>
    static JsonObject ReadReport(string path)
    {
        var o = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        foreach (var k in RunReport.MachineFields) if (k != "stateHash") o.Remove(k);
        return o;
    }

    [Fact]
    public void TwoHeadlessRuns_WithTheSameSeed_WriteTheSameReport()
    {
        string exe = Executable();
        using var tmp = new TempDir();
        // Runs a and b share seed 42 and must agree; c has 43 and must not. ToArray forces the
        // lazy Select, so all three processes are started once, before the first wait. Each has
        // its own data folder and report, so no run sees another's save.
        var runs = new[] { (seed: 42, name: "a"), (seed: 42, name: "b"), (seed: 43, name: "c") }
            .Select(r => (r.name, p: Start(exe, Path.Combine(tmp.Path, r.name), Path.Combine(tmp.Path, r.name + ".json"), r.seed)))
            .ToArray();
        foreach (var (_, p) in runs)
        {
            Assert.True(p.WaitForExit(240_000), "a run of three attempts finishes");
            Assert.Equal(0, p.ExitCode);
        }
        var a = ReadReport(Path.Combine(tmp.Path, "a.json"));
        var b = ReadReport(Path.Combine(tmp.Path, "b.json"));
        var c = ReadReport(Path.Combine(tmp.Path, "c.json"));
        var indented = new JsonSerializerOptions { WriteIndented = true };
        Assert.Equal(a.ToJsonString(indented), b.ToJsonString(indented));
        Assert.Equal(3, (int)a["attempts"]!);
        Assert.Equal(0, (int)a["errors"]!);
        // A hash that ignored the seed would pass the equality check above, so a different seed
        // has to give a different hash.
        Assert.NotEqual((string)a["stateHash"]!, (string)c["stateHash"]!);
    }

    [Fact]
    public void Calendar_StartsAtTheDateAndMovesWithGameTime()
    {
        using var host = new HeadlessHost();
        // One minute before midnight is chosen so that the run has to carry the calendar into the
        // next day.
        var o = LaunchOptions.Parse(new[] { "--date", "2026-03-10T23:59" });
        var cal = GameCalendar.For(host.Loop, o.Date);
        Assert.Equal(new DateTime(2026, 3, 10, 23, 59, 0), cal.LocalNow);
        host.RunSeconds(90);
        // 23:59:00 plus 90 seconds of game time is 00:00:30 on the 11th. Ticks below a whole
        // second are cut off, since the frames stepped need not add up to exactly 90 seconds.
        Assert.Equal(new DateTime(2026, 3, 11, 0, 0, 30), new DateTime(cal.LocalNow.Ticks - cal.LocalNow.Ticks % TimeSpan.TicksPerSecond));
        Assert.Equal(DateTimeKind.Utc, cal.UtcNow.Kind);

        // Month 13 does not exist, the second is no date at all, and the third has a space where
        // the accepted form has a T. Each must give an error that names the option.
        foreach (var bad in new[] { "2026-13-01", "yesterday", "2026-03-10 09:30" })
            Assert.Contains(LaunchOptions.Parse(new[] { "--date", bad }).Errors, e => e.Contains("--date"));
    }

    sealed class TempDir : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sinkhole-repro-" + Guid.NewGuid().ToString("N"));
        public TempDir() => Directory.CreateDirectory(Path);
        /// <summary>
        /// Failing to delete the folder is ignored, so cleanup can't hide the result of the test.
        /// </summary>
        public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }
}
