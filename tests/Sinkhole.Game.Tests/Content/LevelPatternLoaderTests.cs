/*
 * Feeds LevelPatternLoader small JSON files and checks the parsed data, the error text and the log
 * lines. Each test gets its own temporary root with one folder named "set": Write puts a file
 * there, and the loader is created on the same root. The constructor subscribes to the static Log
 * and collects its lines in _lines, which the tests inspect for errors; Dispose undoes both the
 * subscription and the folder.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Levels;

namespace Sinkhole.Game.Tests.Content;

/// <summary>The loader on small fixtures written to a temporary resources folder.</summary>
public sealed class LevelPatternLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own folder
    /// and no file is left over from another.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "sinkhole-levels-" + Guid.NewGuid().ToString("N"));
    readonly List<(LogLevel Level, string Line)> _lines = new();
    /// <summary>
    /// Kept in a field because the unsubscribe in Dispose must pass the same delegate that was
    /// added.
    /// </summary>
    readonly Action<LogLevel, string> _listener;

    public LevelPatternLoaderTests()
    {
        // WriteAllText does not create folders, so this must exist before the first Write.
        Directory.CreateDirectory(Path.Combine(_root, "set"));
        Log.ToConsole = false;
        _listener = (level, line) => _lines.Add((level, line));
        Log.LineWritten += _listener;
    }

    public void Dispose()
    {
        // Log is static and outlives the test; a listener left behind would keep this instance
        // alive and go on collecting lines from later tests.
        Log.LineWritten -= _listener;
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The name has no extension; "Level_1" is written as set/Level_1.json and loaded as
    /// "set/Level_1".
    /// </summary>
    void Write(string name, string json) => File.WriteAllText(Path.Combine(_root, "set", name + ".json"), json);

    /// <summary>
    /// Covers the lenient side of the format too: a lower-case kind name, a comment, trailing
    /// commas, and a GoldBar and tyres that leave optional values out.
    /// </summary>
    const string Good = """
        {
          // comments and trailing commas are fine in hand-edited files
          "name": "Test Yard", "timeHint": 30, "miniSizeUpgrade": 3, "weaponToUnlockAtTheEol": "Pistol",
          "weapons": [ { "kind": "Grenade", "x": 0.5, "z": -1, "rotY": 30 }, { "kind": "jerrycan", "x": -0.5, "z": 1 } ],
          "props": [ { "prop": "Crate", "x": 1, "z": 1, "scale": 1.5 } ],
          "bonusItems": [ { "item": "GoldBar", "x": 0.3, "z": 0.9 }, { "item": "Coin", "x": -0.3, "z": 0.9, "bonusScore": 12 } ],
          "groups": [
            { "kind": "Bullet", "layout": "ring", "x": 0, "z": 1, "radius": 0.3, "count": 8 },
            { "prop": "Tyre", "layout": "row", "x": 0, "z": -1.5, "count": 3, "spacing": 0.1 },
          ],
        }
        """;

    [Fact]
    public void Load_ReadsEveryEntryAndExpandsGroups()
    {
        Write("Level_1", Good);
        var result = new LevelPatternLoader(_root).Load("set/Level_1");

        Assert.True(result.Success, result.Error);
        var data = result.Data!;
        var p = data.levelTemplate;
        Assert.Equal("Test Yard", p.Name);
        Assert.Equal(3, data.miniSizeUpgrade);
        Assert.Equal(Weapons.Pistol, data.weaponToUnlockAtTheEol);
        // 2 single weapons plus the ring of 8 bullets.
        Assert.Equal(10, p.Weapons.Count);
        Assert.Equal(WeaponType.JerryCan, p.Weapons[1].Type);
        Assert.Equal(8, p.Weapons.Count(w => w.Type == WeaponType.Bullet));
        Assert.All(p.Weapons.Where(w => w.Type == WeaponType.Bullet),
            w => Assert.Equal(0.3f, Vector2.Distance(new(w.Position.X, w.Position.Z), new(0, 1)), 3));
        // The grenade gives 5, the jerry can 20 and the eight bullets 1 each: 33.
        Assert.Equal(5 + 20 + 8 * 1, p.TotalPower);
        // The crate's own 1.5 comes first, then the three tyres of the group, which give no scale
        // and get 1. Single entries therefore precede expanded groups.
        Assert.Equal(new[] { 1.5f, 1f, 1f, 1f }, p.Props.Select(x => x.Scale));
        Assert.Equal(PropKind.Tyre, p.Props[^1].Kind);
        // The gold bar has no bonusScore and falls back to its kind's default, while the coin's
        // explicit 12 replaces the default.
        Assert.Equal(BonusItemModels.DefaultBonusScore(BonusItemKind.GoldBar) + 12, p.TotalBonusCoins);
        Assert.DoesNotContain(_lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Load_OptionalSlideValues_DefaultToSizeOneAndTheFirstWeapon()
    {
        // miniSizeUpgrade is left out and must become 1. The unlock is written as a number, which
        // this field accepts: 9 is Weapons.Nuke.
        Write("Level_2", """{ "name": "Bare", "weapons": [ { "kind": "Bullet", "x": 1, "z": 1 } ], "weaponToUnlockAtTheEol": 9 }""");
        var data = new LevelPatternLoader(_root).Load("set/Level_2").Data!;
        Assert.Equal(1, data.miniSizeUpgrade);
        Assert.Equal(Weapons.Nuke, data.weaponToUnlockAtTheEol);
    }

    /// <summary>
    /// Columns are a label for the test runner, the file's text, and a fragment the error must
    /// contain. A null text means that no file is written at all.
    /// </summary>
    public static TheoryData<string, string?, string> BadFiles => new()
    {
        { "unparsable", "{ \"name\": \"Broken\", \"weapons\": [ { \"kind\": \"Bullet\", ", "not valid JSON" },
        { "unknown kind", """{ "name": "X", "weapons": [ { "kind": "Granade", "x": 1, "z": 1 } ] }""", "unknown weapon kind 'Granade'" },
        { "numeric kind", """{ "name": "X", "weapons": [ { "kind": "3", "x": 1, "z": 1 } ] }""", "unknown weapon kind '3'" },
        { "unknown kind in a group", """{ "name": "X", "groups": [ { "kind": "Laser", "layout": "row", "x": 1, "z": 1, "count": 2 } ] }""", "groups[0]: unknown weapon kind 'Laser'" },
        { "unknown prop", """{ "name": "X", "props": [ { "prop": "Spaceship", "x": 1, "z": 1 } ] }""", "unknown prop 'Spaceship'" },
        { "unknown layout", """{ "name": "X", "groups": [ { "kind": "Bullet", "layout": "spiral", "x": 1, "z": 1, "count": 2 } ] }""", "unknown layout 'spiral'" },
        { "missing position", """{ "name": "X", "weapons": [ { "kind": "Bullet", "x": 1 } ] }""", "weapons[0]: \"z\" is missing" },
        { "bad unlock", """{ "name": "X", "weaponToUnlockAtTheEol": "Bullet" }""", "weaponToUnlockAtTheEol" },
        { "not an object", "[1, 2]", "one JSON object" },
        { "missing", null, "file is missing" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Load_BadFile_FailsWithOneErrorLineNamingTheFile(string _, string? json, string reason)
    {
        // Skipping the write for null leaves the path without a file, which is the "missing" case.
        if (json is not null) Write("Level_5", json);
        var result = new LevelPatternLoader(_root).Load("set/Level_5");

        Assert.False(result.Success);
        Assert.Null(result.Data);
        Assert.Contains(reason, result.Error);
        // Single runs over lines of all levels, so an additional warning or info line would fail
        // this as well as a second error.
        var line = Assert.Single(_lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("set/Level_5", line.Line);
        Assert.Contains(reason, line.Line);
    }

    [Fact]
    public void LoadOrFallback_BrokenPattern_GivesPatternOneOfTheSameSet()
    {
        Write("Level_1", Good);
        Write("Level_7", "{ nope");
        var set = new LevelPatternSet("set", 10);
        var loader = new LevelPatternLoader(_root);

        // Pattern 7 does not parse, so the loader turns to pattern 1 of the same set; ResourcePath
        // shows which file the data came from.
        var result = loader.LoadOrFallback(set, set.PathOf(7));

        Assert.True(result.Success);
        Assert.Equal("set/Level_1", result.Data!.levelTemplate.ResourcePath);
        // The fallback still reports the broken file, exactly once, so the failure is not hidden
        // by the success.
        Assert.Single(_lines, l => l.Level == LogLevel.Error && l.Line.Contains("set/Level_7"));

        // with pattern 1 missing as well, the failure comes back rather than a crash
        File.Delete(Path.Combine(_root, "set", "Level_1.json"));
        Assert.False(loader.LoadOrFallback(set, set.PathOf(7)).Success);
    }
}
