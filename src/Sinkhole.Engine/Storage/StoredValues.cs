using System.Globalization;

namespace Sinkhole.Engine;

/// <summary>
/// Strict conversions of a raw SQLite value (integer, real, text, blob or NULL) to what a store was asked for.
/// A value a person typed in with an SQLite tool ('5' for 5) is accepted when it means exactly one number;
/// anything else is refused with the reason, never wrapped, rounded or thrown.
/// </summary>
internal static class StoredValues
{
    /// <summary>The latest stored date a caller can still add a year to, and the earliest it can take one from.</summary>
    static readonly DateTime LatestUsable = DateTime.MaxValue.AddYears(-100);
    static readonly DateTime EarliestUsable = DateTime.MinValue.AddYears(100);

    public static bool AsLong(object raw, out long value, out string why)
    {
        value = 0;
        why = "";
        switch (raw)
        {
            case long l: value = l; return true;
            case double d:
                // 2^63 itself is not a long: compare against the double just below it
                if (double.IsFinite(d) && Math.Floor(d) == d && d >= -9.2233720368547758E18 && d < 9.2233720368547758E18) { value = (long)d; return true; }
                why = double.IsFinite(d) && Math.Floor(d) == d ? "which is out of range for an integer" : "which is not a whole number";
                return false;
            case string s:
                string t = s.Trim();
                if (t.Length == 0) { why = "which is empty"; return false; }
                if (long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
                why = t.TrimStart('-', '+').All(char.IsAsciiDigit) ? "which is out of range for an integer" : "which is not a number";
                return false;
            case DBNull: why = "which is empty (NULL)"; return false;
            default: why = "which is not a number"; return false;
        }
    }

    public static bool AsDouble(object raw, out double value)
    {
        value = raw switch
        {
            double d => d,
            long l => l,
            string s when double.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var p) => p,
            _ => double.NaN,
        };
        return double.IsFinite(value);
    }

    /// <summary>A stored date: the binary form of <see cref="DateTime.ToBinary"/> (or an ISO text typed in by hand), not at the ends of the calendar.</summary>
    public static bool AsDate(object raw, out DateTime value, out string why)
    {
        value = default;
        why = "";
        if (raw is string s && DateTime.TryParse(s.Trim(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value)) { }
        else if (raw is string) { why = "which is not a date"; return false; }
        else if (!AsLong(raw, out long bits, out why)) { why = "which is not a date"; return false; }
        else
        {
            try { value = DateTime.FromBinary(bits); }
            catch (ArgumentException) { why = "which is not a date"; return false; }
        }
        if (value > LatestUsable || value < EarliestUsable)
        {
            why = "a date too near the end of the calendar to add to";
            return false;
        }
        return true;
    }
}
