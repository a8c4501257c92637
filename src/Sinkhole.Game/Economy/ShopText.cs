using System.Globalization;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Economy;

/// <summary>The shops' texts in the current language, with the English text when a table lacks the key.</summary>
public static class ShopText
{
    /// <summary>The text of <paramref name="key"/>, or <paramref name="english"/>.</summary>
    public static string Get(string key, string english)
    {
        string? t = LocalizationManager.Instance?.GetTextInCurrentLanguage(key);
        return string.IsNullOrEmpty(t) ? english : t;
    }

    /// <summary>A hole skin's name in the current language ("Skin" + its name in the tables).</summary>
    public static string SkinName(string name) => Get("Skin" + name, name.ToUpperInvariant());

    /// <summary>"5 PLAYS", "1 PLAY": plays left before a plays skin unlocks.</summary>
    public static string PlaysLeft(int n) => n + " " + (n >= 2 ? Get("ShopPlays", "PLAYS") : Get("ShopPlay", "PLAY"));

    /// <summary>A skin's perks as one short line ("+5% POWER  +2s TIME").</summary>
    public static string Perks(SkinPerks p, bool fuel)
    {
        var parts = new List<string>();
        if (p.powerPerk > 0) parts.Add(string.Format(CultureInfo.InvariantCulture, Get("PerkPower", "+{0}% POWER"), p.powerPerk));
        if (p.timerPerk > 0) parts.Add(string.Format(CultureInfo.InvariantCulture, fuel ? Get("PerkFuel", "+{0} FUEL") : Get("PerkTime", "+{0}s TIME"), p.timerPerk));
        if (p.speedPerk > 0) parts.Add(string.Format(CultureInfo.InvariantCulture, Get("PerkSpeed", "+{0}% SPEED"), MathF.Round(p.speedPerk * 100f)));
        return string.Join("  ", parts);
    }
}
