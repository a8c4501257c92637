/*
 * Checks the shop's unlock records: which skin plays unlock next, the progress percentages, the
 * JSON stored under KEY_SHOPDATA, and how a changed or damaged record is loaded. Shop builds a
 * ShopManager from a skin list and loads it at once, so whatever a test wants loaded must be saved
 * before that call. The reload tests open two ServicesFixtures in turn on one TempDataDir; the
 * first closes before the second opens, which then reads what the first left behind. Tests reach a
 * record by its skin's place in the list.
 */
using System.Text.Json;
using Sinkhole.Engine;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Services;

namespace Sinkhole.Game.Tests.Rewards;

public class ShopRecordsTests
{
    /// <summary>
    /// The number of plays goes in as the skin's value, and from is the play at which its progress
    /// begins.
    /// </summary>
    static HoleSkin Plays(string name, int plays, int from) => new(name, Color4.White, Color4.White, 0, ShopItemType.PlaysUnlockable, plays, from);

    static ShopManager Shop(params HoleSkin[] skins)
    {
        var root = new SceneObject("Scene");
        var shop = ShopManager.Create(root.Transform, skins);
        shop.EnsureLoaded();
        return shop;
    }

    /// <summary>
    /// Eight comes first in the list but needs more plays, so the fewest plays win; ThreeA beats
    /// ThreeB by list order alone. Base is owned from the start and is not a plays skin, so it is
    /// not offered.
    /// </summary>
    [Fact]
    public void NextPlaysSkin_FewestPlays_EarlierOnATie_NoneWhenAllOwned()
    {
        Log.ToConsole = false;
        using var fx = new ServicesFixture();
        var shop = Shop(new HoleSkin("Base", Color4.White, Color4.White, 0, ShopItemType.LevelUnlockable, 0, AlwaysUnlocked: true),
            Plays("Eight", 8, 1), Plays("ThreeA", 3, 1), Plays("ThreeB", 3, 1));
        Assert.Equal("ThreeA", shop.FetchPlaysUnlockableSkin()!.Name);
        foreach (var item in shop.shopItems) item.data.isUnlocked = true;
        Assert.Null(shop.FetchPlaysUnlockableSkin());
    }

    /// <summary>
    /// The span runs from the start to the value, both included: 12 starting from 6 is 7 plays, so
    /// one play adds 100 / 7, given as 14. The 5 plays before the start count for nothing, hence 0
    /// %. For a level skin, level 6 means 5 of 10 levels done, 50 %. A currency skin has no
    /// progress, and a value of 0 gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    // type, value, starts from, "UnlockPlays", current level → completion, increment
    [InlineData(ShopItemType.PlaysUnlockable, 5, 1, 0, 1, 0f, 20f)]
    [InlineData(ShopItemType.PlaysUnlockable, 5, 1, 4, 1, 80f, 20f)]
    [InlineData(ShopItemType.PlaysUnlockable, 12, 6, 5, 1, 0f, 14f)]
    [InlineData(ShopItemType.LevelUnlockable, 10, 1, 0, 6, 50f, 10f)]
    [InlineData(ShopItemType.CurrencyUnlockable, 50, 0, 3, 6, 0f, 0f)]
    [InlineData(ShopItemType.PlaysUnlockable, 0, 1, 3, 1, 0f, 0f)]
    public void ProgressMeasures(ShopItemType type, int value, int from, int plays, int level, float completion, float increment)
    {
        Log.ToConsole = false;
        using var fx = new ServicesFixture();
        // FetchCompletionPercent is passed only the level, so the plays have to come from this
        // saved key.
        SaveManager.SaveInt("UnlockPlays", plays);
        var item = Shop(new HoleSkin("Skin", Color4.White, Color4.White, 0, type, value, from)).shopItems[0];
        Assert.Equal(completion, item.FetchCompletionPercent(level), 3);
        Assert.Equal(increment, item.FetchIncrementPercent());
    }

    [Fact]
    public void ShopData_SavedInItsJsonForm_ReloadedRecordIsTheSaved_VersionChangeReappliesOnlyWhenLocked()
    {
        Log.ToConsole = false;
        using var dir = new TempDataDir();
        using (var fx = new ServicesFixture(dir))
        {
            var shop = Shop(Plays("Lava", 5, 1), new HoleSkin("Neon", Color4.White, Color4.White, 1, ShopItemType.CurrencyUnlockable, 50),
                new HoleSkin("Zebra", Color4.White, Color4.White, 1, ShopItemType.RvUnlockable, 3));
            // An item's data is the very object in the saved list, so a change made through the
            // item is written by Save without copying it back.
            Assert.Same(shop.shopSavedData.shopItems[0], shop.shopItems[0].data);
            // Neon is owned and Zebra is only part way, at 2 of 3 videos, to give the version
            // change one unlocked and one locked record.
            shop.shopItems[1].data.isUnlocked = true;
            shop.shopItems[2].data.RVsWatched = 2;
            shop.Save();
            using var doc = JsonDocument.Parse(SaveManager.LoadString(ShopManager.KEY_SHOPDATA, ""));
            var first = doc.RootElement.GetProperty("shopItems")[0];
            // Names and order are both compared, so renaming, adding or moving a field of the
            // record fails here.
            Assert.Equal(new[] { "itemType", "isUnlocked", "UID", "unlocksAtLevel", "unlockStartsFromLevel", "unlockCost", "RVsWatched",
                "RVsNeededToUnlock", "playsToUnlock", "unlockStartsFromPlay", "version" }, first.EnumerateObject().Select(p => p.Name));
            // The type is stored as its number, so renumbering the enum would change the meaning
            // of existing saves.
            Assert.Equal(3, first.GetProperty("itemType").GetInt32());
        }
        using (var fx = new ServicesFixture(dir))
        {
            // the authoring records changed their values and version
            var shop = Shop(Plays("Lava", 5, 1),
                new HoleSkin("Neon", Color4.White, Color4.White, 1, ShopItemType.CurrencyUnlockable, 80) { Version = 2f },
                new HoleSkin("Zebra", Color4.White, Color4.White, 1, ShopItemType.RvUnlockable, 4) { Version = 2f });
            var neon = shop.shopItems[1].data;
            var zebra = shop.shopItems[2].data;
            // An unlocked record keeps its unlock and its old cost of 50, not the new 80, but
            // takes the new version.
            Assert.True(neon.isUnlocked);
            Assert.Equal(50, neon.unlockCost);
            Assert.Equal(2f, neon.version);
            // A locked record is set up again from the skin: the 2 videos watched are lost and the
            // need goes from 3 to 4.
            Assert.Equal(0, zebra.RVsWatched);
            Assert.Equal(4, zebra.RVsNeededToUnlock);
            // Reapplying must leave the item and the saved list sharing one object, or later
            // progress would not be saved.
            Assert.Same(shop.shopSavedData.shopItems.Find(d => d.UID == zebra.UID), zebra);
        }
    }

    [Fact]
    public void ShopDataThatIsNoJson_RebuiltFromTheSkinList_TheTextKept()
    {
        // Opened before the fixture, so the line logged while loading is captured.
        using var log = new LogCapture();
        using var fx = new ServicesFixture();
        SaveManager.SaveString(ShopManager.KEY_SHOPDATA, "{not json");
        var shop = Shop(Plays("Lava", 5, 1));
        Assert.Single(log.Matching("key 'ShopData' holds '{not json', which is not JSON"));
        // The test does not call Save, so loading itself must have written the rebuilt list over
        // the bad text.
        Assert.Contains("skin_lava", SaveManager.LoadString(ShopManager.KEY_SHOPDATA, ""));
        Assert.Same(shop.shopSavedData.shopItems[0], shop.shopItems[0].data);
        Assert.Equal("{not json", Assert.Single(fx.Services.Saves.DamagedValues()).Text);
    }

    [Theory]
    [InlineData("\"RVsWatched\":1", "\"RVsWatched\":\"x\"")]      // a text in a number
    [InlineData("\"RVsWatched\":1", "\"RVsWatched\":4294967296")]  // out of range
    [InlineData("\"RVsWatched\":1", "\"RVsWatched\":null")]
    [InlineData("\"isUnlocked\":false", "\"isUnlocked\":\"no\"")]
    public void OneBadFieldOfShopData_CostsOnlyThatField_EveryUnlockKept(string good, string bad)
    {
        using var log = new LogCapture();
        using var dir = new TempDataDir();
        var skins = new[]
        {
            new HoleSkin("Ruby", Color4.White, Color4.White, 1, ShopItemType.CurrencyUnlockable, 20), new HoleSkin("Neon", Color4.White, Color4.White, 1, ShopItemType.CurrencyUnlockable, 50),
            new HoleSkin("Zebra", Color4.White, Color4.White, 1, ShopItemType.RvUnlockable, 3),
        };
        string saved;
        using (var fx = new ServicesFixture(dir))
        {
            var shop = Shop(skins);
            shop.shopItems[0].data.isUnlocked = true;
            shop.shopItems[1].data.isUnlocked = true;
            // 1 differs from the default 0, so a lost count shows, and it is the text that the
            // RVsWatched cases search for.
            shop.shopItems[2].data.RVsWatched = 1;
            shop.Save();
            saved = SaveManager.LoadString(ShopManager.KEY_SHOPDATA, "");
            // damage the third item only
            int third = saved.LastIndexOf('{', saved.IndexOf("skin_zebra", StringComparison.Ordinal));
            // The search starts at the item's opening brace and not at its UID, because isUnlocked
            // is written before the UID and would be missed.
            int at = saved.IndexOf(good, third, StringComparison.Ordinal);
            Assert.True(at > 0);
            saved = saved[..at] + bad + saved[(at + good.Length)..];
            SaveManager.SaveString(ShopManager.KEY_SHOPDATA, saved);
        }
        using (var fx = new ServicesFixture(dir))
        {
            var shop = Shop(skins);
            Assert.True(shop.shopItems[0].data.isUnlocked);
            Assert.True(shop.shopItems[1].data.isUnlocked);
            Assert.Equal(3, shop.shopSavedData.shopItems.Count);
            var zebra = shop.shopItems[2].data;
            // When isUnlocked is the damaged field, the count of 1 has to survive; in the other
            // cases it falls back to 0.
            Assert.Equal(good.Contains("RVs") ? 0 : 1, zebra.RVsWatched); // only the bad field is defaulted
            Assert.Equal(3, zebra.RVsNeededToUnlock);
            // The kept copy is the whole text as it was before the repair, not just the bad field.
            Assert.Equal(saved, Assert.Single(fx.Services.Saves.DamagedValues()).Text);
            Assert.Single(log.Matching("key 'ShopData' holds"));
            Assert.DoesNotContain(bad, SaveManager.LoadString(ShopManager.KEY_SHOPDATA, "")); // the repaired record is saved
        }
    }

    [Fact]
    public void GameSkinList_UniqueKeys_PlaysSkinsFollowOneAnother()
    {
        var all = HoleSkins.All;
        Assert.Equal(all.Count, all.Select(s => s.CreateData().UID).Distinct().Count());
        Assert.True(all[0].AlwaysUnlocked);
        // Sorted by value, so the chain does not depend on list order. A skin reached at play 5
        // must be followed by one starting from play 6: no play is left out or counted for two
        // skins.
        var plays = all.Where(s => s.Type == ShopItemType.PlaysUnlockable).OrderBy(s => s.Value).ToList();
        Assert.Equal(1, plays[0].StartsFrom);
        for (int i = 1; i < plays.Count; i++) Assert.Equal(plays[i - 1].Value + 1, plays[i].StartsFrom);
    }
}
