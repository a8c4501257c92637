using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Game.Scenes;

/// <summary>Light, fog, the level camera rig and the three grounds of the game scene.</summary>
public static class WorldSetup
{
    /// <summary>Size of the play field's ground (x by z, world units).</summary>
    public static readonly Vector2 GroundSize = new(2.6f, 4.2f);

    public static void Build(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        ctx.World = new SceneObject("World", ctx.Root.Transform);

        var light = RenderSettings.Current;
        light.SetLightRotation(new Vector3(50f, -30f, 0f));
        light.LightColor = new Color4(1f, 0.96f, 0.88f);
        light.AmbientColor = new Color4(0.52f, 0.56f, 0.68f);
        light.ShadowStrength = 0.55f;
        light.ShadowDistance = 12f;
        light.FogEnabled = true;
        light.FogColor = new Color4(0.62f, 0.82f, 0.98f);
        light.FogStart = 6f;
        light.FogEnd = 16f;

        // camera rig behind and above the hole, looking down at about 60 degrees; near enough that the far
        // rows of bullets at a level's start are at least 10 pixels long in a 540 × 960 window
        ctx.CameraRig = new SceneObject("CameraRig", ctx.World.Transform);
        ctx.CameraObject = new SceneObject("LevelCamera", ctx.CameraRig.Transform);
        ctx.CameraObject.Transform.LocalPosition = new Vector3(0f, 1.47f, -0.9f);
        ctx.CameraObject.Transform.LocalEulerAngles = new Vector3(58f, 0f, 0f);
        var cam = ctx.CameraObject.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Near = 0.03f;
        cam.Far = 60f;
        cam.BackgroundColor = light.FogColor;
        cam.IsMain = true;
        gm.CameraRig = ctx.CameraRig.Transform;

        gm.levelGround = MakeGround(ctx, "LevelGround", new Color4(0.45f, 0.8f, 0.38f));
        // the tutorial's yard: a deep jade that stands off the blue sky and the weapons' yellows, reds and blues,
        // with striped kerbs where the hole stops
        gm.level0Ground = MakeGround(ctx, "Level0Ground", TutorialGround);
        AddFieldKerbs(gm.level0Ground);
        gm.level0Ground.SetActive(false);
        gm.fightGround = MakeGround(ctx, "FightGround", new Color4(0.85f, 0.72f, 0.5f));
        gm.fightGround.SetActive(false);
    }

    /// <summary>Colour of the tutorial level's ground.</summary>
    public static readonly Color4 TutorialGround = Color4.Hex("#4FB477");
    static readonly Color4 KerbLight = Color4.Hex("#FFF8EC"), KerbDark = Color4.Hex("#E8553E");
    /// <summary>How far outside the hole's clamp the kerbs stand (clear of the opening at the tutorial's sizes).</summary>
    const float KerbGap = 0.14f;
    const float KerbWidth = 0.07f, KerbHeight = 0.035f, KerbSegment = 0.2f;

    // Visual only (no collider): the hole's own clamp keeps it inside, the kerbs just show where that is.
    static void AddFieldKerbs(SceneObject ground)
    {
        var root = new SceneObject("FieldKerbs", ground.Transform);
        var light = new Material("Kerb light", KerbLight);
        var dark = new Material("Kerb dark", KerbDark);
        float hx = GroundSize.X * 0.5f + KerbGap, hz = GroundSize.Y * 0.5f + KerbGap;
        int index = 0;
        void Side(Vector3 from, Vector3 to)
        {
            var d = to - from;
            float len = d.Length();
            int n = Math.Max(1, (int)MathF.Round(len / KerbSegment));
            var step = d / n;
            bool alongX = MathF.Abs(d.X) > MathF.Abs(d.Z);
            float segLen = len / n;
            for (int i = 0; i < n; i++)
            {
                var o = new SceneObject("Kerb" + index, root.Transform);
                o.Transform.LocalPosition = from + step * (i + 0.5f) + new Vector3(0, KerbHeight * 0.5f, 0);
                o.Transform.LocalScale = alongX ? new Vector3(segLen, KerbHeight, KerbWidth) : new Vector3(KerbWidth, KerbHeight, segLen);
                o.AddComponent<MeshRenderer>().Set(Meshes.Box(), index++ % 2 == 0 ? dark : light);
            }
        }
        Side(new Vector3(-hx, 0, -hz), new Vector3(hx, 0, -hz));
        Side(new Vector3(hx, 0, -hz), new Vector3(hx, 0, hz));
        Side(new Vector3(hx, 0, hz), new Vector3(-hx, 0, hz));
        Side(new Vector3(-hx, 0, hz), new Vector3(-hx, 0, -hz));
    }

    static SceneObject MakeGround(GameSceneContext ctx, string name, Color4 color)
    {
        var o = new SceneObject(name, ctx.World.Transform) { Tag = "Ground" };
        var g = o.AddComponent<GroundRenderer>();
        g.Size = GroundSize * 4f;
        g.Material = new Material(name, color);
        g.PitDepth = 0.6f;
        // the solid ground for everything not switched to the items' layer (they ignore it and stand on the rim)
        o.Layer = GameLayers.Ground;
        var solid = o.AddComponent<BoxCollider>();
        solid.Size = new Vector3(GroundSize.X * 4f, 1f, GroundSize.Y * 4f);
        solid.Center = new Vector3(0f, -0.5f, 0f);
        return o;
    }
}
