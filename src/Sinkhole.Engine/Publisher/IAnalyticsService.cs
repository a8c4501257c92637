namespace Sinkhole.Engine;

/// <summary>
/// The game's analytics: design, resource, progression, suggested-video and attribution events, kept on
/// this machine (nothing is sent anywhere).
/// </summary>
public interface IAnalyticsService
{
    /// <summary>A design event: a ":"-joined text and a value (0 when none).</summary>
    void DesignEvent(string eventId, float value = 0f);

    /// <summary>Currency gained (source) or spent (sink).</summary>
    void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId);

    /// <summary>A level attempt began (visible level number).</summary>
    void LevelStarted(int level);

    /// <summary>A level attempt was won.</summary>
    void LevelCompleted(int level);

    /// <summary>A level attempt was lost.</summary>
    void LevelFailed(int level);

    /// <summary>A rewarded video was offered at <paramref name="placement"/>.</summary>
    void SuggestedRewardedVideo(string placement);

    /// <summary>An attribution milestone ("RV_watched_10", "Retention_D3").</summary>
    void AttributionEvent(string name);

    /// <summary>Records the ad-impression revenue reports of <paramref name="ads"/> from now on (once per ads service).</summary>
    void SubscribeToAdRevenue(IAdsService ads);

    /// <summary>The latest events, newest last (for a developer overlay).</summary>
    IReadOnlyList<AnalyticsEvent> Recent { get; }

    /// <summary>Raised on the calling thread after each event was recorded.</summary>
    event Action<AnalyticsEvent>? EventRecorded;
}
