/*
 * Checks SaveManager over its two sources: the save file and an older preference store. Some reads
 * move a value from the preferences into the save when the save lacks the key; others ignore the
 * preferences altogether, and these tests fix which does which. SaveManager is static and works on
 * the services that the newest fixture installed, so a fixture has to exist before the first call.
 * Tests reach past it to the two stores themselves to see where a value really lies.
 */
using Sinkhole.Engine;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Services;

public class SaveManagerTests
{
    [Fact]
    public void ALegacyValueMovesOverOnceWhenTheSaveLacksTheKey()
    {
        using var f = new ServicesFixture();
        var prefs = f.Services.Preferences;
        var saves = f.Services.Saves;
        prefs.SetInt("CoinsOwned", 250);
        prefs.SetText("ShopData", "{\"items\":[]}");
        prefs.SetInt("GemsOwned", 40); // an integer where the save keeps a text

        // Existence counts the preference store too, before any read has moved the value.
        Assert.True(SaveManager.KeyExists("CoinsOwned"));
        Assert.Equal(250, SaveManager.LoadInt("CoinsOwned"));
        // The load above did the move: the key is gone from the preferences, and the next check
        // finds it in the save.
        Assert.False(prefs.HasKey("CoinsOwned"));
        Assert.True(saves.TryGetInt("CoinsOwned", out int moved) && moved == 250);
        Assert.Equal("{\"items\":[]}", SaveManager.LoadString("ShopData", ""));
        // The integer comes back as text, in the form that this key's reader expects.
        Assert.Equal("40", SaveManager.LoadString("GemsOwned", "0"));
        Assert.False(prefs.HasKey("ShopData") || prefs.HasKey("GemsOwned"));
        SaveManager.SaveInt("CoinsOwned", 10);
        Assert.Equal(10, SaveManager.LoadInt("CoinsOwned", -1)); // from now on the save file alone
    }

    [Fact]
    public void ALegacyValueNeverOverwritesProgressAndIsKeptWhenDropped()
    {
        // Capture must begin before the loads below, since each refused value is logged only once.
        using var log = new LogCapture();
        using var f = new ServicesFixture();
        var prefs = f.Services.Preferences;
        SaveManager.SaveInt("level", 3);
        SaveManager.SaveString("CoinsOwned", "8660");
        prefs.SetText("level", "zz");          // another type than the key holds
        prefs.SetInt("CoinsOwned", 5000);      // a real value, but the save has its own
        prefs.SetText("attempts", "x");        // a gap, but the value is no integer

        // These three loads trigger the refusals. The save's own values win for the first two; the
        // third has none, so the default is returned.
        Assert.Equal(3, SaveManager.LoadInt("level", 1));
        Assert.Equal("8660", SaveManager.LoadString("CoinsOwned", "0"));
        Assert.Equal(0, SaveManager.LoadInt("attempts", 0));
        // A refused value must not leave a default behind in the save.
        Assert.False(f.Services.Saves.Has("attempts"));
        foreach (var k in new[] { "level", "CoinsOwned", "attempts" })
        {
            Assert.False(prefs.HasKey(k), k);
            Assert.Single(log.Matching($"key '{k}' holds"));
        }
        // What was refused stays readable here as text, integers included, in the order of the
        // reads above.
        var kept = prefs.DamagedValues().Select(d => (d.Key, d.Text)).ToList();
        Assert.Equal(new[] { ("level", "zz"), ("CoinsOwned", "5000"), ("attempts", "x") }, kept);
        // nothing repeats on the next reads
        SaveManager.LoadInt("level", 1);
        Assert.Single(log.Matching("key 'level' holds"));
    }

    [Fact]
    public void AbsentKeysGiveDefaultsAndStayAbsent()
    {
        using var f = new ServicesFixture();
        Assert.Equal(0, SaveManager.LoadInt("LevelAttempts"));
        Assert.Equal(-1, SaveManager.LoadInt("LevelAttempts", -1));
        Assert.Equal("d", SaveManager.LoadString("StarData", "d"));
        Assert.Equal(7L, SaveManager.LoadLong("BestScoreValue", 7));
        Assert.False(SaveManager.LoadBool("Tutorial"));
        Assert.True(SaveManager.LoadBool("SoundStatus", true));
        Assert.Equal(0, SaveManager.LoadDouble("d"));
        Assert.Empty(SaveManager.LoadList("l"));
        Assert.Null(SaveManager.LoadImage("img"));
        // A missing date gives the current time. The window allows up to five seconds for a slow
        // run and one for clock movement.
        var elapsed = DateTime.UtcNow - SaveManager.LoadDate("LastLogout");
        Assert.InRange(elapsed.TotalSeconds, -1, 5);
        Assert.Equal(DateTimeKind.Utc, SaveManager.LoadDate("LastLogout").Kind);

        foreach (var k in new[] { "LevelAttempts", "StarData", "BestScoreValue", "Tutorial", "SoundStatus", "d", "l", "img", "LastLogout" })
            Assert.False(SaveManager.KeyExists(k), k);
        // Reading must not write: no default has been stored by the loads above.
        Assert.Empty(f.Services.Saves.Keys());
    }

    [Fact]
    public void LoadLongIgnoresThePreferenceStore()
    {
        using var f = new ServicesFixture();
        f.Services.Preferences.SetInt("BestScoreValue", 99);
        // With only a preference to find, LoadLong returns the default, and the two checks below
        // show that it does not move the value either.
        Assert.Equal(5L, SaveManager.LoadLong("BestScoreValue", 5));
        Assert.True(f.Services.Preferences.HasKey("BestScoreValue"));
        Assert.Equal(99, f.Services.Preferences.GetInt("BestScoreValue"));
        // 2^40 does not fit an int, so a round trip through 32 bits would show.
        SaveManager.SaveLong("BestScoreValue", 1L << 40);
        Assert.Equal(1L << 40, SaveManager.LoadLong("BestScoreValue", 5));
    }

    [Fact]
    public void DeleteKeyLeavesThePreferenceStoreAlone()
    {
        using var f = new ServicesFixture();
        SaveManager.SaveInt("a", 1);
        SaveManager.DeleteKey("a");
        Assert.False(SaveManager.KeyExists("a"));

        SaveManager.SaveInt("b", 1);
        // Set after the save, with no load in between that could move or refuse it.
        f.Services.Preferences.SetInt("b", 2);
        SaveManager.DeleteKey("b");
        // The save's entry is deleted, but the key still exists through the preference store.
        Assert.True(SaveManager.KeyExists("b"));
        Assert.True(f.Services.Preferences.HasKey("b"));
    }

    [Fact]
    public void BoolDateAndDoubleReadsKnownOnlyToThePreferenceStoreGiveDefaults()
    {
        using var f = new ServicesFixture();
        f.Services.Preferences.SetInt("flag", 1);
        // The key exists, yet the typed loads below behave as if it did not: the bool follows
        // whichever default is passed.
        Assert.True(SaveManager.KeyExists("flag"));
        Assert.True(SaveManager.LoadBool("flag", true));
        Assert.False(SaveManager.LoadBool("flag"));
        Assert.Equal(0, SaveManager.LoadDouble("flag"));
        Assert.InRange((DateTime.UtcNow - SaveManager.LoadDate("flag")).TotalSeconds, -1, 5);
        Assert.True(f.Services.Preferences.HasKey("flag")); // no legacy move for these
    }

    [Fact]
    public void EveryTypeSurvivesARestart()
    {
        using var dir = new TempDataDir();
        var when = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // The inner block disposes the first fixture before the second opens the folder. The
        // folder belongs to the test, so disposing a fixture leaves the files in place.
        using (var f = new ServicesFixture(dir))
        {
            SaveManager.SaveInt("i", 3);
            SaveManager.SaveString("s", "x");
            SaveManager.SaveLong("l", -9);
            SaveManager.SaveBool("b", true);
            SaveManager.SaveDate("d", when);
            SaveManager.SaveDouble("f", 2.5);
            SaveManager.SaveList("li", new List<int> { 1, 2 });
            SaveManager.SaveImage("im", new byte[] { 1, 2, 3 });
        }
        using var g = new ServicesFixture(dir);
        Assert.Equal(3, SaveManager.LoadInt("i"));
        Assert.Equal("x", SaveManager.LoadString("s", ""));
        Assert.Equal(-9, SaveManager.LoadLong("l", 0));
        Assert.True(SaveManager.LoadBool("b"));
        Assert.Equal(when, SaveManager.LoadDate("d"));
        Assert.Equal(2.5, SaveManager.LoadDouble("f"));
        Assert.Equal(new[] { 1, 2 }, SaveManager.LoadList("li"));
        Assert.Equal(new byte[] { 1, 2, 3 }, SaveManager.LoadImage("im"));
    }
}
