using Sinkhole.Engine;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Services;

/// <summary>
/// The home screen's settings panel: the sound, music and haptics switches, the language list, the privacy
/// button and the Chinese document link. This is its behaviour; <see cref="SettingsView"/> is what it shows.
/// </summary>
/// <remarks>The panel lives in the game scene and re-applies the stored settings every time it starts.</remarks>
public sealed class SettingsPanel : Component, IComposed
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

    /// <summary>What the panel shows (scene set-up).</summary>
    public SettingsView? View { get; set; }
    /// <summary>The privacy module: whether consent applies here and its settings screen (scene set-up).</summary>
    public PrivacyService? Privacy { get; set; }
    /// <summary>Opens the document link (scene set-up).</summary>
    public ExternalLinks? Links { get; set; }

    /// <inheritdoc />
    public void DeclareNeeds(Needs n)
        => n.Have(View, "its view").Have(Privacy, "the privacy module").Have(Links, "the link service");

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
        View!.ShowSwitches(_isSoundActive, _isMusicActive, _isHapticActive, instant: true);
        SettingsStore.ApplySwitches(_isSoundActive, _isMusicActive, _isHapticActive);
        View.ShowPrivacyButton(Privacy!.IsPrivacySettingsButtonNeeded);

        int stored = SettingsStore.SelectedLanguage;
        View.FillLanguageList(LanguageNames(), stored);
        // the raw stored position: one outside the list is corrected (and stored as 0) by the localization
        NewLanguageSelected(stored);
    }

    /// <summary>The names of the offered languages, in list order ("English", "Portugese"...).</summary>
    public static IReadOnlyList<string> LanguageNames()
    {
        var files = LocalizationManager.Instance?.FetchAvailableLanguages();
        if (files == null) return Array.Empty<string>();
        return files.Select(f => f.languageCode.ToString()).ToArray();
    }

    void UpdateButtons()
    {
        View!.ShowSwitches(_isSoundActive, _isMusicActive, _isHapticActive, instant: false);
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
        SettingsStore.NewLanguageSelected(languageIndex);
        // a position the localization refused has been replaced by 0 meanwhile
        SelectedLanguageIndex = SettingsStore.SelectedLanguage;
        var code = LocalizationManager.Instance?.CurrentLanguageCode;
        View!.ShowSelectedLanguage(SelectedLanguageIndex, code == LanguageCode.Chinese, code == LanguageCode.Hebrew);
    }

    /// <summary>The panel has slid closed (the pause panel it was opened from comes back).</summary>
    public event Action? PanelClosed;

    /// <summary>Opens a closed panel or closes an open one; ignored while it slides. Escape closes it through the desktop input.</summary>
    public void ToggleSettingsPanel()
    {
        if (!_canInteract) return;
        _canInteract = false;
        _isPanelOpen = !_isPanelOpen;
        if (_isPanelOpen) RunStats.CountFlow("settings");
        bool closing = !_isPanelOpen;
        View!.Slide(_isPanelOpen, () =>
        {
            _canInteract = true;
            if (closing) PanelClosed?.Invoke();
        });
    }

    /// <summary>Opens the privacy settings, where privacy consent applies.</summary>
    public void ShowGDPR()
    {
        if (!Privacy!.IsPrivacySettingsButtonNeeded) return;
        Privacy.ShowPrivacySettings();
        RunStats.CountFlow("privacy");
    }

    /// <summary>Opens the Chinese-language document page.</summary>
    public void OpenChineseButtonLink()
    {
        Links!.OpenNamed(ChineseDocumentLinkName);
    }
}
