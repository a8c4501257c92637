/*
 * Checks that a recorded run plays back the same and that unfit record files are refused with one
 * clear line. Play drives a host for a number of frames, either from a script, optionally
 * recording, or from a ReplayPlayer, and returns one text line per frame of what the input looked
 * like. The round trip compares the lines of two such runs. The refusal test records a good file,
 * spoils its lines and reads it back, so its cases depend on what Script does on which frame.
 */
using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Core;

public class ReplayFileTests
{
    sealed class TempFile : IDisposable
    {
        /// <summary>
        /// Picks a name without creating the file; Dispose also copes when nothing was written
        /// there, as deleting a missing file is no error.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sinkhole-rec-" + Guid.NewGuid().ToString("N") + ".rec");
        public void Dispose() { try { File.Delete(Path); } catch (IOException) { } }
    }

    // what the sampled input looked like on each frame, for comparing two runs
    static List<string> Play(HeadlessHost host, Action<int> script, int frames, ReplayRecorder? rec = null, ReplayPlayer? player = null)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            float dt;
            // Played back, the time step and input come from the recording and the script is not
            // called. Otherwise the script acts first, so that its input is there when the
            // recorder takes the frame, before the loop steps. The time step varies from 1/30 to
            // 1/36 s, so a replay with a fixed step would not match.
            if (player != null) dt = player.BeginFrame(host.Loop);
            else { script(i); dt = 1f / (30 + i % 7); rec?.BeginFrame(host.Loop, dt); }
            host.Loop.Step(dt);
            var inp = host.Loop.Input;
            // The R format writes the time so that it reads back exactly, which makes even a tiny
            // drift show up as a different line.
            seen.Add($"{host.Loop.Clock.UnscaledTime:R} {inp.PointerHeld}{inp.PointerPressed}{inp.PointerReleased} {inp.PointerPosition} {inp.KeyPressed(Key.Space)}{inp.KeyHeld(Key.A)} {host.Loop.ScreenWidth}"
                     + $" pad {inp.Pad.Connected} {inp.Pad.LeftStick} {inp.Pad.Pressed(PadButton.A)}{inp.Pad.Held(PadButton.RightShoulder)}");
        }
        return seen;
    }

    static void Script(HeadlessHost h, int i)
    {
        if (i == 2) h.Loop.Input.Tap(new Vector2(10.25f, 20.5f)); // pressed and released between two frames
        if (i == 3) { h.PadConnect(); h.PadStick(0.37f, -0.81f); }
        if (i == 4) h.Loop.Input.Pad.TapButton(PadButton.A);
        if (i == 7) { h.PadButtonDown(PadButton.RightShoulder); h.PadStick(-1f, 0.123456f); }
        if (i == 11) h.PadConnect(false); // pulled out with the shoulder button still held
        if (i == 5) h.PointerDown(100.1f, 200.2f);
        if (i == 6) h.PointerMove(new Vector2(130.7f, 180.3f));
        if (i == 8) h.PointerUp();
        if (i == 9) h.Loop.Input.TapKey(Key.Space);
        if (i == 10) h.KeyDown(Key.A);
        // The screen width changes in the middle of the run, so it has to be recorded per frame
        // and not just once.
        if (i == 12) { h.KeyUp(Key.A); h.Loop.ScreenWidth = 600; }
    }

    [Fact]
    public void ARecordedRun_PlaysBackTheSameInputTimeStepsAndScreen()
    {
        using var file = new TempFile();
        // Declared outside the block because the recorder must be disposed before the file is
        // read, while these lines are needed after it.
        List<string> recorded;
        using (var host = new HeadlessHost())
        using (var rec = new ReplayRecorder(file.Path, new ReplayHeader { Options = LaunchOptions.Parse(new[] { "--seed", "9", "--date", "2026-12-24T18:30" }) }))
        {
            recorded = Play(host, i => Script(host, i), 16, rec);
            rec.Note("closeAd");
            rec.Finish("abc");
        }
        var recording = ReplayFile.Read(file.Path);
        Assert.Equal(16, recording.Frames.Count);
        Assert.Equal("abc", recording.StateHash);
        Assert.Equal(9, recording.Header.Options.Seed);
        Assert.Equal(new DateTime(2026, 12, 24, 18, 30, 0), recording.Header.Options.Date);
        // The note was made after the last step, and it is kept with the last frame.
        Assert.Equal(new[] { "closeAd" }, recording.Frames[^1].Acts);

        using var replayHost = new HeadlessHost();
        var player = new ReplayPlayer(recording);
        // The script is empty, so any input seen in this run comes from the recording.
        var replayed = Play(replayHost, _ => { }, 16, player: player);
        Assert.Equal(recorded, replayed);
        Assert.False(player.HasNext);
    }

    public static TheoryData<string, Func<string[], string[]>, string> Refusals => new()
    {
        { "another version", l => [l[0].Replace("\"version\":2", "\"version\":3"), .. l[1..]], "is version 3; this build plays versions 1 to 2" },
        { "an unknown pad button", l => [.. l[..5], l[5].Replace("\"pc\":1", "\"pc\":1,\"pb\":[\"Paddle\"]"), .. l[6..]], "is damaged: line 6: unknown pad button 'Paddle'" },
        { "a stick off its range", l => [.. l[..5], System.Text.RegularExpressions.Regex.Replace(l[5], "\"px\":[^,}]+", "\"px\":7"), .. l[6..]], "is damaged: line 6: a stick position out of range" },
        { "cut off", l => l[..^1], "is damaged: it ends after frame 16 without its closing line" },
        { "a garbled frame", l => [.. l[..5], l[5][..12], .. l[6..]], "is damaged: line 6: not valid JSON" },
        { "a lost frame", l => [.. l[..5], .. l[6..]], "is damaged: line 6: frame 6 where frame 5 was due" },
        { "an unknown key", l => [.. l[..3], l[3].Replace("\"x\"", "\"k\":[\"Pedal\"],\"x\""), .. l[4..]], "is damaged: line 4: unknown key 'Pedal'" },
        { "not a record", _ => ["{\"level\":3}"], "is not a Sinkhole Siege record" },
        { "empty", _ => [], "is damaged: it is empty" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AnotherVersionOrADamagedFile_IsRefusedWithOneLine(string what, Func<string[], string[]> spoil, string message)
    {
        using var file = new TempFile();
        using (var host = new HeadlessHost())
        using (var rec = new ReplayRecorder(file.Path, new ReplayHeader()))
        {
            Play(host, i => Script(host, i), 16, rec);
            // Finish writes the closing line that the "cut off" case takes away again.
            rec.Finish("abc");
        }
        File.WriteAllLines(file.Path, spoil(File.ReadAllLines(file.Path)));
        var ex = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(file.Path));
        Assert.Contains(message, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
        // The name serves to label the case; the outcome does not depend on it.
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// Other errors may be reported beside the expected one; it is enough that one line contains
    /// the text.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--replay", "r.rec" }, "--replay plays back headless: add --headless")]
    [InlineData(new[] { "--replay", "r.rec", "--headless", "--seed", "3" }, "--seed cannot be given with --replay")]
    [InlineData(new[] { "--replay", "r.rec", "--headless", "--record", "s.rec" }, "--record and --replay cannot be used together")]
    [InlineData(new[] { "--record", "r.rec", "--demo" }, "--record records the game")]
    public void ReplayOptions_ThatCannotHoldAreRefused(string[] args, string error)
        => Assert.Contains(LaunchOptions.Parse(args).Errors, e => e.Contains(error));
}
