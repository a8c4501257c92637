/*
 * Checks the built models against the tables that the game measures them by. Weapon models are
 * compared with their kind's size band and hole size, and palettes are compared for distinct main
 * colours. Props and bonus items share one set of ground and size limits. The last two tests cover
 * arena scenery, which must keep clear of the fight ground, and sprite sets, whose icons must
 * reuse the weapon models.
 */
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Tests.Content;

/// <summary>Every model recipe exists, rests on the ground and fits the hole it is meant for.</summary>
public class ModelRecipeTests
{
    /// <summary>
    /// Crosses each kind with each look by reading the enums, so a newly added value is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<WeaponType, ModelLook> KindsAndLooks()
    {
        var data = new TheoryData<WeaponType, ModelLook>();
        foreach (var t in Enum.GetValues<WeaponType>())
            foreach (var l in Enum.GetValues<ModelLook>())
                data.Add(t, l);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAndLooks))]
    public void WeaponModel_FitsItsSizeBandAndItsHole(WeaponType type, ModelLook look)
    {
        var kind = WeaponKinds.Get(type);
        var model = WeaponModels.Get(type, look);

        Assert.Equal(WeaponModels.TemplateName(type, look), model.Name);
        // The band belongs to the kind, not the look, so all looks of a weapon must stay within
        // the same limits.
        Assert.InRange(model.LargestDimension, kind.MinModelSize, kind.MaxModelSize);
        // the opening's diameter equals the hole's scale: the footprint must pass through it at minHoleSize
        Assert.True(MathF.Max(model.Size.X, model.Size.Z) < kind.minHoleSize,
            $"{model.Name} footprint {model.Size} does not fit a {kind.minHoleSize} hole");
        // resting on the ground, not floating or sunk (rims and bands may dip a millimetre)
        Assert.InRange(model.BoundsMin.Y, -0.0015f, 0.0005f);
    }

    [Fact]
    public void WeaponSizes_SmallKindsFitTheSmallestHole_BigOnesNeedGrowth()
    {
        foreach (var t in new[] { WeaponType.Bullet, WeaponType.ShotgunShell, WeaponType.Shuriken })
            Assert.True(WeaponModels.Get(t, ModelLook.Default).LargestDimension < 0.06f);
        // Larger than the first hole scale in at least one dimension. Combined with the upper
        // limit for the small kinds above, this keeps the size difference visible to the player.
        foreach (var t in new[] { WeaponType.JerryCan, WeaponType.C4, WeaponType.Nuke })
            Assert.True(WeaponModels.Get(t, ModelLook.Default).LargestDimension > WeaponKinds.HoleScales[0]);
    }

    [Fact]
    public void Looks_OfAKind_DifferInTheirDominantColour_AndKindsDifferFromEachOther()
    {
        foreach (var t in Enum.GetValues<WeaponType>())
        {
            // Main is the dominant colour of a palette; three distinct values mean that no two
            // looks of a weapon share it.
            var mains = Enum.GetValues<ModelLook>().Select(l => WeaponModels.PaletteOf(t, l).Main).ToList();
            Assert.Equal(3, mains.Distinct().Count());
        }
        // kinds that share a hole size stand side by side on a field: their default bodies must not match
        foreach (var group in Enum.GetValues<WeaponType>().GroupBy(t => WeaponKinds.Get(t).minHoleSize))
            Assert.Equal(group.Count(), group.Select(t => WeaponModels.PaletteOf(t, ModelLook.Default).Main).Distinct().Count());
    }

    [Fact]
    public void PropsAndCoinItems_RestOnTheGroundAtToySize()
    {
        // Joined into one sequence because props and bonus items must meet the same limits.
        var recipes = Enum.GetValues<PropKind>().Select(PropModels.Get)
            .Concat(Enum.GetValues<BonusItemKind>().Select(BonusItemModels.Get));
        Assert.All(recipes, r =>
        {
            // An empty recipe has no meaningful bounds, so this comes before the checks that
            // measure them.
            Assert.NotEmpty(r.Parts);
            Assert.InRange(r.BoundsMin.Y, -0.0015f, 0.0005f);
            Assert.InRange(r.LargestDimension, 0.03f, 0.26f);
            Assert.All(r.Parts, p => Assert.True(p.Color.A > 0, $"{r.Name} has an unset colour"));
            // The collider must be as large as the visible model, or contact would not match what
            // is drawn.
            Assert.Equal(r.Size, r.Collider.Size);
        });
    }

    [Fact]
    public void ArenaScenery_UsesKnownPropsAroundTheFightGround()
    {
        Assert.True(EnvironmentThemes._environmentOptions.Count >= 4);
        Assert.All(EnvironmentThemes._environmentOptions, theme =>
        {
            Assert.NotEmpty(theme.Props);
            // Distance is taken from the origin in the ground plane, ignoring height. A prop at
            // ArenaRadius or beyond passes, with 0.01 of slack for rounding.
            Assert.All(theme.Props, p => Assert.True(new System.Numerics.Vector2(p.Position.X, p.Position.Z).Length() >= EnvironmentThemes.ArenaRadius - 0.01f));
        });
    }

    [Fact]
    public void SpriteSets_RenderEachIconFromTheMatchingLook()
    {
        Assert.Equal(new[] { "SpriteSets/SpriteSet_Weapons_Default", "SpriteSets/SpriteSet_Weapons_Realistic", "SpriteSets/SpriteSet_Weapons_Crazy" },
            WeaponSpriteSets.All.Select(s => s.Name));
        for (int skin = 0; skin < 3; skin++)
        {
            // The skin index and the ModelLook value are the same number, which the cast below
            // relies on; reordering either one breaks the pairing.
            var set = WeaponSpriteSets.ForSkinIndex(skin)!;
            Assert.Equal(11, set.Count);
            // Same compares references: the icon must use the very model instance that
            // WeaponModels hands out, not an equal copy.
            Assert.Same(WeaponModels.Get(WeaponType.C4, (ModelLook)skin), set.IconModel((int)WeaponType.C4));
        }
        // Valid indexes are 0 to 2; the next one gives null instead of throwing.
        Assert.Null(WeaponSpriteSets.ForSkinIndex(3));
    }
}
