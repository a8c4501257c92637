using Sinkhole.Engine;

namespace Sinkhole.Game.Services;

/// <summary>
/// The home screen's settings panel: the sound, music and haptics switches, the language list, the privacy
/// button and the Chinese document link. This is its behaviour; the UI it drives is attached through the
/// view hooks (switch visuals, privacy button, language list, the slide).
/// </summary>
/// <remarks>The panel lives in the game scene and re-applies the stored settings every time it starts.</remarks>
public sealed class SettingsPanel : Component
{
    /// <summary>Name of the external link opened by <see cref="OpenChineseButtonLink"/> (configured in the link service).</summary>
    public const string ChineseDocumentLinkName = "ChineseDocument";

    /// <summary>The panel of the current loop's running scene, or null.</summary>
    public static SettingsPanel? Current => LoopInstance.Get<SettingsPanel>();

    bool _isSoundActive = true, _isMusicActive = true, _isHapticActive = true;
    bool _canInteract, _isPanelOpen;

    /// <summary>Sound effects on.</summary>
    public bool IsSoundActive => _isSoundActive;
    /// <summary>Music on.</summary>
    public bool IsMusicActive => _isMusicActive;
    /// <summary>Haptics on.</summary>
    public bool IsHapticActive => _isHapticActive;
    /// <summary>False while the panel slides.</summary>
    public bool CanInteract => _canInteract;
    /// <summary>True while the panel is open (or opening).</summary>
    public bool IsPanelOpen => _isPanelOpen;
    /// <summary>Position of the selected language in the list.</summary>
    public int SelectedLanguageIndex { get; private set; }

    /// <summary>View: show the switches (sound, music, haptics); colours and handle tweens happen here.</summary>
    public Action<bool, bool, bool>? ShowSwitches { get; set; }
    /// <summary>View: show or hide the privacy-settings button.</summary>
    public Action<bool>? ShowPrivacyButton { get; set; }
    /// <summary>View: fill the language list with these names and select a position.</summary>
    public Action<IReadOnlyList<string>, int>? FillLanguageList { get; set; }
    /// <summary>View: mark this position as selected in the language list.</summary>
    public Action<int>? ShowSelectedLanguage { get; set; }
    /// <summary>View: slide the panel open (true) or closed and call the action when the slide ends.</summary>
    public Action<bool, Action>? SlidePanel { get; set; }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        LoopInstance.Set(this);
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        LoopInstance.Release(this);
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        _canInteract = true;
        _isPanelOpen = false;
        _isSoundActive = SettingsStore.LoadSwitch(SettingsStore.SoundKey);
        _isMusicActive = SettingsStore.LoadSwitch(SettingsStore.MusicKey);
        _isHapticActive = SettingsStore.LoadSwitch(SettingsStore.HapticKey);
        UpdateButtons();
        ShowPrivacyButton?.Invoke(Privacy?.IsPrivacySettingsButtonNeeded ?? false);

        var names = LanguageNames();
        int stored = SettingsStore.SelectedLanguage;
        FillLanguageList?.Invoke(names, stored);
        NewLanguageSelected(stored);
    }

    /// <summary>The names of the offered languages, in list order ("English", "Portugese"...).</summary>
    public static IReadOnlyList<string> LanguageNames()
    {
        var files = LocalizationManager.Instance?.FetchAvailableLanguages();
        if (files == null) return Array.Empty<string>();
        return files.Select(f => f.languageCode.ToString()).ToArray();
    }

    static PrivacyService? Privacy => GameLoop.Current?.Services.Find<PrivacyService>();

    void UpdateButtons()
    {
        ShowSwitches?.Invoke(_isSoundActive, _isMusicActive, _isHapticActive);
        SettingsStore.ApplySwitches(_isSoundActive, _isMusicActive, _isHapticActive);
    }

    /// <summary>Flips the sound-effects switch.</summary>
    public void ToggleSound() { _isSoundActive = !_isSoundActive; UpdateButtons(); }

    /// <summary>Flips the music switch.</summary>
    public void ToggleMusic() { _isMusicActive = !_isMusicActive; UpdateButtons(); }

    /// <summary>Flips the haptics switch.</summary>
    public void ToggleHaptics() { _isHapticActive = !_isHapticActive; UpdateButtons(); }

    /// <summary>Stores the chosen language position and switches the texts to it.</summary>
    public void NewLanguageSelected(int languageIndex)
    {
        SelectedLanguageIndex = languageIndex;
        ShowSelectedLanguage?.Invoke(languageIndex);
        SettingsStore.NewLanguageSelected(languageIndex);
    }

    /// <summary>Opens a closed panel or closes an open one; ignored while it slides.</summary>
    public void ToggleSettingsPanel()
    {
        if (!_canInteract) return;
        _canInteract = false;
        _isPanelOpen = !_isPanelOpen;
        if (SlidePanel == null) { _canInteract = true; return; }
        SlidePanel(_isPanelOpen, () => _canInteract = true);
    }

    /// <summary>Opens the privacy settings, where privacy consent applies.</summary>
    public void ShowGDPR()
    {
        var privacy = Privacy;
        if (privacy != null && privacy.IsPrivacySettingsButtonNeeded) privacy.ShowPrivacySettings();
    }

    /// <summary>Opens the Chinese-language document page.</summary>
    public void OpenChineseButtonLink()
    {
        var links = GameLoop.Current?.Services.Find<ExternalLinks>();
        if (links == null) { Log.Warning("settings: no link service; the document link was not opened"); return; }
        links.OpenNamed(ChineseDocumentLinkName);
    }
}
