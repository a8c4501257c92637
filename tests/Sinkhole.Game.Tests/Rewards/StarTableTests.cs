/*
 * Holds StarSystem.WriteTable to the serializer's exact text: each sample is read into a
 * LevelStars, written by hand, and compared with both JsonSerializer's output and the sample
 * itself.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Sinkhole.Game.Rewards;

namespace Sinkhole.Game.Tests.Rewards;

public class StarTableTests
{
    // saved games hold the serializer's form of the table: the hand-written one must be the same text
    public static TheoryData<string> Tables => new()
    {
        "{\"starInfo\":[]}",
        "{\"starInfo\":[{\"starsEarned\":0,\"starsRequiredToPlay\":0},{\"starsEarned\":3,\"starsRequiredToPlay\":12}]}",
        "{\"starInfo\":[{\"starsEarned\":2,\"starsRequiredToPlay\":1},null,{\"starsEarned\":-1,\"starsRequiredToPlay\":2147483647}]}",
        "{\"starInfo\":null}",
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void TheTableIsWrittenAsTheSerializerWritesIt(string json)
    {
        var options = new JsonSerializerOptions { NumberHandling = JsonNumberHandling.Strict };
        var table = JsonSerializer.Deserialize<LevelStars>(json, options)!;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // Disposing the writer flushes its remaining bytes, so the buffer can be read only after
        // this statement.
        using (var w = new Utf8JsonWriter(buffer)) StarSystem.WriteTable(w, table);
        Assert.Equal(JsonSerializer.Serialize(table, options), System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
        // Comparing with the input as well catches a null entry or field lost in reading, which
        // both writers would leave out alike.
        Assert.Equal(json, System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
    }
}
