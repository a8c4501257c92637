using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Scenes;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Levels;

/// <summary>
/// Builds the level side of the game scene: the level manager with its tables, the level menu's custom-level
/// seam, the environment with its sky sprites, the weapon size checker, the weapon panel of the end-of-level
/// phase and the "next weapon" display, and wires them into the session controller.
/// </summary>
public static class LevelSetup
{
    /// <summary>Number of slots of the "next weapon" display.</summary>
    public static int UnlockSlots => UnlockWeaponSprites.unlockWeaponSprites.Count;

    /// <summary>Builds and wires everything; runs after the world and the HUD are built.</summary>
    public static void Build(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        var loop = Runtime.Loop;
        var builder = ModelBuilder.For(loop);
        // icons of all three looks now, once per run, so no later frame pays for them
        foreach (var set in WeaponSpriteSets.All) builder.WeaponSpriteSet(set.Name);

        gm.weaponData = Enum.GetValues<WeaponType>().Select(t => new WeaponData(t, ModelBuilder.WeaponTemplatePath(t))).ToArray();

        // the level manager
        var lmObj = new SceneObject("LevelManager", ctx.World.Transform);
        var lm = lmObj.AddComponent<LevelManager>();
        lm.groundMaterials = GroundMaterials.groundMaterials.Select(g => new Material("Ground " + g.Name, g.Color)).ToList();
        lm.eolSectionData = (int[])LevelTables.eolSectionData.Clone();
        lm.levelLabel = ctx.LevelLabel;
        lm.levelAttemptLabel = ctx.AttemptLabel;
        lm.bestAttackPowerValue = ctx.BestAttackPowerValue;
        ApplyTestHook(loop, lm);
        gm.levelManager = lm;

        gm.levelMenuManager = LevelMenuSetup.Build(ctx);

        gm.environmentHandler = BuildEnvironment(ctx);

        var checker = new SceneObject("WeaponSizeChecker", ctx.Root.Transform).AddComponent<WeaponSizeChecker>();
        foreach (WeaponType type in Enum.GetValues<WeaponType>())
            checker._weaponRefs.Add(new WeaponRefs
            {
                weaponName = ModelBuilder.WeaponObjectName(type),
                minHoleSizeRequired = WeaponKinds.Get(type).minHoleSize,
                weaponMats = builder.MaterialsOf(type)
                    .Select(m => new WeaponMats { mat = m, activeTex = builder.ActiveTexture, inactiveTex = builder.InactiveTexture }).ToList(),
            });
        gm.weaponSizeChecker = checker;

        if (ctx.HudCanvas != null)
        {
            BuildWeaponPanel(ctx.HudCanvas, gm);
            BuildUnlockDisplay(ctx.HudCanvas, gm);
        }

        // seams of the session controller and its finish sequence
    }

    // "--level N" starts a tester at saved level N: the first game scene of the run takes it, later attempts
    // advance normally.
    static void ApplyTestHook(GameLoop loop, LevelManager lm)
    {
        var options = loop.Services.Find<LaunchOptions>();
        if (options == null || options.Level < 0) return;
        var hook = loop.Services.Find<LevelTestHook>();
        if (hook == null) loop.Services.Set(hook = new LevelTestHook());
        if (hook.Used) return;
        hook.Used = true;
        lm.shouldTestLevels = true;
        lm.testLevel = options.Level;
    }

    static EnvironmentHandler BuildEnvironment(GameSceneContext ctx)
    {
        var obj = new SceneObject("Environment", ctx.World.Transform);
        var env = obj.AddComponent<EnvironmentHandler>();
        foreach (var theme in EnvironmentThemes._environmentOptions)
        {
            var sky = new Material("Sky " + theme.Name, Color4.White, lit: false)
            {
                Fogged = false,
                ReceiveShadows = false,
                MainTexture = Gradient(theme.SkyTop, theme.SkyBottom),
            };
            env._environmentOptions.Add(new EnvironmentData { material = sky, fogColor = theme.FogColor, theme = theme });
        }
        // a wide backdrop beyond the far end of the field and one behind the fight's camera
        AddSky(ctx, env, "SkyFar", new Vector3(0f, 3.2f, 13f), 0f, new Vector2(48f, 16f));
        AddSky(ctx, env, "SkyBack", new Vector3(0f, 3.2f, -13f), 180f, new Vector2(48f, 16f));
        return env;
    }

    static void AddSky(GameSceneContext ctx, EnvironmentHandler env, string name, Vector3 at, float yaw, Vector2 size)
    {
        var o = new SceneObject(name, ctx.World.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var s = o.AddComponent<SpriteRenderer>();
        s.Size = size;
        env._skySprites.Add(s);
    }

    static Texture Gradient(Color4 top, Color4 bottom)
    {
        const int h = 64;
        var rgba = new byte[h * 4];
        for (int y = 0; y < h; y++)
        {
            float t = y / (h - 1f);
            rgba[y * 4] = (byte)(255 * (top.R + (bottom.R - top.R) * t));
            rgba[y * 4 + 1] = (byte)(255 * (top.G + (bottom.G - top.G) * t));
            rgba[y * 4 + 2] = (byte)(255 * (top.B + (bottom.B - top.B) * t));
            rgba[y * 4 + 3] = 255;
        }
        return new Texture("SkyGradient", 1, h, rgba);
    }

    /// <summary>Child index of a weapon button's lock cover.</summary>
    public const int LockCoverIndex = 4;

    static readonly Color4 ButtonColor = Color4.Hex("#2B3A55"), BadgeColor = Color4.Hex("#FF5A36"), LockColor = new(0.08f, 0.1f, 0.16f, 0.78f);

    // Eleven buttons, one per kind, packed in a grid of six so hidden kinds leave no gaps. Children of each:
    // 0 icon, 1 count badge, 2 count label, 3 hold highlight, 4 lock cover.
    static void BuildWeaponPanel(SceneObject hud, GameManager gm)
    {
        var panel = Rect(hud, "WeaponsPanel", Bottom, new Vector2(0, 150), new Vector2(1060, 360), new Vector2(0.5f, 0f));
        var layout = panel.AddComponent<UiLayout>();
        layout.Kind = LayoutKind.Grid;
        layout.Columns = 6;
        layout.CellSize = new Vector2(160, 160);
        layout.Spacing = new Vector2(14, 20);
        var icons = Runtime.Resources.Load<SpriteSet>(WeaponSpriteSets.Default.Name);
        for (int i = 0; i < GameManager.WeaponKindCount; i++)
        {
            var bg = Card(panel, "WeaponButton_" + (WeaponType)i, TopLeft, Vector2.Zero, new Vector2(160, 160), ButtonColor, 36f);
            var button = bg.SceneObject.AddComponent<UiButton>();
            button.TargetGraphic = bg;
            button.Interactable = false;
            var icon = Image(bg.SceneObject, "Icon", Center, new Vector2(0, 6), new Vector2(128, 128), Color4.White, icons?[i]);
            icon.PreserveAspect = true;
            Image(bg.SceneObject, "CountBadge", TopRight, new Vector2(-16, -16), new Vector2(58, 58), BadgeColor, UiArt.Circle);
            var count = Label(bg.SceneObject, "Count", "0", TopRight, new Vector2(-16, -16), new Vector2(58, 58), 32f);
            count.UseCounterFont = true;
            var glow = Image(bg.SceneObject, "Highlight", Center, Vector2.Zero, new Vector2(176, 176), new Color4(1f, 0.9f, 0.4f, 0.6f), UiArt.Glow);
            glow.SceneObject.SetActive(false);
            var cover = Image(bg.SceneObject, "Lock", Center, Vector2.Zero, new Vector2(160, 160), LockColor, raycast: true);
            cover.CornerRadius = 36f;
            UiDecoration.On(cover.SceneObject, "a locked slot's cover hides the slot on purpose");
            Image(cover.SceneObject, "LockIcon", Center, Vector2.Zero, new Vector2(72, 72), new Color4(1, 1, 1, 0.9f), UiArt.Lock);
            gm.weaponButtons.Add(button);
            gm.weaponCount.Add(count);
            gm.weaponButtonIcons.Add(icon);
        }
        if (icons != null) Runtime.Resources.Release(WeaponSpriteSets.Default.Name);
        panel.SetActive(false);
        gm.weaponsPanel = panel;
    }

    // The home screen's "next weapon" card: one image per slot (the level manager shows the right one).
    static void BuildUnlockDisplay(SceneObject hud, GameManager gm)
    {
        var card = Card(hud, "NextWeapon", Left, new Vector2(40, 120), new Vector2(230, 270), new Color4(0.08f, 0.1f, 0.16f, 0.55f), 36f);
        card.RaycastTarget = false;
        card.Rect.Pivot = new Vector2(0f, 0.5f);
        LocLabel(card.SceneObject, "Title", "NextWeapon", Top, new Vector2(0, -34), new Vector2(220, 50), 28f);
        for (int slot = 0; slot < UnlockSlots; slot++)
        {
            var img = Image(card.SceneObject, "Slot" + slot, Center, new Vector2(0, -22), new Vector2(170, 170), Color4.White);
            img.PreserveAspect = true;
            img.SceneObject.SetActive(false);
            gm.unlockWeaponSprites.Add(img);
        }
        var tutorial = Image(card.SceneObject, "Level0Slot", Center, new Vector2(0, -22), new Vector2(170, 170), Color4.White);
        tutorial.PreserveAspect = true;
        tutorial.SceneObject.SetActive(false);
        gm.level0_unlockWeaponSprites = tutorial;
        card.SceneObject.SetActive(false);
        gm.objectsToDisable.Add(card.SceneObject);
    }
}
