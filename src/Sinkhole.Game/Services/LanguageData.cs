namespace Sinkhole.Game.Services;

/// <summary>One loaded string table: key to text, keys compared ordinally ignoring case.</summary>
public sealed class LanguageData
{
    /// <summary>The entries of the table.</summary>
    public Dictionary<string, string> textDictionary { get; } = new(LocalizationManager.comparer);
}
