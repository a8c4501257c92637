using Sinkhole.Engine;

namespace Sinkhole.Game.Services;

/// <summary>
/// The player's settings in the save file (sound, music, haptics, language) and applying them to the audio,
/// the haptics service and the localization. The settings panel and the localization fallback go through it.
/// </summary>
public static class SettingsStore
{
    /// <summary>1 = sound effects on, 0 = off (default 1).</summary>
    public const string SoundKey = "SoundStatus";
    /// <summary>1 = music on (default 1).</summary>
    public const string MusicKey = "MusicStatus";
    /// <summary>1 = haptics on (default 1).</summary>
    public const string HapticKey = "HapticStatus";
    /// <summary>Position of the chosen language in the offered list (default 0).</summary>
    public const string LanguageKey = "SelectedLanguage";

    /// <summary>A stored switch: on unless it was saved as anything other than 1.</summary>
    public static bool LoadSwitch(string key) => SaveManager.LoadInt(key, 1) == 1;

    /// <summary>Stores a switch as 1 or 0.</summary>
    public static void SaveSwitch(string key, bool on) => SaveManager.SaveInt(key, on ? 1 : 0);

    /// <summary>The stored language position (0 when none was chosen).</summary>
    public static int SelectedLanguage => SaveManager.LoadInt(LanguageKey, 0);

    /// <summary>
    /// Applies the three switches (audio manager, music, the haptics service's global switch) and stores them.
    /// </summary>
    public static void ApplySwitches(bool sound, bool music, bool haptic)
    {
        if (AudioManager.instance is { } audio)
        {
            audio.ToggleStatus(sound);
            audio.ToggleMusicStatus(music);
        }
        if (GameLoop.Current?.Services.Find<HapticsService>() is { } haptics) haptics.Enabled = haptic;
        SaveSwitch(SoundKey, sound);
        SaveSwitch(MusicKey, music);
        SaveSwitch(HapticKey, haptic);
    }

    /// <summary>Stores <paramref name="languageIndex"/> and switches the localization to it.</summary>
    public static void NewLanguageSelected(int languageIndex)
    {
        SaveManager.SaveInt(LanguageKey, languageIndex);
        var lm = LocalizationManager.Instance;
        if (lm == null) return;
        lm.UpdateLanguage(languageIndex);
        // a table that failed to load kept the previous language: keep the stored choice in step with it
        var files = lm.FetchAvailableLanguages();
        int loaded = files.FindIndex(f => f.languageCode == lm.CurrentLanguageCode);
        if (loaded >= 0 && loaded != SelectedLanguage && SelectedLanguage >= 0 && SelectedLanguage < files.Count)
            SaveManager.SaveInt(LanguageKey, loaded);
    }

    /// <summary>
    /// The language to load at boot: the one at the stored position, or the first offered when the stored
    /// position is outside the list (the settings panel then stores 0).
    /// </summary>
    public static LanguageCode StoredLanguage(IReadOnlyList<LanguageFiles> offered)
    {
        int i = SelectedLanguage;
        return i >= 0 && i < offered.Count ? offered[i].languageCode : offered.Count > 0 ? offered[0].languageCode : LanguageCode.English;
    }
}
