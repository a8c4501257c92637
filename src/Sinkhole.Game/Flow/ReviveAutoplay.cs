using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;

namespace Sinkhole.Game.Flow;

/// <summary>
/// The autoplay bot's way through the revive offer: one seeded choice per offer, to continue (with an
/// owned revive or a video) or to decline once the no-thanks button shows. A continue whose video did not
/// pay falls back to declining; an offer left alone simply runs out.
/// </summary>
public sealed class ReviveAutoplay : IAutoplayBrain
{
    /// <summary>Share of offers on which the bot continues.</summary>
    public float reviveChance = 0.3f;

    // weak: the bot outlives scenes, and a strong hold on the last offer kept the whole old scene alive
    readonly WeakReference<object?> _decidedFor = new(null);
    bool _revive;
    bool _reviveTapped;
    int _settle;

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var gm = GameManager.gm;
        if (gm == null || gm.IsDestroyed || !gm.isReviveActive || gm.hasPlayerRevived) return false;
        if (gm.revivePanel is not { } panel || !panel.SceneObject.ActiveInHierarchy || gm.reviveBlocker is { ActiveSelf: true }) return false;
        if (_settle > 0) { _settle--; return true; }

        if (!_decidedFor.TryGetTarget(out var decided) || !ReferenceEquals(decided, gm.reviveRoutine))
        {
            _decidedFor.SetTarget(gm.reviveRoutine);
            _revive = bot.Random.Value < reviveChance;
            _reviveTapped = false;
            _settle = 15;
            return true;
        }
        if (_revive && !_reviveTapped && gm.reviveButton is { ActiveInHierarchy: true } claim && Tap(bot, claim))
        {
            _reviveTapped = true;
            _settle = 30;
            return true;
        }
        if ((!_revive || _reviveTapped) && gm.reviveNoThanksButton is { ActiveInHierarchy: true } no && Tap(bot, no))
        {
            _settle = 30;
            return true;
        }
        return false;
    }

    static bool Tap(AutoplayBot bot, SceneObject o) => o.GetComponent<UiRect>() is { } r && bot.TapUi(r);
}
