using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Rewards;

/// <summary>
/// The autoplay bot on the home screen's chest: with every key held it taps the chest button, then picks the
/// closed chests left to right until the panel closes by itself; without keys it leaves the chest alone.
/// </summary>
public sealed class ChestAutoplay : IAutoplayBrain
{
    int _settle, _taps;
    readonly LastSeen<GameManager> _scene = new();

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var gm = GameManager.gm;
        var chest = gm?.chestRewardHandler;
        if (gm == null || chest == null || chest.IsDestroyed || gm.started) return false;
        // a tween (the panel scaling in, a reward paying out) finishes before the next tap
        if (_settle > 0) { _settle--; return true; }

        if (chest.IsPanelOpen)
        {
            if (chest._touchBlocker is { ActiveSelf: true }) return true;
            foreach (var item in chest._chestRewardItems)
            {
                if (item.button is not { Interactable: true } b || item.rewardData != null) continue;
                if (b.SceneObject.GetComponent<UiRect>() is { } rect && bot.TapUi(rect)) { _settle = 20; return true; }
            }
            // every key is spent: the panel is closing (or the close button is the way out)
            if (chest._closeButton is { ActiveInHierarchy: true } close && close.GetComponent<UiRect>() is { } c && bot.TapUi(c)) { _settle = 20; return true; }
            return true;
        }

        if (!chest.canOpenPanel || !chest.AreAllKeysCollected()) return false;
        if (gm.chestRewardButton is not { ActiveInHierarchy: true } button || button.GetComponent<UiRect>() is not { } r) return false;
        // another offer on top (the boss level's) goes first; a button that does not answer is left alone
        if (gm.bossLevelClaimPanel is { ActiveInHierarchy: true }) return false;
        if (!_scene.Is(gm)) { _scene.Set(gm); _taps = 0; }
        if (_taps >= 3 || !bot.TapUi(r)) return false;
        _taps++;
        _settle = 30;
        return true;
    }
}
