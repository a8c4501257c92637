namespace Sinkhole.Engine;

/// <summary>One recorded analytics event.</summary>
/// <param name="Time">UTC time it was recorded.</param>
/// <param name="Session">Id of the run that recorded it.</param>
/// <param name="Kind">"design", "resource", "level_started", "level_completed", "level_failed", "suggested_rv", "attribution" or "ad_revenue".</param>
/// <param name="Name">The event's text (design id, placement, attribution name, currency...).</param>
/// <param name="Value">Its number (design value, amount, level, revenue), 0 when none.</param>
/// <param name="Fields">Further named fields (flow, item type and id; ad unit and network), or null.</param>
public sealed record AnalyticsEvent(DateTime Time, string Session, string Kind, string Name, double Value,
    IReadOnlyDictionary<string, string>? Fields);
