using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Runner;

/// <summary>
/// The autoplay bot on the runner course: taps to start, then swerves a little with a held finger and now
/// and then holds a weapon button for a moment.
/// </summary>
public sealed class RunnerBrain : IAutoplayBrain
{
    int _frames;
    int _holdFrames;
    int _heldType = -1;
    float _phase;

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var gm = GameManager.gm;
        var eol = gm?.eolManager;
        if (gm == null || eol == null || eol.IsDestroyed || gm.isRoundDone) return false;
        var stick = eol._playerStickman;
        if (!eol._canPlayerMove || stick == null) return false;
        // the unlock display: claim (through the video when that is the offer, now and then declining)
        foreach (var o in new[] { eol.claimButton, eol.weaponNoThanksButton, eol.weaponRvButton })
        {
            if (o is not { ActiveInHierarchy: true } || Runtime.Tweens.IsTweening(o.Transform)) continue;
            if (o == eol.weaponRvButton && eol.weaponNoThanksButton is { ActiveInHierarchy: true } && bot.Random.Value < 0.5f) continue;
            if (Runtime.Input.PointerHeld) { bot.ReleasePointer(); return true; }
            if (o.GetComponent<Engine.UI.UiRect>() is { } r && bot.TapUi(r)) return true;
        }
        if (eol.unlockHolder is { ActiveInHierarchy: true } && !stick._canSwerve && stick.hasEolStarted) return false;
        var centre = new Vector2(loop.ScreenWidth * 0.5f, loop.ScreenHeight * 0.55f);
        if (!eol.hasStarted)
        {
            bot.Tap(centre);
            return true;
        }
        if (!stick.hasEolStarted || !stick._canSwerve) { Release(bot, stick, gm); return false; }
        _frames++;

        // a weapon held for a second now and then
        if (_heldType >= 0)
        {
            if (--_holdFrames <= 0) ReleaseWeapon(stick, gm);
        }
        else if (_frames % 150 == 75)
        {
            for (int i = 10; i >= 0; i--)
            {
                if (stick._weaponsCount[i] <= 0) continue;
                _heldType = i;
                _holdFrames = 60;
                var button = gm.WeaponButton?.Invoke(i);
                if (button != null && button.IsInteractable && AutoplayBot.ScreenCenter(button.SceneObject.GetComponent<Engine.UI.UiRect>()!) is { } p)
                {
                    bot.HoldPointer(p);
                    return true;
                }
                stick.OnWeaponButtonDown(i + 1);
                break;
            }
        }

        // a gentle weave across the path
        _phase += loop.Clock.DeltaTime;
        float x = centre.X + MathF.Sin(_phase * 1.3f) * loop.ScreenWidth * 0.18f;
        bot.HoldPointer(new Vector2(x, centre.Y));
        return true;
    }

    void ReleaseWeapon(PlayerStickman stick, GameManager gm)
    {
        if (_heldType >= 0 && gm.WeaponButton?.Invoke(_heldType) == null) stick.OnWeaponButtonUp();
        _heldType = -1;
    }

    void Release(AutoplayBot bot, PlayerStickman stick, GameManager gm)
    {
        ReleaseWeapon(stick, gm);
        if (Runtime.Input.PointerHeld) bot.ReleasePointer();
    }
}
