using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;

namespace Sinkhole.Game.Flow;

/// <summary>
/// The bot's way through the pause panel: on some attempts it pauses play with Escape, as a player stepping
/// away would (a focus loss opens the panel in a bot run too); on some pauses (a seeded
/// choice) it first looks at the settings or the controls page from there, then it taps resume. The settings
/// panel opened from the pause is closed by a tap beside it; the controls page by its own skill.
/// </summary>
public sealed class PauseAutoplay : IAutoplayBrain
{
    /// <summary>Share of pauses on which the bot opens the settings, and the controls page, before resuming.</summary>
    public float settingsChance = 0.25f, controlsChance = 0.25f;

    /// <summary>Share of attempts in which the bot presses Escape during play.</summary>
    public float pauseChance = 0.15f;
    const int LookFrames = 45;

    // its own draws: the bot's other choices stay as they were
    readonly GameRandom _random = new(4099);
    bool _decided;
    int _wait;
    readonly LastSeen<GameManager> _seen = new();
    int _pauseIn = -1;
    bool _escapeDown;

    /// <summary>Puts the brain first in the bot's in-play list (one per loop): the pause covers every other
    /// skill's screen, and its Escape must be pressed before the steering claims the frame.</summary>
    public static void Install()
    {
        var brain = AutoplayBot.Brains.OfType<PauseAutoplay>().FirstOrDefault() ?? new PauseAutoplay();
        AutoplayBot.Brains.Remove(brain);
        AutoplayBot.Brains.Insert(0, brain);
    }

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        if (_escapeDown) { Runtime.Input.SetKey(Key.Escape, false); _escapeDown = false; }
        var gm = GameManager.gm;
        var pause = gm?.desktopInput?.pause;
        if (pause is not { IsOpen: true })
        {
            _decided = false;
            if (pause == null) return false;
            if (!_seen.Is(gm) && gm is { started: true })
            {
                _seen.Set(gm);
                _pauseIn = _random.Value < pauseChance ? 60 + (int)(_random.Value * 600f) : -1;
            }
            // only while the hole is at work: the finish sequence has timings of its own
            if (_pauseIn > 0 && pause.CanOpen && !gm!.gameOver && --_pauseIn == 0)
            {
                // a key press the loop reads next frame, so a replay records it like a player's
                Runtime.Input.SetKey(Key.Escape, true);
                _escapeDown = true;
            }
            return false;
        }
        if (_wait > 0) { _wait--; bot.Claim(); return true; }
        var settings = pause.settings!;
        if (settings.IsPanelOpen)
        {
            // a tap beside the panel closes it, and the pause panel comes back
            if (settings.CanInteract && settings.View?.blocker is { } blocker && AutoplayBot.IsOnTop(blocker)
                && blocker.GetComponent<UiRect>() is { } beside && AutoplayBot.ScreenCenter(beside) is { } p)
                bot.Tap(new System.Numerics.Vector2(loop.ScreenWidth * 0.12f, p.Y));
            // something came up over the panel's surround: its gear closes it as a player's would
            else if (settings.CanInteract) settings.ToggleSettingsPanel();
            else bot.Claim();
            return true;
        }
        // the controls page opened from here: its OK, after a look
        if (pause.controls is { IsOpen: true } page)
        {
            if (page.closeButton?.SceneObject.GetComponent<UiRect>() is { } ok && bot.TapUi(ok)) return true;
            page.Close();
            return true;
        }
        if (pause.IsCovered) { bot.Claim(); return true; }
        if (!_decided)
        {
            _decided = true;
            float roll = _random.Value;
            int pick = roll < settingsChance ? 1 : roll < settingsChance + controlsChance ? 2 : 0;
            if (pick > 0 && pause.buttons.Count > pick && pause.buttons[pick].SceneObject.GetComponent<UiRect>() is { } r && bot.TapUi(r))
            {
                _wait = LookFrames;
                return true;
            }
        }
        // the resume button, else resume directly: the bot never waits on a pause
        if (pause.buttons.Count > 0 && pause.buttons[0].SceneObject.GetComponent<UiRect>() is { } resume && bot.TapUi(resume)) return true;
        pause.Resume();
        return true;
    }
}
