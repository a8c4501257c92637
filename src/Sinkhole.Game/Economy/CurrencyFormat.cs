using System.Globalization;

namespace Sinkhole.Game.Economy;

/// <summary>Short balance texts for the wallet labels: 1500 → "1.5K"; K, M, B, T, then aa, ab, …</summary>
public static class CurrencyFormat
{
    /// <summary>Suffix by power of 1000, up to T; larger powers get two letters.</summary>
    public static readonly IReadOnlyDictionary<int, string> units = new Dictionary<int, string>
    {
        [0] = "", [1] = "K", [2] = "M", [3] = "B", [4] = "T",
    };

    /// <summary>Character code of "a", the first letter of the two-letter suffixes.</summary>
    public const int charA = 97;

    /// <summary>
    /// The abbreviated text of <paramref name="value"/>: "0" below 1, else the value over its power of
    /// 1000 truncated (never rounded up) to at most two decimals, with the suffix. The decimal point is
    /// always ".", whatever the player's locale.
    /// </summary>
    public static string FormatNumber(double value)
    {
        if (value < 1) return "0";
        int n = (int)(Math.Log(value) / Math.Log(1000));
        double p = Math.Pow(1000, n);
        string suffix = n < units.Count
            ? units[n]
            : new string(new[] { (char)(charA + (n - 5) / 26), (char)(charA + (n - 5) % 26) });
        double shown = n == 0 ? Math.Floor(value) : Math.Floor(value / p * 100) / 100;
        return shown.ToString("0.##", CultureInfo.InvariantCulture) + suffix;
    }
}
