using Sinkhole.Engine;

namespace Sinkhole.Game.Services;

/// <summary>
/// The one facade for the player's saved progress: typed values by text key in the save-file store.
/// Integers and texts that older builds left in the preference store move into the save file the first
/// time they are read. Defaults are never written back: a key nobody saved stays absent.
/// </summary>
/// <remarks>Main thread only. Reaches the stores through the current loop's services.</remarks>
public static class SaveManager
{
    // said once per loop (with no loop, every time: there is nothing to remember it in)
    sealed class MissingLogged { }

    static SaveFileStore? Saves
    {
        get
        {
            var loop = GameLoop.Current;
            var s = loop?.Services.Find<SaveFileStore>();
            if (s == null && loop?.Services.Has<MissingLogged>() != true)
            {
                loop?.Services.Set(new MissingLogged());
                Log.Error("SaveManager: no save-file store is installed; nothing is saved and every load gives its default");
            }
            return s;
        }
    }
    static PreferenceStore? Prefs => GameLoop.Current?.Services.Find<PreferenceStore>();

    /// <summary>Saves a 32-bit integer.</summary>
    public static void SaveInt(string key, int value) => Saves?.SetInt(key, value);

    /// <summary>The saved integer, after moving a legacy preference value over; else <paramref name="defaultValue"/>.</summary>
    public static int LoadInt(string key, int defaultValue)
    {
        var saves = Saves;
        if (saves == null) return defaultValue;
        var prefs = Prefs;
        if (prefs != null && prefs.HasKey(key))
            MoveLegacy<int>(saves, prefs, key, () => prefs.TryGetInt(key, out int p) ? p : null, v => saves.SetInt(key, v));
        if (!saves.TryGetInt(key, out int v)) return defaultValue;
        if (Ranges.TryGetValue(key, out var range) && (v < range.Min || v > range.Max))
        {
            string text = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // above the top is progress (an older build counted on): kept as the highest, never lowered
            if (v > range.Max)
            {
                saves.ReportDamaged(key, text, $"which is above the highest {range.Max}", $"using {range.Max}");
                return range.Max;
            }
            ReportDamaged(key, text, $"which is outside {range.Min}..{range.Max}");
            return defaultValue;
        }
        return v;
    }

    // Integers whose type allows values the game can never have written (a negative level has no pattern).
    static readonly Dictionary<string, (int Min, int Max)> Ranges = new(StringComparer.Ordinal)
    {
        ["level"] = (0, Levels.LevelManager.HighestLevel),
    };

    // An older build's preference value moves into the save only to fill a gap: the save's own value (real
    // progress) always wins, and a preference value that does not read as the type asked for is dropped.
    // Either way the preference key goes, after its text is kept in the preference file's damaged_values.
    static void MoveLegacy<T>(SaveFileStore saves, PreferenceStore prefs, string key, Func<T?> read, Action<T> write)
        where T : struct
    {
        if (saves.Has(key))
        {
            prefs.KeepDropped(key, "from an older build", "not moved: the save's own value is kept");
        }
        else if (read() is T value)
        {
            write(value);
            Log.Info($"SaveManager: moved '{key}' from the preference store into the save");
        }
        // else the preference store has said why the value does not read (and kept its text)
        prefs.DeleteKey(key);
    }
    /// <summary>As <see cref="LoadInt(string, int)"/> with default 0.</summary>
    public static int LoadInt(string key) => LoadInt(key, 0);

    /// <summary>Saves a text.</summary>
    public static void SaveString(string key, string value) => Saves?.SetText(key, value);

    /// <summary>Saves a text given as UTF-8 (JSON written into a kept buffer); read back with <see cref="LoadString"/>.</summary>
    public static void SaveUtf8String(string key, ReadOnlySpan<byte> utf8) => Saves?.SetTextUtf8(key, utf8);

    /// <summary>The saved text, after moving a legacy preference value over; else <paramref name="defaultValue"/>.</summary>
    public static string LoadString(string key, string defaultValue)
    {
        var saves = Saves;
        if (saves == null) return defaultValue;
        var prefs = Prefs;
        if (prefs != null && prefs.HasKey(key))
        {
            // an integer an older build kept is still a text the caller can parse ("CoinsOwned" 5000)
            MoveLegacy<TextBox>(saves, prefs, key,
                () => prefs.TryGetTextOrInteger(key, out string t) ? new TextBox(t) : null,
                v => saves.SetText(key, v.Text));
        }
        return saves.TryGetText(key, out string v) ? v : defaultValue;
    }

    readonly record struct TextBox(string Text);

    /// <summary>
    /// A caller found the saved text of <paramref name="key"/> unusable (a date or number that does not parse):
    /// one warning naming key and text, and the text kept in the save's damaged_values before it is overwritten.
    /// </summary>
    public static void ReportDamaged(string key, string text, string why) => Saves?.ReportDamaged(key, text, why);

    /// <summary>Saves a 64-bit integer.</summary>
    public static void SaveLong(string key, long value) => Saves?.SetLong(key, value);

    /// <summary>The saved 64-bit integer, else <paramref name="defaultValue"/>; the preference store is not consulted.</summary>
    public static long LoadLong(string key, long defaultValue)
    {
        var saves = Saves;
        return saves != null && saves.TryGetLong(key, out long v) ? v : defaultValue;
    }

    /// <summary>Saves a boolean.</summary>
    public static void SaveBool(string key, bool value) => Saves?.SetBool(key, value);

    /// <summary>The saved boolean, else false.</summary>
    public static bool LoadBool(string key) => LoadBool(key, false);

    /// <summary>The saved boolean if the key exists, else <paramref name="defaultValue"/>.</summary>
    public static bool LoadBool(string key, bool defaultValue)
    {
        // a key known only to the preference store has no boolean in the save file: default
        if (!KeyExists(key)) return defaultValue;
        return Saves!.TryGetBool(key, out bool v) ? v : defaultValue;
    }

    /// <summary>Saves a date-time.</summary>
    public static void SaveDate(string key, DateTime value) => Saves?.SetDateTime(key, value);

    /// <summary>The saved date-time if the key exists and holds a usable date, else the game calendar's UTC now.</summary>
    public static DateTime LoadDate(string key)
    {
        if (KeyExists(key) && Saves!.TryGetDateTime(key, out var v)) return v;
        // the calendar, so a headless run repeats; only a store used outside the game has none
        return GameLoop.Current?.Services.Find<GameCalendar>()?.UtcNow ?? DateTime.UtcNow;
    }

    /// <summary>
    /// A time saved as text under <paramref name="key"/> in the exact <paramref name="format"/>; null when absent,
    /// and null with one warning (the text kept in damaged_values) when it does not parse or lies at the ends
    /// of the calendar where nothing can be added to it.
    /// </summary>
    public static DateTime? LoadDateText(string key, string format)
    {
        if (!KeyExists(key)) return null;
        string text = LoadString(key, "");
        if (DateTime.TryParseExact(text, format, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var t)
            && t > DateTime.MinValue.AddYears(100) && t < DateTime.MaxValue.AddYears(-100))
            return t;
        ReportDamaged(key, text, $"which is not a usable time ({format}); counting it as now");
        return null;
    }

    /// <summary>Saves a double.</summary>
    public static void SaveDouble(string key, double value) => Saves?.SetDouble(key, value);

    /// <summary>The saved double if the key exists, else 0.</summary>
    public static double LoadDouble(string key)
    {
        if (!KeyExists(key)) return 0;
        return Saves!.TryGetDouble(key, out double v) ? v : 0;
    }

    /// <summary>Saves a list of integers.</summary>
    public static void SaveList(string key, List<int> values) => Saves?.SetIntList(key, values);

    /// <summary>The saved list if the key exists, else a new empty list.</summary>
    public static List<int> LoadList(string key)
    {
        var saves = Saves;
        return saves != null && saves.TryGetIntList(key, out var v) ? v : new List<int>();
    }

    /// <summary>Saves image bytes (an encoded PNG).</summary>
    public static void SaveImage(string key, byte[] image) => Saves?.SetImage(key, image);

    /// <summary>The saved image bytes, or null when none were saved.</summary>
    public static byte[]? LoadImage(string key)
    {
        var saves = Saves;
        return saves != null && saves.TryGetImage(key, out var v) ? v : null;
    }

    /// <summary>True if the save file has the key, or else the preference store has it.</summary>
    public static bool KeyExists(string key)
    {
        var saves = Saves;
        if (saves == null) return false;
        if (saves.Has(key)) return true;
        return Prefs?.HasKey(key) ?? false;
    }

    /// <summary>Removes the key from the save file only.</summary>
    public static void DeleteKey(string key) => Saves?.Delete(key);
}
