/*
 * Covers weapons inside a running game scene: how they enter and leave the manager's lists, what
 * target their power adds up to, how the hole's size changes their textures, and how buttons,
 * skins and spawners treat each kind. Home brings a host to the home screen, and Spawn then
 * creates weapons from their templates, so a host must be running first. Several tests overwrite
 * fields of the live managers; each scene test has its own host, so these changes do not carry
 * over.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Levels;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Levels;

/// <summary>Weapons in the game scene: the registry by name, the attack target, the size check, the buttons, skins and spawners.</summary>
public class WeaponTests
{
    static GameTestHost Home(int savedLevel = 2, params string[] args)
    {
        var t = new GameTestHost(args);
        SaveManager.SaveInt("level", savedLevel);
        Assert.True(t.RunToHomeScreen());
        return t;
    }

    /// <summary>
    /// Goes through the runtime's resource loader like the game does, so the weapon arrives with
    /// its model, skins and battle pose, and registers itself with the current GameManager.
    /// </summary>
    static Weapon Spawn(WeaponType type, Transform? parent = null)
        => Runtime.Resources.Instantiate(ModelBuilder.WeaponTemplatePath(type), parent)!.GetComponent<Weapon>()!;

    [Fact]
    public void AttackTarget_IsTheListShareOfTheWholeHundreds()
    {
        using var t = Home();
        var gm = t.Gm!;
        var lm = gm.levelManager!;
        var root = new SceneObject("Fixture", lm.Transform);
        for (int i = 0; i < 5; i++) Spawn(WeaponType.Nuke, root.Transform); // 5 × 50 = 250
        Spawn(WeaponType.Nuke, root.Transform).SceneObject.SetActive(false); // inactive: not counted
        // The hand-made root takes the place of the spawned level, and the list is cleared, so the
        // level's own weapons do not enter the sum.
        lm.spawnedLevelPattern = root.Transform;
        lm.weapons.Clear();
        lm.levelIndex = 3;
        // Level index 3 reads the third entry, 60: the 250 power has two whole hundreds, so the
        // target is 2 × 60 = 120.
        gm.powerRequiredList = new[] { 45, 50, 60, 70 };
        lm.FetchAllActiveWeapons();
        Assert.Equal(250, gm.maxLevelPower);
        Assert.Equal(120, gm.powerRequiredForThisLevel);
        Assert.Equal(120, gm.attackPowerSlider!.MaxValue);
        Assert.Equal(5, lm.weapons.Count);
        Assert.Equal(5, lm.totalWeapons.Count);
        // Two separate lists are needed: a weapon taken from one must not vanish from the list of
        // everything the level started with.
        Assert.NotSame(lm.weapons, lm.totalWeapons);
    }

    [Fact]
    public void BestScoreBar_ShowsTheRunnerBest_OnlyWhenThereIsOne()
    {
        using (var t = Home())
            Assert.False(t.Gm!.bestAttackPowerSlider!.SceneObject.ActiveSelf);
        // The best score must be stored before the scene builds its bars, which Home has no
        // parameter for.
        using (var t = new GameTestHost())
        {
            SaveManager.SaveInt("level", 2);
            SaveManager.SaveInt("BestScoreValue", 37);
            Assert.True(t.RunToHomeScreen());
            var gm = t.Gm!;
            var bar = gm.bestAttackPowerSlider!;
            Assert.True(bar.SceneObject.ActiveSelf);
            Assert.Equal(37, bar.Value);
            Assert.Equal(gm.powerRequiredForThisLevel, bar.MaxValue);
            Assert.Equal("<sprite=1> 37", gm.levelManager!.bestAttackPowerValue!.Text);
        }
    }

    [Fact]
    public void WeaponsOfOneKind_ShareOneList_AndLeaveItWhenDisabledOrSwallowed()
    {
        using var t = Home();
        var gm = t.Gm!;
        // Drops the entries of the level's own weapons, so that only those spawned below are
        // counted.
        gm.weaponsOnLevel.Clear();
        var a = Spawn(WeaponType.Grenade);
        var b = Spawn(WeaponType.Grenade);
        var other = Spawn(WeaponType.Pistol);
        string name = a.KindName;
        Assert.Equal("Grenade", name);
        Assert.Equal(new[] { a, b }, gm.weaponsOnLevel[name]);
        Assert.Single(gm.weaponsOnLevel["Pistol"]);

        // Deactivating takes the weapon off the list and activating puts it back at the end. The
        // count of 2 also rules out a second entry for the same weapon.
        a.SceneObject.SetActive(false);
        Assert.Equal(new[] { b }, gm.weaponsOnLevel[name]);
        a.SceneObject.SetActive(true);
        Assert.Equal(2, gm.weaponsOnLevel[name].Count); // back, once

        b.Transform.LocalPosition = new Vector3(0.3f, 0f, 0.4f);
        // Gives the model the position and angles of the battle pose and deactivates the weapon,
        // which takes it off the list as any disabling does.
        b.AlignForBattle();
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(new[] { a }, gm.weaponsOnLevel[name]);
        Assert.Equal(b.battleTransform!.LocalPosition, b.model!.LocalPosition);
        Assert.Equal(b.battleTransform.LocalEulerAngles, b.model.LocalEulerAngles);

        SceneObject.DestroyImmediate(a.SceneObject);
        Assert.Empty(gm.weaponsOnLevel[name]);
        Assert.True(gm.weaponsOnLevel.ContainsKey(name)); // the kind stays in the map
        Assert.NotNull(other);
    }

    [Theory]
    [InlineData(1, "Bullet")]
    [InlineData(10, "C4")]
    [InlineData(11, "Nuke")]
    // a level outside the kinds keeps the enum's number form
    [InlineData(0, "-1")]
    [InlineData(12, "11")]
    public void KindName_IsTheKindsEnumName(int level, string name)
    {
        // Made without a scene, since the name depends on level alone. The level is the enum value
        // plus one: level 1 is value 0, Bullet.
        var w = new Weapon { level = level };
        Assert.Equal(name, w.KindName);
        Assert.Equal(((WeaponType)(level - 1)).ToString(), w.KindName);
    }

    [Fact]
    public void SizeCheck_GreysKindsTooBigForTheHole_NeverOnTheTutorial_AndRestoresWhenDestroyed()
    {
        // The tutorial runs in its own host, disposed before the second one starts. Even a hole of
        // 0.01 must leave the materials of all kinds with the active texture.
        using (var tutorial = new GameTestHost("--tutorial"))
        {
            Assert.True(tutorial.RunToHomeScreen());
            Assert.True(tutorial.Gm!.isLevel0);
            var b = ModelBuilder.For(tutorial.Host.Loop);
            tutorial.Gm.weaponSizeChecker!.CheckWeaponStatus(0.01f);
            Assert.All(Enum.GetValues<WeaponType>().SelectMany(b.MaterialsOf), m => Assert.Same(b.ActiveTexture, m.MainTexture));
        }

        using var t = Home();
        var gm = t.Gm!;
        var builder = ModelBuilder.For(t.Host.Loop);
        var checker = gm.weaponSizeChecker!;
        var nuke = builder.MaterialsOf(WeaponType.Nuke);
        var bullet = builder.MaterialsOf(WeaponType.Bullet);
        Assert.True(nuke.Count >= 3, "every look of a kind has its materials");
        // the level opens with the starting hole's view of the kinds
        Assert.All(nuke, m => Assert.Same(builder.InactiveTexture, m.MainTexture));
        Assert.All(bullet, m => Assert.Same(builder.ActiveTexture, m.MainTexture));

        checker.CheckWeaponStatus(0.16f);
        Assert.All(nuke, m => Assert.Same(builder.InactiveTexture, m.MainTexture));
        Assert.All(bullet, m => Assert.Same(builder.ActiveTexture, m.MainTexture));
        // a spawned nuke shares those materials
        var spawned = Spawn(WeaponType.Nuke);
        // Inactive objects are included because the skins that are not shown are switched off, and
        // their renderers must carry the greyed materials as well.
        var renderers = spawned.SceneObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(includeInactive: true);
        Assert.All(renderers, r => Assert.Same(builder.InactiveTexture, r.SharedMaterial!.MainTexture));

        // The limit is inclusive: a hole of exactly the minimum size already counts as big enough.
        checker.CheckWeaponStatus(WeaponKinds.Get(WeaponType.Nuke).minHoleSize);
        Assert.All(nuke, m => Assert.Same(builder.ActiveTexture, m.MainTexture));

        // Shrinks the hole first, so that the nuke is grey again and destroying the checker has
        // something to restore. The materials are shared, and without this reset they would stay
        // grey.
        checker.CheckWeaponStatus(0.12f);
        SceneObject.DestroyImmediate(checker.SceneObject);
        Assert.All(nuke, m => Assert.Same(builder.ActiveTexture, m.MainTexture));
    }

    [Fact]
    public void WeaponButtons_UnlockOnlyTheSwallowedKinds_AndCountThem()
    {
        using var t = Home();
        var gm = t.Gm!;
        Assert.Equal(GameManager.WeaponKindCount, gm.weaponButtons.Count);
        Assert.False(gm.weaponsPanel!.ActiveSelf);
        // The argument is the one-based weapon level, hence the + 1, while the counters and
        // buttons are indexed by the enum value itself. Each call counts one swallowed weapon.
        gm.WeaponsOfEachType((int)WeaponType.Grenade + 1);
        gm.WeaponsOfEachType((int)WeaponType.Grenade + 1);
        gm.WeaponsOfEachType((int)WeaponType.Bullet + 1);
        Assert.Equal("2", gm.weaponCount[(int)WeaponType.Grenade].Text);
        Assert.Equal("1", gm.weaponCount[(int)WeaponType.Bullet].Text);
        Assert.Equal("0", gm.weaponCount[(int)WeaponType.Nuke].Text);

        // The panel stays hidden until this call, which also unlocks the buttons whose count is
        // above zero: here Grenade with 2 and Bullet with 1.
        gm.EnableWeaponsButtons();
        Assert.True(gm.weaponsPanel.ActiveSelf);
        for (int i = 0; i < gm.weaponButtons.Count; i++)
        {
            var button = gm.weaponButtons[i];
            bool swallowed = i == (int)WeaponType.Grenade || i == (int)WeaponType.Bullet;
            Assert.Equal(swallowed, button.Interactable);
            // The lock cover is found by its child position; the name check on the next line
            // catches a change in the order of the children.
            var cover = button.Transform.GetChild(LevelSetup.LockCoverIndex).SceneObject;
            Assert.Equal("Lock", cover.Name);
            Assert.Equal(!swallowed, cover.ActiveSelf);
        }

        // the icons show the default weapon skin
        var standard = Runtime.Resources.Load<Engine.UI.SpriteSet>(Sinkhole.Game.Content.Tables.WeaponSpriteSets.ForSkinIndex(0)!.Name)!;
        Assert.Same(standard[(int)WeaponType.Grenade], gm.weaponButtonIcons[(int)WeaponType.Grenade].Sprite);
    }

    [Fact]
    public void Skins_ShowOneLook_AndThePerkOfTheShownSkin()
    {
        using var t = Home();
        var w = Spawn(WeaponType.JerryCan);
        Assert.Equal(3, w._skins.Count);
        Assert.Equal(new[] { true, false, false }, w._skins.Select(s => s.ActiveSelf));
        // The order of the cases matters, because one weapon goes through them all. An index of -1
        // or 9 changes no skin, so 9 still shows the second skin set by the case before it. The
        // perk is looked up separately: above the table it takes the last value, 30, below it
        // gives 0.
        var cases = new (int index, bool[] shown, float perk)[]
        {
            (2, new[] { false, false, true }, 30f),
            (3, new[] { false, false, false }, 30f),  // the count hides every skin; perk index clamped
            (-1, new[] { false, false, false }, 0f),  // out of range: only the index is stored
            (1, new[] { false, true, false }, 15f),
            (9, new[] { false, true, false }, 30f),
        };
        foreach (var (index, shown, perk) in cases)
        {
            w.AssignSkin(index);
            Assert.Equal(index, w._currentSkinIndex);
            Assert.Equal(shown, w._skins.Select(s => s.ActiveSelf));
            Assert.Equal(perk, w.FetchSkinPowerPerk());
        }
        // An empty perk table gives 0 and does not fail on the index.
        w.skinPowerPerk = Array.Empty<float>();
        Assert.Equal(0f, w.FetchSkinPowerPerk());

        // UpdateSkin reaches every weapon of that kind the level started with
        var gm = t.Gm!;
        var kind = gm.levelManager!.totalWeapons[0];
        gm.UpdateSkin(kind.level, 2);
        // The change is limited to the chosen kind: weapons of other kinds keep skin 0.
        Assert.All(gm.levelManager.totalWeapons, x => Assert.Equal(x.level == kind.level ? 2 : 0, x._currentSkinIndex));
    }

    /// <summary>
    /// The scale depends on the progression flag and the kind together. With the flag off the
    /// pistol keeps its full size; with it on, some kinds shrink by their own factor while the
    /// shotgun shell stays at 1.
    /// </summary>
    [Theory]
    [InlineData(false, WeaponType.Pistol, 1f)]
    [InlineData(true, WeaponType.Pistol, 0.645f)]
    [InlineData(true, WeaponType.ShotgunShell, 1f)]
    [InlineData(true, WeaponType.Nuke, 0.975f)]
    public void Spawner_PlacesTheKindsTemplate_ShrunkOnlyInTheNewSizesProgression(bool newSizes, WeaponType type, float factor)
    {
        using var t = Home();
        var gm = t.Gm!;
        Assert.Equal(ModelBuilder.WeaponTemplatePath(type), gm.FetchWeaponByType(type));
        // Switched after the level has loaded, so it affects only the spawner created below.
        ABTest.instance!.newItemsSizesProgression = newSizes;
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(0.5f, 0f, 0.5f);
        var marker = new SceneObject("Marker", parent.Transform);
        // The marker stays inactive until the spawner's type is set, because the weapon is spawned
        // on activation and takes the type the spawner has at that moment.
        marker.SetActive(false);
        marker.Transform.LocalPosition = new Vector3(0.2f, 0f, -0.3f);
        marker.Transform.LocalEulerAngles = new Vector3(0f, 40f, 0f);
        var spawner = marker.AddComponent<WeaponSpawner>();
        spawner.type = type;
        marker.SetActive(true);
        var w = spawner.Spawned!.GetComponent<Weapon>()!;
        Assert.Equal(type, w.Type);
        // The weapon becomes a sibling of the marker, not its child, yet must take over the
        // marker's place and its 40 degree turn.
        Assert.Same(parent.Transform, w.Transform.Parent);
        Assert.True(Vector3.Distance(marker.Transform.Position, w.Transform.Position) < 1e-5f);
        Assert.True(MathF.Abs(40f - w.Transform.EulerAngles.Y) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(factor), w.Transform.LocalScale) < 1e-5f);
    }
}
