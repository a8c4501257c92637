using Sinkhole.Engine;

namespace Sinkhole.Game.Services;

/// <summary>The publisher services of the current loop, null-safe (tests may run without some of them).</summary>
public static class GameServices
{
    static Engine.Services? S => GameLoop.Current?.Services;

    public static IAnalyticsService? Analytics => S?.Find<IAnalyticsService>();
    public static IAdsService? Ads => S?.Find<IAdsService>();
    public static SimulatedAds? SimulatedAds => S?.Find<SimulatedAds>();
    public static IRemoteConfigService? RemoteConfig => S?.Find<IRemoteConfigService>();
    public static PreferenceStore? Preferences => S?.Find<PreferenceStore>();
    public static PrivacyService? Privacy => S?.Find<PrivacyService>();

    /// <summary>Sends a design event with a value (0 when none).</summary>
    public static void Design(string eventId, float value = 0f) => Analytics?.DesignEvent(eventId, value);
}
