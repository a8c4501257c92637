namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// The end-of-level moments at which an interstitial may be offered; the A/B value
/// <c>interstitial_placement</c> picks the one in use.
/// </summary>
public enum InterstitialMoment
{
    /// <summary>The level's time ran out, in the finish sequence ("TimerUp").</summary>
    TimerUp = 0,
    /// <summary>The end screen is shown ("BossFightEnd").</summary>
    EndScreen = 1,
    /// <summary>The level's coins were granted, just before the next level loads ("LevelEnd").</summary>
    LevelEnd = 2,
}
