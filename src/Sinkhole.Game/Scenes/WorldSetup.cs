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

        // camera rig behind and above the hole, looking down at about 60 degrees
        ctx.CameraRig = new SceneObject("CameraRig", ctx.World.Transform);
        ctx.CameraObject = new SceneObject("LevelCamera", ctx.CameraRig.Transform);
        ctx.CameraObject.Transform.LocalPosition = new Vector3(0f, 1.55f, -0.95f);
        ctx.CameraObject.Transform.LocalEulerAngles = new Vector3(58f, 0f, 0f);
        var cam = ctx.CameraObject.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Near = 0.03f;
        cam.Far = 60f;
        cam.BackgroundColor = light.FogColor;
        cam.IsMain = true;
        gm.CameraRig = ctx.CameraRig.Transform;

        gm.levelGround = MakeGround(ctx, "LevelGround", new Color4(0.45f, 0.8f, 0.38f));
        gm.level0Ground = MakeGround(ctx, "Level0Ground", new Color4(0.55f, 0.78f, 0.95f));
        gm.level0Ground.SetActive(false);
        gm.fightGround = MakeGround(ctx, "FightGround", new Color4(0.85f, 0.72f, 0.5f));
        gm.fightGround.SetActive(false);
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
