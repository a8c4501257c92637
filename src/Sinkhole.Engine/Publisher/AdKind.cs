namespace Sinkhole.Engine;

/// <summary>The ad formats of the ads service.</summary>
public enum AdKind
{
    RewardedVideo,
    HighValueRewardedVideo,
    Interstitial,
    HighValueInterstitial,
    Banner,
}
