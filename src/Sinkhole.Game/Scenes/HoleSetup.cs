using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Levels;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Scenes;

/// <summary>
/// Builds the hole: its mover, the ring of rim boxes around the opening, the pit's detector, the rim and fill
/// models, the ring fills and labels that follow it on the HUD, the pooled "+power" texts and the camera
/// components; then wires it into the session controller.
/// </summary>
public static class HoleSetup
{
    /// <summary>Rim boxes around the opening; more boxes make the opening rounder.</summary>
    public const int RimBoxCount = 12;
    /// <summary>How deep the rim boxes reach below the ground: the shaft that leads down past the detector.</summary>
    public const float ShaftDepth = 3f;
    /// <summary>Thickness of the ground slabs around the opening.</summary>
    public const float RimThickness = 0.06f;

    // one side of the rim, turned to its place; its size follows the hole's (PlayerController.SetDerived)
    static BoxCollider RimBox(Transform parent, string name, int index, float y, float height)
    {
        var o = new SceneObject(name, parent) { Layer = GameLayers.Hole };
        o.Transform.LocalPosition = new Vector3(0f, y, 0f);
        o.Transform.LocalEulerAngles = new Vector3(0f, index * 360f / RimBoxCount, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, height, 1f);
        box.Center = new Vector3(0f, 0f, 1f);
        return box;
    }

    /// <summary>Base speed of the hole before the attempt's multiplier (units per second at full deflection).</summary>
    public const float BaseSpeed = 1f;

    static Mesh? _rimMesh, _lipMesh, _arrowMesh, _magnetMesh;
    static readonly Material MagnetMaterial = new("HoleMagnet", new Color4(0.35f, 0.9f, 1f, 0.55f))
    { Lit = false, RenderQueue = RenderQueue.Transparent, ReceiveShadows = false };
    static readonly Material RimMaterial = new("HoleRim", Color4.Hex("#F2F6FF")) { ReceiveShadows = false };
    static readonly Material SkinRimMaterial = new("HoleRimSkin", Color4.Hex("#FFC83D")) { ReceiveShadows = false };
    static readonly Material LipMaterial = new("HoleLip", new Color4(0.08f, 0.06f, 0.12f)) { ReceiveShadows = false };
    static readonly Material ArrowMaterial = new("HoleArrow", new Color4(1f, 1f, 1f, 0.85f)) { Lit = false };

    /// <summary>Builds the hole into the scene of <paramref name="ctx"/>.</summary>
    public static PlayerController Build(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        var world = ctx.World.Transform;
        RegisterSkinModels();

        // the kinematic mover the joystick drives
        var moverObj = new SceneObject("HoleMover", world) { Layer = GameLayers.HoleMover };
        var mover = moverObj.AddComponent<RigidBody>();
        mover.IsKinematic = true;
        mover.UseGravity = false;
        moverObj.AddComponent<SphereCollider>().Radius = 0.01f;

        // the hole follows the mover; the rim boxes and the detector ride on its kinematic body
        var holeObj = new SceneObject("Hole", world) { Layer = GameLayers.Hole, Tag = "Player" };
        var body = holeObj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var pc = holeObj.AddComponent<PlayerController>();
        pc._rbMover = mover;
        pc.speed = BaseSpeed;
        pc.floatingJoystick = ctx.Joystick;
        pc.desktopInput = ctx.DesktopInput;
        // the ground around the opening: thin slabs, as far out as the rim reaches, that follow the hole's transform (no drag on what rests on them)
        for (int i = 0; i < RimBoxCount; i++)
            pc.colliders.Add(RimBox(holeObj.Transform, "Rim_" + i, i, -RimThickness * 0.5f, RimThickness));

        // the shaft below: walls moved with a velocity in the physics step, so they carry falling items along
        // with a moving hole down to the detector
        var shaftObj = new SceneObject("HoleShaft", world) { Layer = GameLayers.Hole };
        var shaft = shaftObj.AddComponent<RigidBody>();
        shaft.IsKinematic = true;
        shaft.UseGravity = false;
        pc.shaft = shaft;
        for (int i = 0; i < RimBoxCount; i++)
        {
            var wall = new SceneObject("Wall_" + i, shaftObj.Transform) { Layer = GameLayers.Hole };
            wall.Transform.LocalPosition = new Vector3(0f, -ShaftDepth * 0.5f, 0f);
            wall.Transform.LocalEulerAngles = new Vector3(0f, i * 360f / RimBoxCount, 0f);
            pc.shaftWalls.Add(wall.AddComponent<BoxCollider>());
        }
        var detector = shaftObj.AddComponent<SphereCollider>();
        detector.IsTrigger = true;
        pc.detector = detector;
        shaftObj.AddComponent<PitDetector>().hole = pc;
        pc.SetDerived(pc.scale);

        // what the player sees: a bright rim, a dark lip inside it, the direction arrow
        var visuals = new SceneObject("Visuals", holeObj.Transform);
        pc.visuals = visuals.Transform;
        var ring = new SceneObject("fillRing_default", visuals.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        ring.AddComponent<MeshRenderer>().Set(LazyInitializer.EnsureInitialized(ref _rimMesh, () => Annulus(0.5f, 0.6f, 64)), RimMaterial).CastShadows = false;
        pc.fillRing_default = ring;
        var skinRing = new SceneObject("fillRing_skin", visuals.Transform);
        skinRing.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        skinRing.AddComponent<MeshRenderer>().Set(_rimMesh, SkinRimMaterial).CastShadows = false;
        skinRing.SetActive(false);
        pc.fillRing_skin = skinRing;
        var lip = new SceneObject("holeFill", visuals.Transform);
        lip.Transform.LocalPosition = new Vector3(0f, -0.02f, 0f);
        var lipRenderer = lip.AddComponent<MeshRenderer>().Set(LazyInitializer.EnsureInitialized(ref _lipMesh, () => Tube(0.485f, 0.5f, 48)), LipMaterial);
        lipRenderer.CastShadows = false;
        pc.holeFillRenderer = lipRenderer;
        pc.skins = HoleSkinModels.Slots(visuals.Transform, Content.Tables.HoleSkins.All, LipMaterial);
        var arrowRoot = new SceneObject("directionRing", visuals.Transform);
        var arrow = new SceneObject("Arrow", arrowRoot.Transform);
        arrow.Transform.LocalPosition = new Vector3(0f, 0.01f, 0.82f);
        arrow.AddComponent<MeshRenderer>().Set(LazyInitializer.EnsureInitialized(ref _arrowMesh, () => Chevron()), ArrowMaterial).CastShadows = false;
        arrowRoot.SetActive(false);
        pc.directionRing = arrowRoot.Transform;
        pc.magnetAttractionPoint = holeObj.Transform;
        // the magnet's reach: a pulsing ring just outside the pull
        var magnet = new SceneObject("MagnetVFX", visuals.Transform);
        magnet.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        magnet.AddComponent<MeshRenderer>().Set(LazyInitializer.EnsureInitialized(ref _magnetMesh, () => Annulus(1.05f, 1.13f, 72)), MagnetMaterial).CastShadows = false;
        magnet.AddComponent<Heartbeat>();
        magnet.SetActive(false);
        pc.magnetVFX = magnet;

        foreach (var g in new[] { gm.levelGround, gm.level0Ground, gm.fightGround })
            if (g?.GetComponent<GroundRenderer>() is { } gr) pc.grounds.Add(gr);

        BuildCameras(ctx, pc); // first: the HUD anchor reads the camera after the rig has followed
        BuildHud(ctx, pc);
        Wire(ctx, pc);
        return pc;
    }

    static void BuildHud(GameSceneContext ctx, PlayerController pc)
    {
        var hud = ctx.HudCanvas;
        if (hud == null) return;
        var layer = Fill(hud, "HoleHud");
        layer.Transform.SiblingIndex = 1; // over the joystick's touch area, under every button
        var anchorObj = Rect(layer, "HoleAnchor", Center, Vector2.Zero, Vector2.Zero);
        var anchor = anchorObj.AddComponent<HoleScreenAnchor>();
        anchor.hole = pc;

        var back = Image(anchorObj, "RingBack", Center, Vector2.Zero, new Vector2(100), new Color4(1, 1, 1, 0.18f), UiArt.Ring);
        var fill = Image(anchorObj, "PlayerFill", Center, Vector2.Zero, new Vector2(100), Color4.Hex("#5CE1E6"), UiArt.Ring);
        fill.Fill = FillMethod.Radial360; fill.FillOrigin = FillOrigin.Top; fill.FillClockwise = true; fill.FillAmount = 0f;
        var fillSkin = Image(anchorObj, "PlayerFillSkin", Center, Vector2.Zero, new Vector2(100), Color4.Hex("#FFD54F"), UiArt.Ring);
        fillSkin.Fill = FillMethod.Radial360; fillSkin.FillOrigin = FillOrigin.Top; fillSkin.FillClockwise = true; fillSkin.FillAmount = 0f;
        fillSkin.SceneObject.SetActive(false);
        anchor.rings.Add(back.Rect); anchor.rings.Add(fill.Rect); anchor.rings.Add(fillSkin.Rect);
        pc.playerFill = fill;
        pc.playerFill_skin = fillSkin;

        var texts = Rect(anchorObj, "PowerTexts", Center, Vector2.Zero, Vector2.Zero);
        pc.powerTextParent = texts.Transform;
        pc.powerTexts = texts.AddComponent<PowerTextFeed>();
        Runtime.Pool.Register(WeaponKinds.PowerText, parent =>
        {
            var o = new SceneObject(WeaponKinds.PowerText, parent);
            var r = o.AddComponent<UiRect>();
            r.Place(Center, Vector2.Zero, new Vector2(360, 90));
            var l = o.AddComponent<UiLabel>();
            l.FontSize = 56f; l.Bold = true; l.Color = Color4.White;
            l.UseCounterFont = true; // a new value on every swallow
            l.SpriteSet = UiArt.InlineIcons;
            l.ShadowColor = new Color4(0, 0, 0, 0.55f);
            l.Text = "+0.0<sprite=1>";
            return o;
        }, prewarm: 12);

        var sizeUp = Rect(anchorObj, "SizeUpText", Center, new Vector2(0, 170), new Vector2(520, 120));
        sizeUp.AddComponent<CanvasGroup>().Alpha = 0f;
        var label = LocLabel(sizeUp, "Text", "SizeUp", Center, Vector2.Zero, new Vector2(520, 120), 80f, Color4.Hex("#FFE14D"));
        label.ShadowColor = new Color4(0, 0, 0, 0.6f);
        label.SceneObject.AddComponent<LabelRenderedAhead>(); // first shown mid-play
        pc.sizeUpText = sizeUp;

        pc.attackPowerCurrentValue = ctx.AttackPowerValue;
        pc.levelAttemptLabel = ctx.AttemptLabel;
        pc.progressBarHolder = ctx.Gm.attackPowerSlider?.Transform;
    }

    static void BuildCameras(GameSceneContext ctx, PlayerController pc)
    {
        var controller = ctx.CameraObject.AddComponent<CameraController>();
        ctx.Gm.cam = controller;
        var follow = ctx.CameraRig.AddComponent<CameraFollow>();
        follow.Target = pc.Transform;
        follow.camTransform = ctx.CameraRig.Transform;
        if (ctx.ZoomButton is { } zoom) zoom.Clicked += () => GameManager.gm?.cam?.ZoomOutButton();
        ctx.Gm.cam = controller;
    }

    static void Wire(GameSceneContext ctx, PlayerController pc)
    {
        var gm = ctx.Gm;
        gm.pc = pc;
        if (!AutoplayBot.Brains.OfType<HoleSteeringBrain>().Any()) AutoplayBot.Brains.Insert(0, new HoleSteeringBrain());
    }

    // ---- skin models ----

    static void RegisterSkinModels()
    {
        if (Runtime.Services.Find<ResourceStore>() is { } res) HoleSkinModels.Register(res, Content.Tables.HoleSkins.All);
    }

    // ---- meshes ----

    /// <summary>A flat ring in the xz plane facing up.</summary>
    public static Mesh Annulus(float inner, float outer, int segments) => FlatRing(inner, outer, MathF.Tau, segments, "HoleRimRing");

    /// <summary>A flat ring facing up from angle 0 over <paramref name="span"/> radians in <paramref name="steps"/> quads.</summary>
    public static Mesh FlatRing(float inner, float outer, float span, int steps, string name)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < steps; i++)
        {
            float a0 = i * span / steps, a1 = (i + 1) * span / steps;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            int p = b.Vertex(d0 * inner, Vector3.UnitY, new Vector2(0, 0));
            int q = b.Vertex(d0 * outer, Vector3.UnitY, new Vector2(1, 0));
            int r = b.Vertex(d1 * outer, Vector3.UnitY, new Vector2(1, 1));
            int s = b.Vertex(d1 * inner, Vector3.UnitY, new Vector2(0, 1));
            b.QuadOutward(p, q, r, s);
        }
        return b.Build(name);
    }

    /// <summary>A short open tube going down from the ground (the dark inner lip of the opening), normals inward.</summary>
    public static Mesh Tube(float radius, float depth, int segments)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var c = new Color4(0.1f, 0.08f, 0.14f);
            var deep = new Color4(0.02f, 0.02f, 0.03f);
            int p = b.Vertex(d0 * radius, -d0, new Vector2(0, 0), c);
            int q = b.Vertex(d1 * radius, -d1, new Vector2(1, 0), c);
            int r = b.Vertex(d1 * radius - Vector3.UnitY * depth, -d1, new Vector2(1, 1), deep);
            int s = b.Vertex(d0 * radius - Vector3.UnitY * depth, -d0, new Vector2(0, 1), deep);
            b.QuadOutward(p, q, r, s);
        }
        return b.Build("HoleLip");
    }

    /// <summary>A flat arrow head pointing along +z.</summary>
    static Mesh Chevron()
    {
        var b = new MeshBuilder();
        int tip = b.Vertex(new Vector3(0, 0, 0.26f), Vector3.UnitY, new Vector2(0.5f, 1));
        int l = b.Vertex(new Vector3(-0.3f, 0, -0.1f), Vector3.UnitY, new Vector2(0, 0));
        int m = b.Vertex(new Vector3(0, 0, 0.02f), Vector3.UnitY, new Vector2(0.5f, 0.3f));
        int r = b.Vertex(new Vector3(0.3f, 0, -0.1f), Vector3.UnitY, new Vector2(1, 0));
        b.TriangleOutward(tip, l, m);
        b.TriangleOutward(tip, m, r);
        return b.Build("HoleArrow");
    }
}
