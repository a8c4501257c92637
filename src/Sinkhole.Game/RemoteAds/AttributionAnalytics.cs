using System.Globalization;
using Sinkhole.Engine;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// Retention and play-time attribution events: "Retention_D" + n on the first start of the game on a new
/// calendar day that brings the count of start days to 1, 3, 7 or 14, and the highest "Session_time_" minute
/// milestone reached whenever the app loses focus. One persistent instance per loop; the day comes from the
/// game calendar, so <c>--date</c> moves it.
/// </summary>
public sealed class AttributionAnalytics : Component
{
    /// <summary>The live instance of the running loop, or null.</summary>
    public static AttributionAnalytics? instance => LoopInstance.Get<AttributionAnalytics>();

    /// <summary>Local date of the last start day as decimal ticks (preference store).</summary>
    public const string KEY_LASTDATETIME = "LastDateTime";
    /// <summary>Later days on which the game was started, 0 on the first day (preference store).</summary>
    public const string KEY_RETENTIONDAY = "RetentionDay";

    readonly GameCalendar _calendar;
    readonly PreferenceStore _prefs;
    readonly IAnalyticsService _analytics;
    bool _live;

    /// <summary>Builds the sender over the calendar, the preference store it keeps its two keys in and the analytics service.</summary>
    public AttributionAnalytics(GameCalendar calendar, PreferenceStore prefs, IAnalyticsService analytics)
    {
        _calendar = calendar ?? throw new ArgumentNullException(nameof(calendar));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
    }

    /// <summary>Seconds of scaled game time since the app started (stands still while an ad holds time).</summary>
    public float currentSessionTime;
    /// <summary>Start-day counts that send a milestone.</summary>
    public List<int> retentionAttributionEvents = new() { 1, 3, 7, 14 };

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (!PersistentInstance.Claim(this)) return;
        _live = true;
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (_live) CountRetentionDay();
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_live) currentSessionTime += Runtime.Clock.DeltaTime;
    }

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool focused)
    {
        if (_live && !focused) SendSessionTime();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_live) LoopInstance.Release(this);
    }

    /// <summary>Advances the start-day count on the first start of a new calendar day and sends its milestone.</summary>
    public void CountRetentionDay()
    {
        DateTime today = _calendar.LocalNow.Date;
        string todayText = today.Ticks.ToString(CultureInfo.InvariantCulture);
        if (!_prefs.HasKey(KEY_LASTDATETIME))
        {
            _prefs.SetText(KEY_LASTDATETIME, todayText);
            _prefs.SetInt(KEY_RETENTIONDAY, 0);
            return;
        }
        string stored = _prefs.GetText(KEY_LASTDATETIME, "");
        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            // only we write it; a damaged value restarts the day from today and keeps the count (and its text)
            _prefs.KeepDropped(KEY_LASTDATETIME, "which is not a tick count", "counting from today");
            _prefs.SetText(KEY_LASTDATETIME, todayText);
            return;
        }
        if (today <= new DateTime(ticks).Date) return;
        int day = _prefs.GetInt(KEY_RETENTIONDAY, 0) + 1;
        _prefs.SetText(KEY_LASTDATETIME, todayText);
        _prefs.SetInt(KEY_RETENTIONDAY, day);
        if (retentionAttributionEvents.Contains(day))
            _analytics.AttributionEvent("Retention_D" + day.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Sends the highest play-time milestone reached in this run (30, 20, 10 or 5 minutes), if any.</summary>
    public void SendSessionTime()
    {
        float minutes = currentSessionTime / 60f;
        int milestone = minutes >= 30 ? 30 : minutes >= 20 ? 20 : minutes >= 10 ? 10 : minutes >= 5 ? 5 : 0;
        if (milestone > 0) _analytics.AttributionEvent("Session_time_" + milestone.ToString(CultureInfo.InvariantCulture));
    }
}
