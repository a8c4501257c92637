namespace Sinkhole.Game.Services;

/// <summary>One offered language and the resource path of its XML string table ("Localization/fr").</summary>
/// <param name="languageCode">The language.</param>
/// <param name="textAsset">Resource path of the table, without extension.</param>
public sealed record LanguageFiles(LanguageCode languageCode, string textAsset);
