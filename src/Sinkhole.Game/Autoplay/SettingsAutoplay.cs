using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Autoplay;

/// <summary>
/// The bot's use of the settings panel: on some home screens (a seeded choice) it opens the panel with the
/// gear, flips one switch, visits the privacy screen where it is offered, picks another language from the rows the list shows, and closes the panel again,
/// all by taps, so long runs pass through every language. It gives up after a few seconds rather than hang.
/// </summary>
public sealed class SettingsAutoplay : IAutoplayBrain
{
    /// <summary>Share of home screens on which the bot visits the settings.</summary>
    public float visitChance = 0.3f;
    const int GiveUpFrames = 600;

    readonly LastSeen<GameManager> _decidedFor = new();
    int _step, _frames, _settle;

    /// <summary>Adds the brain to the bot's home-screen skills once.</summary>
    public static void Install()
    {
        if (!AutoplayBot.HomeBrains.Exists(b => b is SettingsAutoplay)) AutoplayBot.HomeBrains.Add(new SettingsAutoplay());
    }

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var gm = GameManager.gm;
        var panel = SettingsPanel.Current;
        if (gm == null || panel?.View is not { } view) return false;
        if (!_decidedFor.Is(gm))
        {
            _decidedFor.Set(gm);
            _step = bot.Random.Value < visitChance && !gm.isLevel0 ? 0 : -1;
            _frames = 0;
        }
        if (_step < 0) return false;
        if (++_frames > GiveUpFrames)
        {
            // something covered the panel: close it and leave the settings alone on this screen
            if (panel.IsPanelOpen && panel.CanInteract) panel.ToggleSettingsPanel();
            _step = -1;
            return false;
        }
        if (_settle > 0) { _settle--; return true; }
        if (!panel.CanInteract) return true;

        switch (_step)
        {
            case 0:
                // an offer or the tutorial over the gear goes first: the other skills deal with it
                if (!OnTop(view.settingsButton!)) return false;
                Log.Info($"bot: opens the settings at frame {loop.Clock.FrameCount}");
                Tap(bot, view.settingsButton!, 1);
                return true;
            case 1:
                var switches = new[] { view.sound!, view.music!, view.haptic! };
                Tap(bot, switches[bot.Random.Range(0, switches.Length)].Background.Rect, 6);
                return true;
            case 6:
                // where consent rules apply, the privacy screen too (its own brain answers it)
                if (view.gdprButton is { ActiveInHierarchy: true } privacy && privacy.GetComponent<UiRect>() is { } rect && OnTop(rect))
                    Tap(bot, rect, 2);
                else _step = 2;
                return true;
            case 2:
                Tap(bot, view.languageDropdown!.SceneObject.GetComponent<UiRect>()!, 3);
                return true;
            case 3:
                var dd = view.languageDropdown!;
                if (!dd.IsOpen) { _step = 4; return true; }
                // another language than the current one, among the rows the list shows
                var shown = dd.Rows.Where((r, i) => i != dd.Value && RowInView(r)).ToList();
                if (shown.Count == 0) { dd.Close(); _step = 4; return true; }
                int pick = bot.Random.Range(0, shown.Count);
                Log.Info($"bot: picks language row '{dd.Options[dd.Rows.ToList().IndexOf(shown[pick])]}'");
                Tap(bot, shown[pick].SceneObject.GetComponent<UiRect>()!, 4);
                return true;
            case 4:
                if (!panel.IsPanelOpen) { _step = -1; return false; }
                Tap(bot, view.settingsButton!, 5);
                return true;
            default:
                _step = -1;
                return false;
        }
    }

    void Tap(AutoplayBot bot, UiRect rect, int next)
    {
        if (bot.TapUi(rect)) { _step = next; _settle = 24; }
        else _step = -1;
    }

    static bool OnTop(UiRect rect)
    {
        var ui = UiSystem.Current;
        if (ui == null || AutoplayBot.ScreenCenter(rect) is not { } p) return false;
        var hit = ui.RaycastScreen(p);
        return hit != null && hit.Value.SceneObject.Transform.IsChildOf(rect.SceneObject.Transform);
    }

    // a row of the open list that the list's viewport shows whole
    static bool RowInView(UiButton row)
    {
        var r = row.SceneObject.GetComponent<UiRect>();
        var view = row.SceneObject.Transform.Parent?.Parent?.SceneObject.GetComponent<UiRect>();
        if (r == null || view == null) return false;
        var a = r.CanvasBounds; var v = view.CanvasBounds;
        return a.Y >= v.Y - 0.5f && a.Y + a.Height <= v.Y + v.Height + 0.5f;
    }
}
