using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Sinkhole.Engine;

/// <summary>
/// Serialisation metadata of the engine's own JSON (stored integer lists, analytics fields and log lines),
/// made when the engine is compiled: the first save or analytics event of a run pays no reflection.
/// </summary>
[JsonSerializable(typeof(List<int>))]
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(double))]
internal sealed partial class EngineJson : JsonSerializerContext
{
}

/// <summary>Options that read a generated context's metadata first.</summary>
public static class GeneratedJson
{
    /// <summary>
    /// <paramref name="options"/> resolving types from <paramref name="context"/>, and by reflection only a
    /// type the context does not list (a record's repair walks single fields): same text either way.
    /// </summary>
    public static JsonSerializerOptions With(JsonSerializerContext context, JsonSerializerOptions options)
    {
        options.TypeInfoResolver = JsonTypeInfoResolver.Combine(context, new DefaultJsonTypeInfoResolver());
        options.MakeReadOnly();
        return options;
    }
}
