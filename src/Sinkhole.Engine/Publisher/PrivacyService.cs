using System.Drawing;
using System.Numerics;

namespace Sinkhole.Engine;

/// <summary>
/// The privacy module: the consent region (a setting in the preference store), the player's choice about
/// personalised ads, and a small settings screen drawn as an overlay above the game.
/// </summary>
public sealed class PrivacyService : IEngineSystem
{
    /// <summary>Preference key of the region ("gdpr", "ccpa" or "other").</summary>
    public const string RegionKey = "PrivacyRegion";
    /// <summary>Preference key of the consent to personalised ads (1 or 0).</summary>
    public const string ConsentKey = "PrivacyPersonalisedAds";

    readonly GameLoop _loop;
    readonly PreferenceStore? _prefs;
    ConsentRegion _region;

    /// <summary>Reads the region and consent from <paramref name="prefs"/>.</summary>
    public PrivacyService(GameLoop loop, PreferenceStore? prefs)
    {
        _loop = loop;
        _prefs = prefs;
        string stored = prefs?.GetText(RegionKey, "other") ?? "other";
        _region = stored.ToLowerInvariant() switch { "gdpr" => ConsentRegion.Gdpr, "ccpa" => ConsentRegion.Ccpa, _ => ConsentRegion.Other };
        if (stored is not ("gdpr" or "ccpa" or "other" or "")) Log.Warning($"privacy: unknown region setting '{stored}', using 'other'");
    }

    /// <summary>Drawn above the ads overlay.</summary>
    public int Order => 910;

    /// <summary>The consent region; setting it saves it.</summary>
    public ConsentRegion Region
    {
        get => _region;
        set { _region = value; _prefs?.SetText(RegionKey, value.ToString().ToLowerInvariant()); }
    }

    /// <summary>True where the rules ask for a privacy settings entry in the game's settings.</summary>
    public bool IsPrivacySettingsButtonNeeded => _region != ConsentRegion.Other;

    /// <summary>Whether ads may be personalised (the player's choice; true until they refuse).</summary>
    public bool PersonalisedAdsAllowed
    {
        get => (_prefs?.GetInt(ConsentKey, 1) ?? 1) != 0;
        set => _prefs?.SetInt(ConsentKey, value ? 1 : 0);
    }

    /// <summary>The screen's words in the player's language (the game hands them over at boot).</summary>
    public IPrivacyOverlayTexts? Texts { get; set; }

    /// <summary>True while the settings screen is open.</summary>
    public bool IsSettingsOpen { get; private set; }

    /// <summary>Raised when the settings screen closes.</summary>
    public event Action? SettingsClosed;

    /// <summary>Opens the privacy settings screen.</summary>
    public void ShowPrivacySettings()
    {
        IsSettingsOpen = true;
        Log.Info($"privacy: settings opened (region {_region})");
    }

    /// <summary>Closes the settings screen.</summary>
    public void ClosePrivacySettings()
    {
        if (!IsSettingsOpen) return;
        IsSettingsOpen = false;
        Log.Info($"privacy: settings closed, personalised ads {(PersonalisedAdsAllowed ? "allowed" : "refused")}");
        SettingsClosed?.Invoke();
    }

    /// <summary>The consent toggle in window pixels.</summary>
    public RectangleF ToggleRect => OverlayLayout.PrivacyToggle(_loop.ScreenWidth, _loop.ScreenHeight);
    /// <summary>The close button in window pixels.</summary>
    public RectangleF CloseRect => OverlayLayout.PrivacyClose(_loop.ScreenWidth, _loop.ScreenHeight);

    internal void HandleInput()
    {
        var input = _loop.Input;
        input.PressClaimedByUI = true;
        if (!input.PointerPressed) return;
        var p = input.PointerPosition;
        if (Contains(ToggleRect, p)) PersonalisedAdsAllowed = !PersonalisedAdsAllowed;
        else if (Contains(CloseRect, p)) ClosePrivacySettings();
    }

    static bool Contains(RectangleF r, Vector2 p) => p.X >= r.Left && p.X < r.Right && p.Y >= r.Top && p.Y < r.Bottom;

    /// <summary>Draws the settings screen when open (windowed host only).</summary>
    public void Render()
    {
        if (IsSettingsOpen) _painter.Paint(this, _loop.ScreenWidth, _loop.ScreenHeight);
    }

    readonly PrivacyOverlayPainter _painter = new();
}
