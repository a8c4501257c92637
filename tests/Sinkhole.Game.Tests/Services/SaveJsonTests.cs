/*
 * Compares the generated JSON metadata with plain reflection for the records the game saves. Each
 * record is written both ways, the texts must match exactly, and the reflected text must survive
 * being read through the generated metadata. A separate case checks that the strict options reject
 * a number in quotes.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Services;

public class SaveJsonTests
{
    /// <summary>
    /// A copy of the given options in which only the resolver differs, so a difference in the
    /// output can only come from the metadata.
    /// </summary>
    static JsonSerializerOptions Reflection(JsonSerializerOptions like) => new(like) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// Each record is paired with its own options. The shop texts hold a non-ASCII letter and
    /// quotes, and the cost of 12,000,000,000 does not fit an int, so escaping and number width are
    /// compared too.
    /// </summary>
    public static TheoryData<string, object, JsonSerializerOptions> Records => new()
    {
        { "shop records", new ShopSavedData { shopItems =
            {
                new ShopItemData { itemType = ShopItemType.LevelUnlockable, UID = "skin_ü_1", unlocksAtLevel = 7, unlockStartsFromLevel = 3, version = 1.5f },
                new ShopItemData { isUnlocked = true, UID = "gold \"hole\"", unlockCost = 12_000_000_000, RVsWatched = 2, RVsNeededToUnlock = 3, playsToUnlock = 9, unlockStartsFromPlay = 4 },
            } }, SaveJson.Fields },
        { "stars", new LevelStars { starInfo = { new StarInfo { starsEarned = 3, starsRequiredToPlay = 0 }, new StarInfo { starsEarned = 0, starsRequiredToPlay = 12 } } }, SaveJson.StrictNumbers },
        { "reward table", new LevelRewardData { rewardsList = new[] { 40, 60, 125 } }, SaveJson.Plain },
    };

    // saves written before the generated metadata must read back, and new saves must read the same in older builds
    [Theory, MemberData(nameof(Records))]
    public void Generated_metadata_writes_and_reads_the_text_reflection_does(string what, object record, JsonSerializerOptions options)
    {
        var type = record.GetType();
        string generated = JsonSerializer.Serialize(record, type, options);
        string reflected = JsonSerializer.Serialize(record, type, Reflection(options));
        Assert.Equal(reflected, generated);
        // Reads reflected text through the generated metadata, then writes it by reflection: a
        // field lost in reading would change the text.
        var back = JsonSerializer.Deserialize(reflected, type, options);
        Assert.Equal(reflected, JsonSerializer.Serialize(back, type, Reflection(options)));
        // Without this check, options that fell back to reflection would be compared with
        // themselves and pass.
        Assert.True(options.TryGetTypeInfo(type, out var info) && info.OriginatingResolver is JsonSerializerContext, $"{what}: not from generated metadata");
    }

    [Fact]
    public void Strict_numbers_still_refuse_quoted_numbers()
    {
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<LevelStars>("{\"starInfo\":[{\"starsEarned\":\"3\"}]}", SaveJson.StrictNumbers));
    }
}
