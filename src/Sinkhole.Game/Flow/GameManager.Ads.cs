using Sinkhole.Engine;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Flow;

// Rewarded videos and interstitials go through the advertising controller.
public sealed partial class GameManager
{
    void ConnectAdvertising()
    {
        advert.OnRewardPaidToGame = () => gm?.RVSuccessCallback();
        advert.RewardedAvailableCheck = () => gm?.CheckForRvOrHighValueAdAvailable() ?? false;
        ShowRewardedAdFor = placement =>
        {
            GameServices.Analytics?.SuggestedRewardedVideo(placement);
            if (advert.instance != null) advert.instance.showRewardedAd(placement);
            else GameServices.Ads?.ShowRewardedVideo(placement);
        };
        OnRVAvailabiltyChanged += advert.RaiseRVAvailabilityChanged;
    }

    void StartFirstSessionRv()
    {
        var ad = advert.instance;
        SaveManager.SaveInt(ad?.KEY_FIRSTSESSIONRV ?? "FirstSessionRV", 0);
    }

    void CountAttemptForAds()
    {
        var ad = advert.instance;
        if (ad == null) return;
        ad.attempts += 1;
        SaveManager.SaveInt(advert.KEY_ATTEMPTS, ad.attempts);
    }

    /// <summary>Offers an interstitial at one of the end-of-level moments (the A/B value picks which).</summary>
    public void OfferInterstitial(InterstitialMoment moment) => advert.instance?.OfferEndOfLevelInterstitial(moment);
}
