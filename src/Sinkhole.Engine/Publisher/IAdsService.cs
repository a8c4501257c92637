namespace Sinkhole.Engine;

/// <summary>
/// Rewarded videos, interstitials (each with a high-value variant) and a banner. Every event is raised on
/// the main thread, in the frame after its cause at the earliest. While an ad covers the screen the game
/// is expected to stop its time and sound (the ads service does not do it).
/// </summary>
public interface IAdsService
{
    /// <summary>True while a full-screen ad covers the game.</summary>
    bool IsAdOpen { get; }

    /// <summary>True if a rewarded video can be shown now.</summary>
    bool IsRewardedVideoReady();
    /// <summary>True if a high-value rewarded video can be shown now.</summary>
    bool IsHighValueRewardedVideoReady();
    /// <summary>True if an interstitial can be shown now.</summary>
    bool IsInterstitialReady();
    /// <summary>True if a high-value interstitial can be shown now.</summary>
    bool IsHighValueInterstitialReady();

    /// <summary>Starts loading a rewarded video (ordinary videos also reload on their own after each show).</summary>
    void LoadRewardedVideo();
    /// <summary>Starts loading a high-value rewarded video.</summary>
    void LoadHighValueRewardedVideo();
    /// <summary>Starts loading an interstitial.</summary>
    void LoadInterstitial();
    /// <summary>Starts loading a high-value interstitial.</summary>
    void LoadHighValueInterstitial();

    /// <summary>Shows a rewarded video for <paramref name="placement"/>, or reports a show failure.</summary>
    void ShowRewardedVideo(string placement);
    /// <summary>Shows a high-value rewarded video, or reports a show failure.</summary>
    void ShowHighValueRewardedVideo(string placement);
    /// <summary>Shows an interstitial, or reports a show failure.</summary>
    void ShowInterstitial(string placement);
    /// <summary>Shows a high-value interstitial, or reports a show failure.</summary>
    void ShowHighValueInterstitial(string placement);

    /// <summary>Loads a standard-size banner at the bottom of the screen (raises loaded or load failed).</summary>
    void LoadBanner();
    /// <summary>Shows the loaded banner.</summary>
    void ShowBanner();
    /// <summary>Hides the banner.</summary>
    void HideBanner();

    /// <summary>A rewarded video began playing (placement).</summary>
    event Action<string>? RewardedVideoStarted;
    /// <summary>A rewarded video was watched to the end: grant its reward (placement).</summary>
    event Action<string>? RewardedVideoRewarded;
    /// <summary>A rewarded video was closed, watched or not (placement).</summary>
    event Action<string>? RewardedVideoClosed;
    /// <summary>A rewarded video could not be shown (reason).</summary>
    event Action<string>? RewardedVideoShowFailed;
    /// <summary>Whether any rewarded video is ready changed (the new value).</summary>
    event Action<bool>? RewardedVideoAvailabilityChanged;

    /// <summary>An interstitial covers the screen (placement).</summary>
    event Action<string>? InterstitialOpened;
    /// <summary>An interstitial was closed (placement).</summary>
    event Action<string>? InterstitialClosed;
    /// <summary>An interstitial could not be shown (reason).</summary>
    event Action<string>? InterstitialShowFailed;
    /// <summary>The player tapped the interstitial's body (placement).</summary>
    event Action<string>? InterstitialClicked;
    /// <summary>An interstitial finished loading.</summary>
    event Action? InterstitialReady;
    /// <summary>An interstitial failed to load (reason).</summary>
    event Action<string>? InterstitialLoadFailed;

    /// <summary>The banner finished loading.</summary>
    event Action? BannerLoaded;
    /// <summary>The player tapped the banner.</summary>
    event Action? BannerClicked;
    /// <summary>The banner failed to load (reason).</summary>
    event Action<string>? BannerLoadFailed;

    /// <summary>An ad was shown and earned revenue.</summary>
    event Action<AdImpression>? ImpressionRevenue;
}
