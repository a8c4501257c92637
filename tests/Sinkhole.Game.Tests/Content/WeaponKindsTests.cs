/*
 * Guards the number relations between the weapon enums, the per-kind table and the per-level
 * tables. Much of the code converts between them by adding or subtracting one, so inserting or
 * reordering a kind can shift every later mapping. The first tests pin order, growth and
 * conversions, the parsing test pins which names are accepted, and the rest pin the level targets
 * and the unlock display.
 */
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Tests.Content;

/// <summary>The per-kind table and the per-level tables hold together.</summary>
public class WeaponKindsTests
{
    [Fact]
    public void Table_IsInKindOrder_WithTheProjectilePoolNames()
    {
        // Table position must equal the enum's value, and level is that value plus one: Bullet is
        // 0 with level 1, Nuke is 10 with level 11.
        Assert.Equal(Enum.GetValues<WeaponType>(), WeaponKinds.All.Select(k => k.Type));
        Assert.Equal(new[] { "Bullet", "Shotgun", "Shuriken", "Grenade", "CherryBomb", "Pistol", "Landmine", "SMG", "Jerrycan", "C4", "Nuke" },
            WeaponKinds.All.Select(k => k.weaponTrailTemplate));
        Assert.All(WeaponKinds.All, k => Assert.Equal((int)k.Type + 1, k.level));
    }

    [Fact]
    public void Values_ClimbWithTheKind_AndHoleSizesSitOnTheScaleTable()
    {
        // Score and kill power must rise strictly, while coin value and hole sizes may stay level
        // between neighbours.
        for (int i = 1; i < WeaponKinds.All.Count; i++)
        {
            var (a, b) = (WeaponKinds.All[i - 1], WeaponKinds.All[i]);
            Assert.True(b.CollectibleScore > a.CollectibleScore);
            Assert.True(b.killPower > a.killPower);
            Assert.True(b.collectibleCoinsValue >= a.collectibleCoinsValue);
            Assert.True(b.minHoleSize >= a.minHoleSize);
        }
        // Lists the scales after 0 to 11 size-ups. A minHoleSize that is not among them would open
        // a kind at a size the hole never has exactly; the tolerance covers float sums.
        var reachable = Enumerable.Range(0, 12).Select(WeaponKinds.HoleScaleAfter).ToList();
        Assert.All(WeaponKinds.All, k =>
        {
            Assert.Contains(reachable, s => MathF.Abs(s - k.minHoleSize) < 1e-4f);
            Assert.True(k.minHoleSizeForMagnet >= k.minHoleSize);
            // One entry per skin; the first skin gives no bonus.
            Assert.Equal(3, k.skinPowerPerk.Length);
            Assert.Equal(0f, k.skinPowerPerk[0]);
        });
    }

    [Fact]
    public void UnlockableKinds_MapOneAboveTheirWeaponType()
    {
        // Bullet has no counterpart in Weapons, which is why that enum runs one behind: its value
        // 0 is WeaponType 1.
        Assert.Null(WeaponKinds.Get(WeaponType.Bullet).Unlockable);
        foreach (var w in Enum.GetValues<Weapons>())
        {
            Assert.Equal((int)w + 1, (int)WeaponKinds.ToWeaponType(w));
            // The round trip must return the same weapon, so both directions of the mapping have
            // to change together.
            Assert.Equal(w, WeaponKinds.Get(WeaponKinds.ToWeaponType(w)).Unlockable);
        }
    }

    [Theory]
    [InlineData("Grenade", true, WeaponType.Grenade)]
    [InlineData(" jerrycan ", true, WeaponType.JerryCan)]
    [InlineData("7", false, WeaponType.Bullet)]
    [InlineData("Laser", false, WeaponType.Bullet)]
    [InlineData("", false, WeaponType.Bullet)]
    public void TryParse_TakesNamesOnly(string text, bool ok, WeaponType expected)
    {
        // Surrounding spaces and letter case are ignored, but "7" is refused although
        // Enum.TryParse would accept it as a number. The expected kind matters only in rows that
        // parse.
        Assert.Equal(ok, WeaponKinds.TryParse(text, out var type));
        if (ok) Assert.Equal(expected, type);
    }

    [Fact]
    public void LevelTables_CoverTheLongestSet_AndRiseGently()
    {
        int longest = Sinkhole.Game.Levels.LevelPatternSets.All.Max(s => s.Count);
        // Each level of the longest set needs its own entry.
        Assert.True(LevelTables.powerRequiredList.Length >= longest);
        Assert.Equal(LevelTables.powerRequiredList.Length, LevelTables.eolSectionData.Length);
        for (int i = 1; i < LevelTables.powerRequiredList.Length; i++)
        {
            // The previous entry is the lower bound, so values may repeat but never fall; as
            // percentages they end at 100 at most.
            Assert.InRange(LevelTables.powerRequiredList[i], LevelTables.powerRequiredList[i - 1], 100);
            Assert.InRange(LevelTables.eolSectionData[i], LevelTables.eolSectionData[i - 1], 12);
        }
        Assert.True(GroundMaterials.groundMaterials.Count >= 6);
        Assert.Equal(GroundMaterials.groundMaterials.Count, GroundMaterials.groundMaterials.Select(g => g.Color).Distinct().Count());
    }

    /// <summary>
    /// The total is cut to whole hundreds before the percentage applies: 250 counts as 2 and 99 as
    /// 0, while 1000 at the last entry's 80 gives 10 * 80. The tutorial skips this, so 46 stays 46.
    /// </summary>
    [Theory]
    [InlineData(6, 250, false, 124)] // 62 % of the whole hundreds: 62 * 2
    [InlineData(1, 99, false, 0)]
    [InlineData(3, 46, true, 46)]     // the tutorial asks for everything
    [InlineData(40, 1000, false, 800)] // past the table: the last entry
    public void PowerTarget_UsesWholeHundreds(int levelIndex, int total, bool tutorial, int expected)
        => Assert.Equal(expected, LevelTables.PowerTarget(levelIndex, total, tutorial));

    [Fact]
    public void UnlockDisplay_PreviewsTheNextWeaponByLevel()
    {
        // The first preview has its own field; the list then starts at WeaponType 2, so slot 0
        // shows 2 and slot 8 shows 10, the Nuke.
        Assert.Equal(new UnlockWeaponSlot(WeaponType.ShotgunShell, 1), UnlockWeaponSprites.level0_unlockWeaponSprites);
        var slots = UnlockWeaponSprites.unlockWeaponSprites;
        Assert.Equal(9, slots.Count);
        for (int slot = 0; slot < slots.Count; slot++)
            Assert.Equal(new UnlockWeaponSlot((WeaponType)(slot + 2), slot + 2), slots[slot]);
    }
}
