using Sinkhole.Engine;

namespace Sinkhole.Game.Services;

/// <summary>The simulated ads' words from the loaded string table, in the player's language.</summary>
public sealed class AdOverlayWords : IAdOverlayTexts
{
    readonly LocalizationManager _loc;

    public AdOverlayWords(LocalizationManager loc) => _loc = loc;

    /// <inheritdoc />
    public string Language => _loc.CurrentTextLanguage;

    /// <summary>The string-table key of each overlay text.</summary>
    public static string KeyOf(AdText text) => "Ad" + text;

    /// <inheritdoc />
    public string Get(AdText text) => _loc.GetTextInCurrentLanguage(KeyOf(text)) ?? "";
}
