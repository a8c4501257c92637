using Sinkhole.Engine;

namespace Sinkhole.Game.Services;

/// <summary>
/// "Now" for the day-based features (daily rewards, the wheel, the ad day counter, the play-session rule).
/// A window run without <c>--date</c> reads the system clock. With a start date, or in the headless host,
/// the calendar starts at that moment and moves with the loop's unscaled time, so the same arguments give
/// the same days and hours on every run. One per loop.
/// </summary>
public sealed class GameCalendar
{
    readonly Clock _clock;
    readonly bool _system;
    DateTime _start;
    double _startTime;

    GameCalendar(Clock clock, DateTime? start)
    {
        _clock = clock;
        _system = start == null;
        _start = start ?? default;
        _startTime = clock.UnscaledTime;
    }

    /// <summary>Reads the system clock.</summary>
    public static GameCalendar System(Clock clock) => new(clock, null);

    /// <summary>Starts at <paramref name="localStart"/> (local time) and follows the loop's unscaled time.</summary>
    public static GameCalendar Simulated(Clock clock, DateTime localStart)
        => new(clock, DateTime.SpecifyKind(localStart, DateTimeKind.Local));

    /// <summary>
    /// The calendar of a run: <paramref name="date"/> when given; otherwise the system clock in a window and,
    /// in the headless host, the system's time at start moved on by simulated time only.
    /// </summary>
    public static GameCalendar For(GameLoop loop, DateTime? date)
    {
        if (date != null) return Simulated(loop.Clock, date.Value);
        return loop.IsWindowed ? System(loop.Clock) : Simulated(loop.Clock, TruncateToMinute(DateTime.Now));
    }

    /// <summary>The calendar of <paramref name="loop"/>; the game installs it before any scene.</summary>
    public static GameCalendar Of(GameLoop loop)
        => loop.Services.Find<GameCalendar>() ?? throw new InvalidOperationException("the game calendar is not installed on this loop");

    /// <summary>False when it reads the system clock.</summary>
    public bool IsSimulated => !_system;

    /// <summary>The local time now.</summary>
    public DateTime LocalNow => _system ? DateTime.Now : _start.AddSeconds(_clock.UnscaledTime - _startTime);

    /// <summary>The UTC time now.</summary>
    public DateTime UtcNow => _system ? DateTime.UtcNow : LocalNow.ToUniversalTime();

    /// <summary>The local start of a simulated calendar (what a recording stores); null on the system clock.</summary>
    public DateTime? Start => _system ? null : _start;

    /// <summary>Moves a simulated calendar so that it reads <paramref name="localNow"/> now (tests, a day skip).</summary>
    public void MoveTo(DateTime localNow)
    {
        if (_system) throw new InvalidOperationException("the system calendar cannot be moved");
        _start = DateTime.SpecifyKind(localNow, DateTimeKind.Local);
        _startTime = _clock.UnscaledTime;
    }

    static DateTime TruncateToMinute(DateTime t) => new(t.Year, t.Month, t.Day, t.Hour, t.Minute, 0, DateTimeKind.Local);
}
