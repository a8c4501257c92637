using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Flow;

/// <summary>
/// The bot's way through the controls page: on some home screens (a seeded choice) it opens the page from
/// the settings panel the settings skill opened, looks at it for a moment and taps OK; a page open any other
/// way (from the pause panel) is closed the same way. It never waits longer than a few seconds.
/// </summary>
public sealed class ControlsAutoplay : IAutoplayBrain
{
    /// <summary>Share of home screens with the settings open on which the bot opens the controls page.</summary>
    public float visitChance = 0.35f;
    const int LookFrames = 45, GiveUpFrames = 300;

    // its own draws: the bot's other choices (and so every earlier seeded run) stay as they were
    readonly GameRandom _random = new(2911);
    readonly LastSeen<GameManager> _decidedFor = new();
    bool _visit;
    int _open;

    /// <summary>Puts the brain first in the bot's home and in-play lists, once per loop.</summary>
    public static void Install()
    {
        if (!AutoplayBot.HomeBrains.OfType<ControlsAutoplay>().Any())
        {
            var brain = new ControlsAutoplay();
            AutoplayBot.HomeBrains.Insert(0, brain);
            AutoplayBot.Brains.Insert(0, brain);
        }
    }

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var gm = GameManager.gm;
        var page = gm?.desktopInput?.pause?.controls;
        if (gm == null || page == null) return false;
        if (page.IsOpen)
        {
            // the page holds the screen: nothing under it is reachable until it closes
            if (++_open < LookFrames) { bot.Claim(); return true; }
            if (_open > GiveUpFrames) { page.Close(); _open = 0; return true; }
            if (page.closeButton!.SceneObject.GetComponent<UiRect>() is { } r && bot.TapUi(r)) return true;
            page.Close();
            return true;
        }
        _open = 0;
        if (!_decidedFor.Is(gm))
        {
            _decidedFor.Set(gm);
            _visit = _random.Value < visitChance;
        }
        if (!_visit || gm.started) return false;
        var settings = SettingsPanel.Current;
        if (settings is not { IsPanelOpen: true, CanInteract: true } || settings.View?.controlsButton is not { } button) return false;
        if (!AutoplayBot.IsOnTop(button)) return false;
        _visit = false;
        Log.Info($"bot: opens the controls page at frame {loop.Clock.FrameCount}");
        return bot.TapUi(button.GetComponent<UiRect>()!);
    }
}
