using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Runner;

/// <summary>
/// The autoplay bot on the runner course: taps to start, then swerves a little with a held finger and now
/// and then holds a weapon button for a second; claims the unlocked weapon at the finish.
/// </summary>
public sealed class RunnerBrain : IAutoplayBrain
{
    int _frames;
    int _holdFrames;
    UiButton? _held;
    float _phase;

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var gm = GameManager.gm;
        var eol = gm?.eolManager;
        if (gm == null || eol == null || eol.IsDestroyed || gm.isRoundDone) return false;
        var stick = eol._playerStickman;
        if (!eol._canPlayerMove || stick == null) return false;

        // the unlock display: claim, through the video when that is the offer, now and then declining
        foreach (var o in new[] { eol.claimButton, eol.weaponNoThanksButton, eol.weaponRvButton })
        {
            if (o is not { ActiveInHierarchy: true } || Runtime.Tweens.IsTweening(o.Transform)) continue;
            if (o == eol.weaponRvButton && eol.weaponNoThanksButton is { ActiveInHierarchy: true } && bot.Random.Value < 0.5f) continue;
            if (Runtime.Input.PointerHeld) { bot.ReleasePointer(); return true; }
            if (o.GetComponent<UiRect>() is { } r && bot.TapUi(r)) return true;
        }

        var centre = new Vector2(loop.ScreenWidth * 0.5f, loop.ScreenHeight * 0.55f);
        if (!eol.hasStarted)
        {
            bot.Tap(centre);
            return true;
        }
        if (!stick.hasEolStarted || !stick._canSwerve)
        {
            if (Runtime.Input.PointerHeld) bot.ReleasePointer();
            _held = null;
            return false;
        }
        _frames++;

        // a weapon button held for a second now and then (the finger leaves the path meanwhile)
        if (_held != null)
        {
            if (--_holdFrames > 0 && _held.IsInteractable && AutoplayBot.ScreenCenter(_held.SceneObject.GetComponent<UiRect>()!) is { } at)
            {
                bot.HoldPointer(at);
                return true;
            }
            _held = null;
            bot.ReleasePointer();
            return true;
        }
        if (_frames % 150 == 75)
        {
            for (int i = gm.weaponButtons.Count - 1; i >= 0; i--)
            {
                var b = gm.weaponButtons[i];
                if (i >= stick._weaponsCount.Length || stick._weaponsCount[i] <= 0 || !b.IsInteractable || !b.SceneObject.ActiveInHierarchy) continue;
                if (AutoplayBot.ScreenCenter(b.SceneObject.GetComponent<UiRect>()!) == null) continue;
                // lift the steering finger first so the button sees a fresh press
                _held = b;
                _holdFrames = 60;
                bot.ReleasePointer();
                return true;
            }
        }

        // a gentle weave across the path
        _phase += loop.Clock.DeltaTime;
        float x = centre.X + MathF.Sin(_phase * 1.3f) * loop.ScreenWidth * 0.18f;
        bot.HoldPointer(new Vector2(x, centre.Y));
        return true;
    }
}
