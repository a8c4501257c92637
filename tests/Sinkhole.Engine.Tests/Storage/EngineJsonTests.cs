/*
 * Checks that the source-generated JSON metadata in EngineJson gives the same text as
 * reflection-based serialization, and that a list written by reflection can be read back through
 * it.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Storage;

public class EngineJsonTests
{
    static readonly JsonSerializerOptions Reflection = new() { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    // stored lists and analytics lines keep the text older builds wrote and read
    [Fact]
    public void Generated_metadata_writes_what_reflection_writes()
    {
        int[] list = { 0, -3, int.MaxValue };
        Assert.Equal(JsonSerializer.Serialize(list, Reflection), JsonSerializer.Serialize(list, EngineJson.Default.Int32Array));
        // Quotes and non-ASCII letters are escaped by the encoder, so a different encoder on
        // either side would show up here as different text.
        var fields = new Dictionary<string, string> { ["format"] = "Banner", ["network"] = "Ünïcode \"net\"" };
        Assert.Equal(JsonSerializer.Serialize(fields, Reflection), JsonSerializer.Serialize(fields, EngineJson.Default.DictionaryStringString));
        // Values typed as object are written by their runtime type, so the generated metadata must
        // also cover string and double.
        var line = new Dictionary<string, object> { ["time"] = "2026-12-24T10:00:00.0000000Z", ["value"] = 0.25, ["whole"] = 3.0, ["name"] = "é" };
        Assert.Equal(JsonSerializer.Serialize(line, Reflection), JsonSerializer.Serialize(line, EngineJson.Default.DictionaryStringObject));
        Assert.Equal(new List<int>(list), JsonSerializer.Deserialize(JsonSerializer.Serialize(list, Reflection), EngineJson.Default.ListInt32));
    }
}
