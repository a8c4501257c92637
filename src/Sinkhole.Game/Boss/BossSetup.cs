/*
 * Assembles the boss fight's objects and hands references to them to the BossBattle component, the
 * GameManager and the desktop input. Build registers the giant models and projectile items first,
 * creates the component, then places the anchors, the floor and the scene's own giant. Private
 * builders add the coins, the fight HUD, the unlock panel, the boss offer and the banners, filling
 * fields on the battle or the GameManager as they go. Button handlers are bound to those two
 * objects during the build, so both must exist by then. The panels start hidden, and the stored
 * references are the way to show them.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Boss;

/// <summary>
/// Builds the boss fight of the game scene: the fight's anchors on the player's hole, the floor, the giants
/// as templates and the scene's own giant, the projectile pool items, the fight HUD, the unlock panel, the
/// boss-level offer and the two banners, and hands the finish sequence its boss hand-over. The systems
/// built later reach the fight in <see cref="BossWiring"/>.
/// </summary>
public static class BossSetup
{
    /// <summary>
    /// Static, so the synthesised clip outlives a single build and a later build reuses it.
    /// </summary>
    static AudioClip? _stomp;

    /// <summary>Builds everything and wires <c>gm.bossBattleManager</c>.</summary>
    public static BossBattle Build(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        if (ABTest.instance != null) ABTest.instance.boss_battle_needs_rv = true;
        BossAutoplayBrain.Install();

        // Mixes a sine sweep falling from 150 to 38 with a short smoothed noise burst. It is
        // synthesised only while the field is null, and it has to be ready before the giant models
        // are registered with it on the next step.
        _stomp ??= ClipSynth.Mix("boss_stomp", 0.9f,
            (ClipSynth.Sweep("boss_stomp.low", 150f, 38f, 0.45f, Waveform.Sine, new Envelope(0.003f, 0.15f, 0.5f, 0.2f)), 0f, 1f),
            (ClipSynth.Noise("boss_stomp.dust", 0.3f, new Envelope(0.002f, 0.1f, 0.3f, 0.15f), smoothing: 0.7f), 0f, 0.5f));
        // Registration precedes the Instantiate call further down, which asks the same Resources
        // for the giant under GiantModels.Folder + "1".
        GiantModels.Register(Runtime.Resources, _stomp);
        ProjectileItems.Register(Runtime.Pool);

        var root = new SceneObject("BossBattle", ctx.World.Transform);
        var battle = root.AddComponent<BossBattle>();
        gm.bossBattleManager = battle;
        battle.gm = gm;
        // Set before the HUD is built, because BuildFightHud copies this attempt into the weapon
        // buttons.
        battle.attempt = ctx.Attempt;

        // the fight hangs under the player's hole: its anchors ride on the hole's visuals
        battle.hole = gm.pc;
        // Without a player or its visuals, the anchors fall back to the fight's own root, so they
        // still get a parent but no longer follow the hole.
        var hole = gm.pc?.visuals ?? root.Transform;

        var camPos = new SceneObject("CamPosition", hole);
        camPos.Transform.LocalPosition = BossTables.CamPosition;
        camPos.Transform.LocalEulerAngles = BossTables.CamAngles;
        battle._camPosition = camPos.Transform;
        battle._gameCamera = ctx.CameraObject.GetComponent<Camera>();
        var spawn = new SceneObject("WeaponSpawnPoint", hole);
        spawn.Transform.LocalPosition = BossTables.WeaponSpawnPoint;
        battle._weaponSpawnPoint = spawn.Transform;

        // The giant's branch hangs under the fight's root, not under the hole, so moving the hole
        // shifts the camera, weapon and walk anchors but leaves the giant's spawn point in place.
        var boss = new SceneObject("Boss", root.Transform);
        boss.SetActive(false);
        var bossSpawn = new SceneObject("BossSpawnPoint", boss.Transform);
        battle._boss = boss;
        battle._bossSpawnPoint = bossSpawn.Transform;
        // Makes one anchor per table entry and keeps the table's order, so index i here is
        // BossTables.WalkTargets[i]. The positions are local to the hole, which makes the giant's
        // path relative to wherever the hole stands.
        battle._bossWalkTargets = Array.ConvertAll(BossTables.WalkTargets, p =>
        {
            var o = new SceneObject("WalkTarget", hole);
            o.Transform.LocalPosition = p;
            return o.Transform;
        });

        var floor = new SceneObject("FightFloor", root.Transform);
        // The box is 0.5 high and centred at -0.25, so its top face lies at height 0. Along z it
        // reaches from 2 - 9 = -7 to 2 + 9 = 11, and along x from -7 to 7. Change the height and
        // the centre together to keep the top at 0.
        floor.Transform.Position = new Vector3(0, -0.25f, 2f);
        floor.Layer = GameLayers.Ground; // items switched to physics must fall through it into the hole
        var fc = floor.AddComponent<BoxCollider>();
        fc.Size = new Vector3(14f, 0.5f, 18f);
        battle._floorCollider = fc;

        BuildCoinContent(battle, root);

        // With no attack power slider, the holder stays unset.
        if (gm.attackPowerSlider != null) battle._progressBarHolder = gm.attackPowerSlider.SceneObject.GetComponent<UiRect>();

        // the scene's own giant, hidden until a fight needs it: it fights whenever no other model is loaded
        var first = Runtime.Resources.Instantiate(GiantModels.Folder + "1", bossSpawn.Transform);
        // A missing model leaves the battle without boss references and the build carries on. When
        // there is one, the references are assigned before AdoptBossRefs runs, and the giant is
        // hidden last.
        if (first != null)
        {
            battle._bossRefs = first.GetComponent<BossReferences>();
            battle.AdoptBossRefs();
            first.SetActive(false);
        }

        // The scene root takes the panels when there is no separate panel canvas.
        var panels = ctx.PanelCanvas ?? ctx.Root;
        BuildFightHud(battle, panels);
        // Has to follow BuildFightHud, which assigns weaponPanel. The cast ties desktop input to
        // BossWeaponButtons itself: another IBossWeaponPanel implementation would throw here, and
        // so would a context without DesktopInput.
        ctx.DesktopInput!.bossWeapons = (BossWeaponButtons)battle.weaponPanel!;
        BuildUnlockPanel(battle, panels, ctx);
        BuildOffer(gm, panels);
        BuildBanners(gm, panels);
        return battle;
    }

    /// <summary>
    /// Prepares a coin factory and a ring of walls. No coin is created here; each call of the
    /// stored delegate makes one under the parent it is given.
    /// </summary>
    static void BuildCoinContent(BossBattle battle, SceneObject root)
    {
        // Created once and captured by the factory, so the coins share one material and a change
        // to it shows on them all.
        var coinMat = new Material("BossCoin", Color4.Hex("#FFD23F"));
        battle._coinTemplate = parent =>
        {
            var c = new SceneObject("BossCoin", parent);
            c.Transform.LocalScale = new Vector3(0.12f, 0.02f, 0.12f);
            c.AddComponent<MeshRenderer>().Set(Meshes.Cylinder(), coinMat);
            c.AddComponent<CapsuleCollider>();
            var rb = c.AddComponent<RigidBody>();
            // A small mass to go with the coin's size, which is 0.12 across and 0.02 thick in
            // scale.
            rb.Mass = 0.05f;
            return c;
        };
        var walls = new SceneObject("CoinWalls", root.Transform);
        // Places four walls a quarter turn apart, 0.9 from the centre. For i = 1 the angle is half
        // of pi, giving position (0.9, 0.3, 0) and a yaw of 90 degrees, so the wall's thin side
        // faces the middle.
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("Wall" + i, walls.Transform);
            float a = i * MathF.PI / 2f;
            w.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 0.9f, 0.3f, MathF.Cos(a) * 0.9f);
            w.Transform.LocalEulerAngles = new Vector3(0, i * 90f, 0);
            // The width of 1.8 is twice the 0.9 distance, so neighbouring walls meet at the
            // corners. Half the 0.6 height equals the 0.3 lift, which puts the lower edge at local
            // height 0. Changing one of these numbers means changing its partner.
            w.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 0.05f);
        }
        walls.SetActive(false);
        battle._coinWalls = walls;
    }

    /// <summary>
    /// The HUD root stays active while the glow, header, health bar, hint, hand and diamond text
    /// are switched off one by one, so each can be shown without affecting the others.
    /// </summary>
    static void BuildFightHud(BossBattle battle, SceneObject canvas)
    {
        var hud = Rect(canvas, "BossFightHud", Center, Vector2.Zero, new Vector2(1080, 1920));
        hud.GetComponent<UiRect>()!.Stretch();

        // The tint starts with alpha 0 and the object is also inactive, so showing the glow takes
        // both activating it and raising its alpha.
        var glow = Image(hud, "DamageGlow", Center, Vector2.Zero, new Vector2(1080, 1920), new Color4(1f, 0.1f, 0.1f, 0f), UiArt.Glow);
        glow.Rect.Stretch();
        glow.SceneObject.SetActive(false);
        battle._damageGlow = glow;

        // under the HUD's level and attempt labels, which stay up during the fight
        var header = Rect(hud, "BossFightHeader", Top, new Vector2(0, -270), new Vector2(900, 120));
        Localize(Label(header, "Title", "BOSS FIGHT!", Center, Vector2.Zero, new Vector2(900, 110), 84f, Red), "BossFight");
        header.SetActive(false);
        battle._bossFightHeader = header;

        var hp = Bar(hud, "BossHp", Top, new Vector2(0, -380), new Vector2(760, 56), new Color4(0.1f, 0.1f, 0.15f, 0.8f), Red);
        // The bar runs from 0 to 1 and starts full, so its value is a share of the giant's health
        // and not a number of hit points.
        hp.MinValue = 0; hp.MaxValue = 1; hp.Value = 1;
        hp.SceneObject.SetActive(false);
        battle._bossHp = hp;

        // above the top row of weapon buttons
        var tut = Rect(hud, "BossTutorial", Bottom, new Vector2(0, 800), new Vector2(900, 100));
        Localize(Label(tut, "Text", "HOLD TO SHOOT!", Center, Vector2.Zero, new Vector2(900, 100), 64f, Gold), "HoldToShoot");
        tut.SetActive(false);
        battle._bossTutorial = tut;
        var hand = Image(hud, "BossTutorialHand", Center, Vector2.Zero, new Vector2(150), Color4.White, UiArt.Hand);
        UiDecoration.On(hand.SceneObject, "the hand presses the weapon button it rides on");
        hand.SceneObject.SetActive(false);
        battle._bossTutorialHand = hand.Rect;

        var diamonds = Rect(hud, "DiamondText", Top, new Vector2(0, -500), new Vector2(500, 90));
        Label(diamonds, "Text", "+2 <sprite=0>", Center, Vector2.Zero, new Vector2(500, 90), 70f, Color4.White);
        diamonds.SetActive(false);
        battle._diamondText = diamonds;

        // The buttons capture the battle for their press and release handlers, while the battle
        // reaches them through weaponPanel, so the two objects refer to each other.
        var buttons = BossWeaponButtons.Build(hud, battle);
        buttons.attempt = battle.attempt;
        battle.weaponPanel = buttons;
    }

    /// <summary>
    /// Builds the panel with its pictures and buttons, hides it, then adds the confetti, which
    /// hangs under the camera and is therefore switched separately from the panel.
    /// </summary>
    static void BuildUnlockPanel(BossBattle battle, SceneObject canvas, GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        var panel = Rect(canvas, "WeaponUnlockedPanel", Center, Vector2.Zero, new Vector2(1080, 1920));
        panel.GetComponent<UiRect>()!.Stretch();
        Dim(panel, "Dim", 0.35f);
        var popup = Rect(panel, "Popup", Center, Vector2.Zero, new Vector2(900, 1300));
        // one card under the title, the weapon's stage and the buttons
        Card(popup, "Card", Center, Vector2.Zero, new Vector2(900, 1300), CardColor, 56f);
        var top = Rect(popup, "Top", Top, new Vector2(0, 0), new Vector2(900, 300));
        var stage = Image(popup, "Stage", Center, new Vector2(0, 30), new Vector2(760, 600), Color4.Hex("#EAF4FF"));
        stage.CornerRadius = 48f;
        Image(stage.SceneObject, "Glow", Center, Vector2.Zero, new Vector2(440, 440), Color4.Hex("#FFF1B8"), UiArt.Circle);
        var ring = Image(stage.SceneObject, "Ring", Center, Vector2.Zero, new Vector2(470, 470), new Color4(1f, 1f, 1f, 0.9f), UiArt.Ring);
        // Loops without end, growing to 1.12 in 0.7 seconds and shrinking back in the next 0.7.
        ring.Rect.Transform.ScaleTo(1.12f, 0.7f).SetLoops(-1, LoopKind.Yoyo).SetEase(Ease.InOutSine);
        Localize(Label(top, "Title", "NEW WEAPON", Center, new Vector2(0, 40), new Vector2(860, 110), 80f, TextDark), "NewWeapon");
        // Left blank because the name depends on the weapon being presented; the battle keeps the
        // label to fill it.
        battle._weaponNameText = Label(top, "WeaponName", "", Center, new Vector2(0, -70), new Vector2(860, 90), 64f, Orange);
        var bottom = Rect(popup, "Bottom", Bottom, new Vector2(0, 0), new Vector2(900, 360));
        var claim = Button(bottom, "ClaimButton", "CLAIM", Top, new Vector2(0, -70), new Vector2(560, 150), Green, battle.NewWeaponClaimClicked, 64f);
        Localize(claim.SceneObject.GetComponentInChildren<UiLabel>(true)!, "Claim");
        // Has the same place and size as the plain claim button, so with both active one covers
        // the other; the battle holds a reference to each. The built-in caption is blank because a
        // separate label, moved 40 to the right, leaves room for the video picture.
        var rv = Button(bottom, "RvClaimButton", "", Top, new Vector2(0, -70), new Vector2(560, 150), Green, battle.WeaponClaimRVClicked, 64f);
        Image(rv.SceneObject, "Video", Left, new Vector2(90, 0), new Vector2(96, 64), Color4.White, UiArt.Video);
        Localize(Label(rv.SceneObject, "Label", "CLAIM", Center, new Vector2(40, 0), new Vector2(380, 120), 64f), "Claim");
        // Bound to the same handler as the plain claim button, so a change to
        // NewWeaponClaimClicked affects both. It starts hidden.
        var no = Button(bottom, "NoThanksButton", "No thanks", Top, new Vector2(0, -250), new Vector2(360, 90), Grey, battle.NewWeaponClaimClicked, 44f);
        no.Role = Sinkhole.Engine.UI.ButtonRole.Cancel;
        Localize(no.SceneObject.GetComponentInChildren<UiLabel>(true)!, "NoThanks");
        no.SceneObject.SetActive(false);
        battle._weaponClaimButton = claim.SceneObject;
        battle._weaponRvClaimButton = rv.SceneObject;
        battle._weaponNoThanksButton = no.SceneObject;
        battle._weaponUnlockedPopup = popup.GetComponent<UiRect>();
        battle._weaponUnlockedPanel = panel;
        panel.SetActive(false);

        // the unlocked weapon as its lit, full-colour icon on the stage, bobbing gently
        var icons = Runtime.Resources.Load<SpriteSet>(WeaponSpriteSets.Default.Name);
        // Entry i describes BossTables.UnlockWeapons[i], so reordering that table also changes
        // what an entry index means.
        var entries = new BossUnlockEntry[BossTables.UnlockWeapons.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var type = BossTables.UnlockWeapons[i];
            var sprite = icons?[(int)type];
            // White leaves a loaded sprite in its own colours. If the sprite set or this weapon's
            // sprite is missing, a plain circle tinted with the weapon's main palette colour takes
            // its place.
            var color = sprite == null ? WeaponModels.PaletteOf(type, ModelLook.Default).Main : Color4.White;
            var model = Image(stage.SceneObject, "Unlock_" + type, Center, Vector2.Zero, new Vector2(420, 420), color, sprite ?? UiArt.Circle);
            model.PreserveAspect = true;
            model.Rect.Transform.ScaleTo(1.06f, 0.9f).SetLoops(-1, LoopKind.Yoyo).SetEase(Ease.InOutSine);
            // The pictures are stacked on the same spot of the stage, so each starts hidden and
            // one can be shown alone.
            model.SceneObject.SetActive(false);
            entries[i] = new BossUnlockEntry { model = model.SceneObject, weapon = type };
        }
        // Pairs with the Load above and is skipped when that returned nothing. It waits until the
        // loop has finished reading sprites from the set.
        if (icons != null) Runtime.Resources.Release(WeaponSpriteSets.Default.Name);
        battle._unlockDataPerLevel = entries;

        var confetti = new SceneObject("UnlockConfetti", ctx.CameraObject.Transform);
        // The offset is local to the camera, so the burst keeps its place in view when the camera
        // moves.
        confetti.Transform.LocalPosition = new Vector3(0, 0.35f, 1.2f);
        var fx = confetti.AddComponent<ParticleEmitter>();
        ParticlePresets.Confetti(fx, 90, 2.2f, 0.03f);
        confetti.SetActive(false);
        battle._weaponUnlockConfetti = confetti;
        // The GameManager takes this emitter only if it has none yet; the battle keeps its own
        // reference either way.
        gm.unlockConfettiFx ??= fx;
    }

    /// <summary>
    /// Unlike the unlock panel, this offer belongs to the GameManager: its buttons call the
    /// GameManager's handlers, and the panel and the refusal button are stored there. That button
    /// is hidden separately, so showing the panel alone does not reveal it.
    /// </summary>
    static void BuildOffer(GameManager gm, SceneObject canvas)
    {
        var panel = Rect(canvas, "BossLevelClaimPanel", Center, Vector2.Zero, new Vector2(1080, 1920));
        panel.GetComponent<UiRect>()!.Stretch();
        Dim(panel, "Dim", 0.65f);
        var card = Card(panel, "Card", Center, new Vector2(0, 60), new Vector2(880, 960), CardColor);
        Localize(Label(card.SceneObject, "Title", "BOSS LEVEL", Top, new Vector2(0, -110), new Vector2(820, 120), 86f, Red), "BossLevel");
        LocLabel(card.SceneObject, "Text", "BossOffer", Center, new Vector2(0, 80), new Vector2(760, 200), 48f, TextDark, bold: false);
        var icon = Image(card.SceneObject, "Skull", Center, new Vector2(0, -50), new Vector2(130), Red, UiArt.Bolt);
        _ = icon;
        var claim = Button(card.SceneObject, "ClaimButton", "", Bottom, new Vector2(0, 230), new Vector2(600, 150), Green, gm.BossLevelClaimClicked, 60f);
        Image(claim.SceneObject, "Video", Left, new Vector2(90, 0), new Vector2(96, 64), Color4.White, UiArt.Video);
        LocLabel(claim.SceneObject, "Label", "Fight", Center, new Vector2(40, 0), new Vector2(400, 120), 64f);
        // on the card: beside it, it would float over the upgrade row under the dimmer
        var no = Button(card.SceneObject, "NoThanksButton", "No thanks", Bottom, new Vector2(0, 75), new Vector2(360, 90), Grey, gm.BossLevelNoThanksClicked, 44f);
        no.Role = Sinkhole.Engine.UI.ButtonRole.Cancel;
        Localize(no.SceneObject.GetComponentInChildren<UiLabel>(true)!, "NoThanks");
        no.SceneObject.SetActive(false);
        // taps on the offer must not start play
        panel.SetLayerRecursively(GameLayers.UpgradeButton);
        panel.SetActive(false);
        gm.bossLevelClaimPanel = panel;
        gm.bossLevelnoThanksButton = no.SceneObject;
    }

    static void BuildBanners(GameManager gm, SceneObject canvas)
    {
        // The tuple order is main object, top ribbon, bottom ribbon, top text, bottom text.
        // Several of these share a type, so a swapped pair would still compile.
        var (bm, bt, bb, btt, bbt) = Banner(canvas, "BossBanner", "Boss", "Fight", Red, Color4.White, Red);
        gm.boss_mainPanel = bm; gm.boss_topPanel = bt; gm.boss_bottomPanel = bb; gm.boss_topText = btt; gm.boss_bottomText = bbt;
        var (nm, nt, nb, ntt, nbt) = Banner(canvas, "BonusBanner", "Bonus", "Level", Gold, TextDark, Orange);
        gm.bonus_mainPanel = nm; gm.bonus_topPanel = nt; gm.bonus_bottomPanel = nb; gm.bonus_topText = ntt; gm.bonus_bottomText = nbt;
    }

    // Two ribbons: the first word on the accent colour, the second in the accent colour on white; each with
    // a light band, white piping and a soft shadow so they read as the game's own banners over any scene.
    static (SceneObject, UiRect, UiRect, UiRect, UiRect) Banner(SceneObject canvas, string name, string topKey, string bottomKey,
        Color4 accent, Color4 topInk, Color4 bottomInk)
    {
        var main = Rect(canvas, name, Center, new Vector2(0, 250), new Vector2(1080, 600));
        UiDecoration.On(main, "the level's intro banner crosses the screen for a moment, over the HUD");
        // The ribbons sit 110 above and below the middle and are 170 high, which leaves a gap of
        // 220 - 170 = 50 between them.
        var topBar = Ribbon(main, "TopPanel", 110, accent, Color4.White);
        var bottomBar = Ribbon(main, "BottomPanel", -110, CardColor, accent);
        // The texts are siblings of the ribbons, not children, so ribbon and text can be moved
        // independently. They are added after both ribbons in order to be drawn on top.
        var topText = LocLabel(main, "TopText", topKey, Center, new Vector2(0, 110), new Vector2(1000, 160), 120f, topInk);
        var bottomText = LocLabel(main, "BottomText", bottomKey, Center, new Vector2(0, -110), new Vector2(1000, 160), 120f, bottomInk);
        topText.ShadowColor = new Color4(0f, 0f, 0f, 0.3f);
        bottomText.ShadowColor = new Color4(0f, 0f, 0f, 0.18f);
        main.SetActive(false);
        return (main, topBar, bottomBar, topText.Rect, bottomText.Rect);
    }

    // the rect the intro slides: its shadow first (drawn under), then the band with its shine and piping
    static UiRect Ribbon(SceneObject main, string name, float y, Color4 color, Color4 piping)
    {
        // At 1200 wide, the ribbon reaches 60 past each side of the 1080 banner.
        var holder = Rect(main, name, Center, new Vector2(0, y), new Vector2(1200, 170));
        Image(holder, "Shadow", Center, new Vector2(0, -14), new Vector2(1200, 170), new Color4(0.05f, 0.06f, 0.1f, 0.35f));
        var band = Image(holder, "Band", Center, Vector2.Zero, new Vector2(1200, 170), color);
        Image(band.SceneObject, "Shine", Top, new Vector2(0, -34), new Vector2(1200, 52), new Color4(1f, 1f, 1f, 0.16f));
        Image(band.SceneObject, "TopPiping", Top, new Vector2(0, -6), new Vector2(1200, 12), piping);
        Image(band.SceneObject, "BottomPiping", Bottom, new Vector2(0, 6), new Vector2(1200, 12), piping);
        // Returns the holder and not the band, so that moving it carries the shadow, shine and
        // piping along.
        return holder.GetComponent<UiRect>()!;
    }
}
