using Sinkhole.Engine;

namespace Sinkhole.Game.Services;

/// <summary>The privacy screen's words from the loaded string table, in the player's language.</summary>
public sealed class PrivacyOverlayWords : IPrivacyOverlayTexts
{
    readonly LocalizationManager _loc;

    public PrivacyOverlayWords(LocalizationManager loc) => _loc = loc;

    /// <inheritdoc />
    public string Language => _loc.CurrentTextLanguage;

    /// <summary>The string-table key of each text ("PrivacySettings" is the settings button's own title).</summary>
    public static string KeyOf(PrivacyText text) => Keys[(int)text];

    // built once: the screen asks for its words every frame it is shown
    static readonly string[] Keys = Enum.GetValues<PrivacyText>().Select(t => "Privacy" + t).ToArray();

    /// <inheritdoc />
    public string Get(PrivacyText text) => _loc.GetTextInCurrentLanguage(KeyOf(text)) ?? "";
}
