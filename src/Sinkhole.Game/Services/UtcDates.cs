namespace Sinkhole.Game.Services;

/// <summary>Stored times are compared in UTC whatever kind they were read back as.</summary>
public static class UtcDates
{
    /// <summary>A local time converted to UTC; an unspecified one taken as UTC already.</summary>
    public static DateTime AsUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Local => t.ToUniversalTime(),
        DateTimeKind.Unspecified => DateTime.SpecifyKind(t, DateTimeKind.Utc),
        _ => t,
    };
}
