using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Rewards;

/// <summary>
/// The autoplay bot's way through the end screen's trial-skin claim popup: a seeded choice per showing, to
/// watch the video and keep the skin (only when a video is loaded) or to say no thanks once that shows.
/// A video that does not pay falls back to no thanks.
/// </summary>
public sealed class TrialSkinClaimAutoplay : IAutoplayBrain
{
    /// <summary>Share of showings the bot claims the skin.</summary>
    public float claimChance = 0.3f;

    TrialSkinClaimPopup? _decidedFor;
    bool _claim, _tapped;
    int _settle;

    /// <summary>Adds the brain to the bot's skills once (it acts in play, after the level ends).</summary>
    public static void Install()
    {
        if (!AutoplayBot.Brains.OfType<TrialSkinClaimAutoplay>().Any()) AutoplayBot.Brains.Insert(0, new TrialSkinClaimAutoplay());
    }

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var popup = GameManager.gm?.trialSkinPopup;
        if (popup == null || popup.IsDestroyed || !popup.IsOpen) { _decidedFor = null; return false; }
        if (_settle > 0) { _settle--; return true; }
        if (!ReferenceEquals(_decidedFor, popup))
        {
            _decidedFor = popup;
            _claim = bot.Random.Value < claimChance && GameManager.gm!.CheckForRvOrHighValueAdAvailable();
            _tapped = false;
            _settle = 15;
            return true;
        }
        if (_claim && !_tapped && popup.claimButton is { ActiveInHierarchy: true } claim && Tap(bot, claim))
        {
            _tapped = true;
            _settle = 30;
            return true;
        }
        if ((!_claim || _tapped) && popup.trialHoleSkinNoThanksButton is { ActiveInHierarchy: true } no && Tap(bot, no))
        {
            _settle = 30;
            return true;
        }
        // the popup is up: nothing under it may be tapped
        return true;
    }

    static bool Tap(AutoplayBot bot, SceneObject o) => o.GetComponent<UiRect>() is { } r && bot.TapUi(r);
}
