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
        {
            saves.SetInt(key, prefs.GetInt(key, 0));
            prefs.DeleteKey(key);
        }
        return saves.TryGetInt(key, out int v) ? v : defaultValue;
    }

    /// <summary>As <see cref="LoadInt(string, int)"/> with default 0.</summary>
    public static int LoadInt(string key) => LoadInt(key, 0);

    /// <summary>Saves a text.</summary>
    public static void SaveString(string key, string value) => Saves?.SetText(key, value);

    /// <summary>The saved text, after moving a legacy preference value over; else <paramref name="defaultValue"/>.</summary>
    public static string LoadString(string key, string defaultValue)
    {
        var saves = Saves;
        if (saves == null) return defaultValue;
        var prefs = Prefs;
        if (prefs != null && prefs.HasKey(key))
        {
            saves.SetText(key, prefs.GetText(key, ""));
            prefs.DeleteKey(key);
        }
        return saves.TryGetText(key, out string v) ? v : defaultValue;
    }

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

    /// <summary>The saved date-time if the key exists, else the current UTC time.</summary>
    public static DateTime LoadDate(string key)
    {
        if (!KeyExists(key)) return DateTime.UtcNow;
        return Saves!.TryGetDateTime(key, out var v) ? v : DateTime.UtcNow;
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
