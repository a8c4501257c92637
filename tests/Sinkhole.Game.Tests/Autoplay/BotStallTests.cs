using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Tests.Autoplay;

/// <summary>Screens no skill of the bot knows: the run must go on and say what happened.</summary>
public class BotStallTests
{
    // a full-screen panel on top of everything that swallows every tap, with or without a way out
    static SceneObject OpenUnknownPanel(bool withClose)
    {
        var canvas = Engine.UI.Canvas.Create("StrangerCanvas", 90).SceneObject;
        canvas.Transform.SetParent(GameManager.gm!.SceneObject.Transform.Parent!, keepWorld: false);
        var panel = Fill(canvas, "StrangerPanel");
        // on the layer of the home screen's own panels, so a tap on it does not start play
        var dim = Dim(panel, "Dim", 0.7f);
        dim.RaycastTarget = true;
        dim.SceneObject.Layer = Scenes.GameLayers.UpgradeButton;
        if (withClose)
            Button(panel, "CloseButton", "X", Center, new Vector2(0, -300), new Vector2(300, 120), Color4.White, () => panel.SetActive(false));
        return panel;
    }

    [Fact]
    public void UnknownPanelWithCloseButton_IsPressedByTheBackUpRule_AndReported()
    {
        using var log = new LogCapture();
        using var run = new BotRun(7, "--attempts", "2", "--level", "2", "--date", "2026-03-10T09:30");
        Assert.True(run.Host.RunUntil(() => GameManager.gm is { canStartGameplay: true, started: false }, 60 * 60));
        run.Host.RunFrames(2);
        var panel = OpenUnknownPanel(withClose: true);

        Assert.True(run.Host.RunUntil(() => !panel.ActiveSelf, 60 * 20), "the rule presses the close button within a few seconds");
        Assert.True(run.Run(60L * 60 * 20), "the run goes on to its attempts");

        var report = run.Report();
        Assert.Equal(1, RunStats.Current.Flows["closedByRule"]);
        Assert.Contains(((List<string>)report["closedByRule"]!), p => p.EndsWith("StrangerPanel/CloseButton", StringComparison.Ordinal));
        Assert.Single(log.Matching("no skill took"));
        Assert.Empty(log.Lines.Where(l => l.Level == LogLevel.Error));
        Assert.Equal(0, (int)report["errors"]!);
    }

    [Fact]
    public void UnknownPanelWithoutAWayOut_EndsTheAttemptWithOneErrorNamingIt()
    {
        using var log = new LogCapture();
        using var run = new BotRun(7, "--attempts", "2", "--level", "2", "--date", "2026-03-10T09:30");
        Assert.True(run.Host.RunUntil(() => GameManager.gm is { canStartGameplay: true, started: false }, 60 * 60));
        run.Host.RunFrames(2);
        var stuck = GameManager.gm!;
        OpenUnknownPanel(withClose: false);

        // the panel goes with its scene when the watchdog ends the attempt
        Assert.True(run.Host.RunUntil(() => stuck.IsDestroyed, 60 * 140), "the watchdog ends the attempt after 120 s");
        var errors = log.Matching("made no progress");
        var line = Assert.Single(errors);
        Assert.Contains("StrangerPanel", line);
        Assert.Contains("top-most under the last tap: 'GameScene/StrangerCanvas/StrangerPanel/Dim'", line);
        Assert.Equal(1, RunStats.Current.Attempts);

        Assert.True(run.Run(60L * 60 * 30), "the next attempt is played");
        Assert.Equal(1, RunStats.Current.Flows["stall"]);
        Assert.Single(log.Lines.Where(l => l.Level == LogLevel.Error));
        Assert.Equal(1, (int)run.Report()["errors"]!);
    }
}
