using Sinkhole.Engine;
using Sinkhole.Game.Services;
using Sinkhole.Game.RemoteAds;

namespace Sinkhole.Game.Flow;

// Rewarded videos and interstitials go through the advertising controller, which the game scene's ads
// set-up hands this controller to.
public sealed partial class GameManager : IAdvertGame
{
    AttemptState IAdvertGame.Attempt => attempt;

    partial void StartHookFirstSessionRv()
    {
        var ad = advert.instance;
        SaveManager.SaveInt(ad?.KEY_FIRSTSESSIONRV ?? "FirstSessionRV", 0);
    }

    partial void RestartHookAttempts()
    {
        var ad = advert.instance;
        if (ad == null) return;
        ad.attempts += 1;
        SaveManager.SaveInt(advert.KEY_ATTEMPTS, ad.attempts);
    }

    /// <summary>Offers an interstitial at one of the end-of-level moments (the A/B value picks which).</summary>
    public void OfferInterstitial(InterstitialMoment moment) => advert.instance?.OfferEndOfLevelInterstitial(moment);
}
