/*
 * Builds a self-contained test scene entirely in code, so the renderer, particles, trails, sprites
 * and icon rendering can be judged by eye in one view. Install only registers the builder with the
 * loop's scene list and returns the name to load it by; Build then creates the objects, with Solid
 * as the shared helper for plain meshes. After that the small nested components take over: they
 * move objects from the engine clock, and the axis labels are drawn by a system hung on the loop
 * rather than by a scene object.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;

namespace Sinkhole;

/// <summary>
/// The engine's demo scene: a lit, fogged ground with shadows and a round opening over a pit (a ball
/// inside it shows, a box under the solid ground does not), every primitive, a looping particle burst,
/// confetti, sparks, an orbiting trail, a billboard sprite and labelled axes. Optionally one component
/// that always throws.
/// </summary>
static class DemoScene
{
    public static string Install(GameLoop loop, LaunchOptions options)
    {
        // The lambda defers the work: nothing is created here, and the captured options are read
        // when the scene is built. The name registered must equal the one returned, or the caller
        // would ask for a scene that is not there.
        loop.Scenes.Register("Demo", _ => Build(options));
        return "Demo";
    }

    static void Build(LaunchOptions options)
    {
        var settings = RenderSettings.Current;
        settings.FogEnabled = true;
        settings.FogStart = 18f; settings.FogEnd = 48f;
        settings.ShadowDistance = 16f;
        settings.ShadowStrength = 0.7f;
        settings.SetLightRotation(new Vector3(50, 30, 0));

        var camRig = new SceneObject("CameraRig");
        camRig.Transform.Position = new Vector3(0, 0, 0);
        var camObj = new SceneObject("Main Camera", camRig.Transform);
        camObj.Transform.LocalPosition = new Vector3(0, 12f, -13f);
        camObj.Transform.LookAt(new Vector3(0, 0, 1.2f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55;
        // Sharing the fog colour lets distant ground fade into the background instead of towards a
        // different tint.
        cam.BackgroundColor = settings.FogColor;

        var ground = new SceneObject("Ground").AddComponent<GroundRenderer>();
        ground.Size = new Vector2(40, 40);
        ground.Material = new Material("Grass", Color4.Hex("#8FD16A")) { MainTexture = Texture.Checker(Color4.White, new Color4(0.9f, 0.93f, 0.88f), 40, 4) };
        ground.SetOpening(new Vector3(-1.5f, 0, -1.5f), 1.3f);
        ground.PitDepth = 1.6f;

        // The ball's centre is about 0.14 from the opening's centre horizontally and 0.9 down,
        // less than the pit depth of 1.6, so it is seen through the hole. The magenta box below is
        // about 4 units away from the opening; magenta showing on screen means the ground fails to
        // hide what lies under it. Moving the opening means moving the ball too.
        Solid("InPit", Meshes.Sphere(), Color4.Hex("#FF7B54"), new Vector3(-1.6f, -0.9f, -1.4f), Vector3.One * 0.9f);
        Solid("UnderGround", Meshes.Box(), Color4.Hex("#FF00FF"), new Vector3(2.5f, -0.7f, -2f), Vector3.One * 0.9f);

        var prims = new (string, Mesh, string)[]
        {
            ("Box", Meshes.Box(), "#E63946"), ("Sphere", Meshes.Sphere(), "#F4A261"), ("Cylinder", Meshes.Cylinder(), "#2A9D8F"),
            ("Capsule", Meshes.Capsule(), "#457B9D"), ("Cone", Meshes.Cone(), "#E9C46A"), ("Torus", Meshes.Torus(), "#9B5DE5"),
            ("Plane", Meshes.Plane(), "#00BBF9"),
        };
        for (int i = 0; i < prims.Length; i++)
        {
            var (name, mesh, hex) = prims[i];
            // Height of the shape's centre above the ground at y = 0; the capsule is taller than
            // the others and needs 1. The row is centred on x = 0: index 0 lands at -4.5 and index
            // 6 at -4.5 + 6 * 1.5 = 4.5, so an eighth shape would break the symmetry.
            float y = name == "Capsule" ? 1f : name == "Plane" ? 0.6f : 0.5f;
            var o = Solid(name, mesh, Color4.Hex(hex), new Vector3(-4.5f + i * 1.5f, y, 2.5f), Vector3.One);
            if (name == "Plane") o.Transform.LocalEulerAngles = new Vector3(-60, 0, 0);
            if (name == "Torus") o.Transform.LocalEulerAngles = new Vector3(60, 0, 0);
            // The plane stays still because a flat sheet turning about the vertical would show its
            // edge and back.
            if (name != "Plane") o.AddComponent<Spinner>();
        }
        var grey = Solid("Greyed", Meshes.Box(), Color4.Hex("#E63946"), new Vector3(4.5f, 0.5f, 0.5f), Vector3.One).GetComponent<MeshRenderer>()!;
        // Solid gives every object its own material, so this changes the one box and leaves the
        // red box in the row alone.
        grey.Material!.SetFloat(Material.EffectAmount, 1f);

        // axes: red +X, green +Y, blue +Z from a white origin cube
        Solid("Origin", Meshes.Box(), Color4.White, new Vector3(3, 0.15f, -4), Vector3.One * 0.3f);
        // Each bar is 1.7 long and centred 1 unit from the origin cube's centre, so it starts at
        // the cube's face: 4 - 0.85 = 3.15 = 3 + 0.15. AxisLabels repeats these positions as
        // literals just past the bar ends, so move both together.
        Solid("AxisX", Meshes.Box(), Color4.Red, new Vector3(4, 0.15f, -4), new Vector3(1.7f, 0.12f, 0.12f));
        Solid("AxisY", Meshes.Box(), Color4.Green, new Vector3(3, 1.15f, -4), new Vector3(0.12f, 1.7f, 0.12f));
        Solid("AxisZ", Meshes.Box(), Color4.Blue, new Vector3(3, 0.15f, -3), new Vector3(0.12f, 0.12f, 1.7f));

        var burst = new SceneObject("Burst");
        burst.Transform.Position = new Vector3(-3.5f, 1.2f, -1f);
        var be = ParticlePresets.Burst(burst.AddComponent<ParticleEmitter>(), Color4.Hex("#FFD23F"), 60, 3f, 0.15f);
        // Set after the preset has configured the emitter, so these values win over whatever it
        // chose.
        be.Looping = true; be.Duration = 1.2f;

        var confetti = new SceneObject("Confetti");
        confetti.Transform.Position = new Vector3(1.5f, 0.2f, 5f);
        var ce = ParticlePresets.Confetti(confetti.AddComponent<ParticleEmitter>(), 120, 6f, 0.14f);
        ce.Looping = true; ce.Duration = 2.5f;

        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(4.5f, 0.2f, 4f);
        ParticlePresets.Sparks(sparks.AddComponent<ParticleEmitter>(), Color4.Hex("#FF9F1C"), 40, 4f, looping: true);

        var puff = new SceneObject("Puff");
        puff.Transform.Position = new Vector3(-4.5f, 0.3f, 5.5f);
        var pe = ParticlePresets.Puff(puff.AddComponent<ParticleEmitter>(), new Color4(0.9f, 0.9f, 0.9f, 0.8f), 16, 0.6f);
        pe.Looping = true; pe.Duration = 1.2f;

        var mover = Solid("TrailBall", Meshes.Sphere(), Color4.Hex("#00F5D4"), new Vector3(0, 0.8f, 0), Vector3.One * 0.3f);
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Time = 1.2f; trail.StartWidth = 0.25f; trail.EndWidth = 0f;
        // The tail keeps the same hue at zero alpha, so it fades out without shifting colour.
        trail.StartColor = Color4.Hex("#00F5D4"); trail.EndColor = Color4.Hex("#00F5D4").WithAlpha(0);
        mover.AddComponent<Orbiter>();

        var sun = new SceneObject("SunSprite");
        sun.Transform.Position = new Vector3(-6, 6, 14);
        var sr = sun.AddComponent<SpriteRenderer>();
        sr.Billboard = true; sr.Sprite = Texture.SoftDisc(64, 0.6f); sr.Color = Color4.Hex("#FFF3B0"); sr.Size = new Vector2(3, 3);

        new SceneObject("AxisLabels").AddComponent<AxisLabels>();

        // an icon rendered from an inactive template, shown on a sprite
        var template = new SceneObject("IconTemplate");
        var body = Solid("IconBody", Meshes.Capsule(), Color4.Hex("#FF006E"), Vector3.Zero, Vector3.One);
        body.Transform.SetParent(template.Transform);
        var hat = Solid("IconHat", Meshes.Cone(), Color4.Hex("#FFBE0B"), new Vector3(0, 1.5f, 0), Vector3.One);
        hat.Transform.SetParent(template.Transform);
        // Deactivating the parent takes body and hat out of the scene with it, leaving the model
        // visible only as the icon.
        template.SetActive(false);
        var iconObj = new SceneObject("IconSprite");
        iconObj.Transform.Position = new Vector3(-3.2f, 2.8f, 0.5f);
        var icon = iconObj.AddComponent<SpriteRenderer>();
        icon.Billboard = true; icon.Size = new Vector2(1.6f, 1.6f);
        var img = IconRenderer.Render(template, 128, 128);
        icon.Sprite = img.ToTexture("DemoIcon");
        Log.Info($"demo icon: {img.Width}x{img.Height}, rendered {img.Rendered}");
        if (options.DemoThrow) new SceneObject("Thrower").AddComponent<Thrower>();
    }

    static SceneObject Solid(string name, Mesh mesh, Color4 color, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>().Set(mesh, new Material(name, color));
        return o;
    }

    sealed class Spinner : Component
    {
        /// <summary>
        /// Turning about the world's vertical keeps the torus's 60 degree tilt. Scaling by the
        /// frame time gives one turn in 6 seconds at any frame rate.
        /// </summary>
        protected override void OnUpdate()
            => Transform.Rotate(new Vector3(0, 60f * Runtime.Clock.DeltaTime, 0), inWorldSpace: true);
    }

    sealed class Orbiter : Component
    {
        protected override void OnUpdate()
        {
            // The position is computed afresh from scene time, so it cannot drift, and it replaces
            // the one given to Solid. A lap takes pi seconds, about 3.14; the height uses t * 2
            // and so bobs twice per lap, between 0.5 and 1.1.
            float t = Runtime.Clock.TimeSinceSceneLoad * 2f;
            Transform.Position = new Vector3(MathF.Sin(t) * 2.5f + 1f, 0.8f + 0.3f * MathF.Sin(t * 2), MathF.Cos(t) * 1.6f);
        }
    }

    /// <summary>Names the axes on screen through the camera's world-to-screen conversion.</summary>
    sealed class AxisLabels : Component
    {
        sealed class Overlay : IEngineSystem
        {
            public int Order => 350;
            public void Render()
            {
                var cam = Camera.Main;
                if (cam == null) return;
                Label(cam, new Vector3(5f, 0.15f, -4), "+X", Raylib_cs.Color.Red);
                Label(cam, new Vector3(3, 2.2f, -4), "+Y", Raylib_cs.Color.DarkGreen);
                Label(cam, new Vector3(3, 0.15f, -2f), "+Z", Raylib_cs.Color.Blue);
            }

            static void Label(Camera cam, Vector3 world, string text, Raylib_cs.Color color)
            {
                var s = cam.WorldToScreen(world);
                // A point behind the camera has no meaningful screen position, so it is skipped.
                // DrawText places the text's top left corner; the shift of 10 pixels roughly
                // centres it on the point.
                if (s.Z > 0) Raylib_cs.Raylib.DrawText(text, (int)s.X - 10, (int)s.Y - 10, 22, color);
            }
        }

        Overlay? _overlay;
        protected override void OnCreated()
        {
            // The loop holds the overlay, so the lookup keeps a second AxisLabels from drawing the
            // names twice.
            if (Runtime.Loop.FindSystem<Overlay>() == null) Runtime.Loop.AddSystem(_overlay = new Overlay());
        }
    }

    sealed class Thrower : Component
    {
        protected override void OnUpdate()
        {
            // Throws on one frame in 60 and lets the others pass, so the failure recurs without
            // flooding every frame.
            if (Runtime.Clock.FrameCount % 60 == 0) throw new InvalidOperationException("demo failure");
        }
    }
}
