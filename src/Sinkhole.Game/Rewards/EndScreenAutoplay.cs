using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Rewards;

/// <summary>
/// The autoplay bot's way through the end screen: on the skin claim offer and on the reward multiplier it
/// makes one seeded choice per showing, to watch the video (claim) or to wait for the no-thanks button. A
/// claim whose video did not pay falls back to no thanks.
/// </summary>
public sealed class EndScreenAutoplay : IAutoplayBrain
{
    /// <summary>Share of showings on which the bot claims with a video.</summary>
    public float claimChance = 0.3f;

    readonly LastSeen<object> _decidedFor = new();
    bool _claim;
    bool _claimTapped;
    int _settle;

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var screen = GameManager.gm?.winPanel;
        if (screen == null || screen.IsDestroyed || screen.panel is not { } panel || !panel.SceneObject.ActiveInHierarchy) return false;
        // let the screen's taps wait until the last tween has settled
        if (_settle > 0) { _settle--; return true; }

        if (screen.claimPanel is { ActiveInHierarchy: true })
            return Choose(bot, screen.claimPanel, screen.skinClaimButton, screen.skinNoThanksButton);

        var rm = screen.rewardMultiplier;
        if (rm == null || rm.IsDestroyed || !rm.SceneObject.ActiveInHierarchy || rm.IsPaid) return false;
        return Choose(bot, rm, rm.claimButton?.SceneObject, rm.noThanksButton);
    }

    bool Choose(AutoplayBot bot, object offer, SceneObject? claim, SceneObject? noThanks)
    {
        if (!_decidedFor.Is(offer))
        {
            _decidedFor.Set(offer);
            _claim = bot.Random.Value < claimChance;
            _claimTapped = false;
            _settle = 20;
            return true;
        }
        if (_claim && !_claimTapped && claim is { ActiveInHierarchy: true } && Tap(bot, claim))
        {
            _claimTapped = true;
            _settle = 30;
            return true;
        }
        // no thanks: chosen, or the claim's video did not pay out
        if ((!_claim || _claimTapped) && noThanks is { ActiveInHierarchy: true } && Tap(bot, noThanks))
        {
            _settle = 30;
            return true;
        }
        return true;
    }

    static bool Tap(AutoplayBot bot, SceneObject o) => o.GetComponent<UiRect>() is { } r && bot.TapUi(r);
}
