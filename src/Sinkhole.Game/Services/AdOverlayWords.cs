using Sinkhole.Engine;

namespace Sinkhole.Game.Services;

/// <summary>The simulated ads' words from the loaded string table, in the player's language.</summary>
public sealed class AdOverlayWords : IAdOverlayTexts
{
    readonly LocalizationManager _loc;

    public AdOverlayWords(LocalizationManager loc) => _loc = loc;

    /// <inheritdoc />
    public string Language => _loc.CurrentTextLanguage;

    // the banner asks for its words every frame it is drawn: the keys are made once
    static readonly string[] Keys = MakeKeys();

    static string[] MakeKeys()
    {
        var all = Enum.GetValues<AdText>();
        var keys = new string[all.Max(static t => (int)t) + 1];
        foreach (var t in all) keys[(int)t] = "Ad" + t;
        return keys;
    }

    /// <summary>The string-table key of each overlay text.</summary>
    public static string KeyOf(AdText text) => (uint)text < (uint)Keys.Length ? Keys[(int)text] : "Ad" + text;

    /// <inheritdoc />
    public string Get(AdText text) => _loc.GetTextInCurrentLanguage(KeyOf(text)) ?? "";
}
