using System.Text.Json;
using System.Text.Json.Serialization;
using Sinkhole.Engine;

namespace Sinkhole.Game.Services;

/// <summary>
/// The JSON options of the game's saved records and tables, with their metadata generated at compile time:
/// the first save at boot (the shop's records, the stars) pays no reflection. The texts are the same.
/// </summary>
public static class SaveJson
{
    /// <summary>Records stored as public fields (the shops' unlock records).</summary>
    public static readonly JsonSerializerOptions Fields = GeneratedJson.With(FieldRecordsJson.Default, new JsonSerializerOptions { IncludeFields = true });

    /// <summary>Records stored as properties, numbers only as numbers (the stars table).</summary>
    public static readonly JsonSerializerOptions StrictNumbers = GeneratedJson.With(PropertyRecordsJson.Default, new JsonSerializerOptions { NumberHandling = JsonNumberHandling.Strict });

    /// <summary>Tables read with the default options (the A/B reward table).</summary>
    public static readonly JsonSerializerOptions Plain = GeneratedJson.With(PropertyRecordsJson.Default, new JsonSerializerOptions());
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Economy.ShopSavedData))]
internal sealed partial class FieldRecordsJson : JsonSerializerContext
{
}

[JsonSerializable(typeof(Rewards.LevelStars))]
[JsonSerializable(typeof(Flow.LevelRewardData))]
internal sealed partial class PropertyRecordsJson : JsonSerializerContext
{
}
