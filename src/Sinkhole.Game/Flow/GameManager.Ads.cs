using Sinkhole.Engine;
using Sinkhole.Game.Services;
using Sinkhole.Game.RemoteAds;

namespace Sinkhole.Game.Flow;

// Rewarded videos and interstitials go through the advertising controller, which the game scene's ads
// set-up hands this controller to.
public sealed partial class GameManager : IAdvertGame
{
    AttemptState IAdvertGame.Attempt => attempt;

    /// <summary>The advertising controller (the ads set-up hands it over).</summary>
    public advert? ads;

    /// <summary>Shows a rewarded video for a placement through the advertising controller.</summary>
    /// <remarks>The suggested-video event belongs to each offer, sent once when the offer shows, not to the request.</remarks>
    void ShowRewardedAdFor(string placement) => ads!.showRewardedAd(placement);

    void StartFirstSessionRv()
    {
        SaveManager.SaveInt(ads!.KEY_FIRSTSESSIONRV, 0);
    }

    void CountAttemptForAds()
    {
        ads!.attempts = Counting.Next(ads.attempts);
        SaveManager.SaveInt(advert.KEY_ATTEMPTS, ads.attempts);
    }

    /// <summary>Offers an interstitial at one of the end-of-level moments (the A/B value picks which).</summary>
    public void OfferInterstitial(InterstitialMoment moment) => ads!.OfferEndOfLevelInterstitial(moment);
}
