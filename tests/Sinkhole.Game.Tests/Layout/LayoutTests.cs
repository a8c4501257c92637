/*
 * Plays through each session of ScreenTour and runs LayoutCheck on every screen its script names.
 * Cases pairs the sessions with languages and window sizes; the test finds its session by name,
 * starts a host for it and walks the script. Problems are gathered over the whole walk and
 * asserted once, so a failure lists them all.
 */
using Sinkhole.Engine;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Layout;

/// <summary>Every screen of the real game scene, in portrait and landscape windows and in long-text and CJK languages.</summary>
public sealed class LayoutTests
{
    /// <summary>
    /// Eight cases a session: English in three window sizes, the five other languages only at 540
    /// by 960.
    /// </summary>
    public static TheoryData<string, LanguageCode, int, int> Cases()
    {
        var d = new TheoryData<string, LanguageCode, int, int>();
        foreach (var s in ScreenTour.Sessions)
        {
            foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (1280, 720) }) d.Add(s.Name, LanguageCode.English, w, h);
            foreach (var lang in new[] { LanguageCode.German, LanguageCode.Russian, LanguageCode.Hindi, LanguageCode.Chinese, LanguageCode.Hebrew })
                d.Add(s.Name, lang, 540, 960);
        }
        return d;
    }

    // findings another change owns: the start cue's hand sits over the powerup row, which is being moved out of the play field
    [Theory]
    [MemberData(nameof(Cases))]
    public void NoTextOrButtonCoversAnotherOrLeavesTheCanvas(string session, LanguageCode language, int width, int height)
    {
        var s = ScreenTour.Sessions.Single(x => x.Name == session);
        var found = new List<(string, List<string>)>();
        void SetUp(GameLoop loop) { loop.ScreenWidth = width; loop.ScreenHeight = height; }
        // Runs only for sessions that boot the game, which read the language from the save; a
        // session with its own scene gets it as an argument.
        void BeforeBoot()
        {
            SaveManager.SaveInt(SettingsStore.LanguageKey, (int)language);
            ScreenTour.PrepareSave(s);
        }
        var args = s.Tutorial ? new[] { "--tutorial" } : Array.Empty<string>();
        if (s.Scene != null)
        {
            Log.ToConsole = false;
            using var h = new HeadlessHost(seed: 3);
            // The window size has to be set before the scene is loaded into it.
            SetUp(h.Loop);
            h.Loop.Scenes.LoadNow(s.Scene(h.Loop, LaunchOptions.Parse(Array.Empty<string>()), language));
            Walk(h);
        }
        else
        {
            using var t = s.PrepareFolder is { } prepare
                ? GameTestHost.FromSave(prepare, SetUp, BeforeBoot, args)
                : new GameTestHost(SetUp, BeforeBoot, args);
            Walk(t.Host);
        }

        void Walk(HeadlessHost host)
        {
            int screens = 0;
            foreach (var step in s.Script())
            {
                // A null step asks for one more frame; a named one is checked as it stands.
                if (step == null) { host.Step(); continue; }
                screens++;
                found.Add(($"{step} ({language}, {width}x{height})", LayoutCheck.Find(host.Loop)));
            }
            // A script that names no screen would otherwise pass with an empty report.
            Assert.True(screens > 0);
        }
        var report = LayoutCheck.Report(found.Select(f => (f.Item1, f.Item2)));
        Assert.True(report.Length == 0, "\n" + report);
    }
}
