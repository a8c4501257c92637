/*
 * Times one still scene drawn two ways in one window and prints the medians and their ratio. Run
 * builds the objects through the engine, lets EngineFrame warm up, then reads back the camera, the
 * light and the GPU handles the render system ended up with, so the raw side works from the same
 * inputs. RawCull refills preallocated instance buffers and RawFrame draws them with the engine's
 * own shaders. The raw setup therefore has to come after the warm-up frames, and nothing in the
 * scene may move afterwards, because world matrices, bounds and mesh choices are taken once. Timed
 * rounds then interleave both sides, with and without shadows, before allocation is counted on its
 * own.
 */
using System.Diagnostics;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using RL = Raylib_cs;

namespace Sinkhole.Bench;

/// <summary>
/// 500 lit objects (three meshes, four materials) drawn through the render system, against the same
/// instances drawn with raw raylib instancing and the same shader in the same run and window: the raw side
/// culls the same sets (view, and casters by the light's box and the view), draws once per mesh with the
/// colour in each instance, with the same multisampling.
/// </summary>
public sealed unsafe class DrawingBenchmark : IBenchmark
{
    public string Name => "drawing";

    const int Objects = 500;
    /// <summary>
    /// Five rounds of 120 frames give 600 samples for each of the four timed series.
    /// </summary>
    const int FramesPerRound = 120;
    const int Rounds = 5;

    public void Run(string[] args)
    {
        if (!WindowedHost.DisplayAvailable())
        {
            Console.WriteLine("drawing: skipped, no display (run it under xvfb-run)");
            return;
        }
        Log.ToConsole = false;
        using var host = new HeadlessHost(1, 1f / 60f, 540, 960);
        var loop = host.Loop;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        // the game window's multisampling: none on software GL
        RL.Raylib.SetConfigFlags(GlProbe.ExpectSoftware() ? 0 : RL.ConfigFlags.Msaa4xHint);
        RL.Raylib.InitWindow(540, 960, "drawing benchmark");
        if (!RL.Raylib.IsWindowReady()) { Console.WriteLine("drawing: skipped, the window did not open"); return; }
        // Zero lifts raylib's frame cap, so the times show work and not waiting.
        RL.Raylib.SetTargetFPS(0);
        // The host was built headless, so the loop has to be told that a window is open.
        loop.IsWindowed = true;
        try
        {
            var meshes = new[] { Meshes.Box(), Meshes.Sphere(), Meshes.Cylinder() };
            var mats = new[]
            {
                new Material("A", Color4.Hex("#E63946")), new Material("B", Color4.Hex("#2A9D8F")),
                new Material("C", Color4.Hex("#E9C46A")), new Material("D", Color4.Hex("#457B9D")),
            };
            var camObj = new SceneObject("Cam");
            camObj.Transform.Position = new Vector3(0, 14, -16);
            camObj.Transform.LookAt(Vector3.Zero);
            var cam = camObj.AddComponent<Camera>();
            var settings = RenderSettings.Current;
            settings.FogEnabled = true; settings.FogStart = 15; settings.FogEnd = 45;

            // The fixed seed gives the same layout on each run, so results can be compared between
            // runs.
            var rng = new Random(7);
            var worlds = new Matrix4x4[Objects];
            for (int i = 0; i < Objects; i++)
            {
                var o = new SceneObject($"O{i}");
                o.Transform.Position = new Vector3((float)rng.NextDouble() * 20 - 10, 0.5f, (float)rng.NextDouble() * 20 - 10);
                o.Transform.EulerAngles = new Vector3(0, (float)rng.NextDouble() * 360, 0);
                o.Transform.LocalScale = Vector3.One * (0.4f + (float)rng.NextDouble() * 0.6f);
                // The mesh changes with each object and the material after each full set of
                // meshes: object 7 gets mesh 7 % 3 = 1 and material (7 / 3) % 4 = 2. The pairs
                // repeat every twelve objects. The raw setup below repeats this formula, so change
                // both together.
                int mi = i % meshes.Length, ma = (i / meshes.Length) % mats.Length;
                o.AddComponent<MeshRenderer>().Set(meshes[mi], mats[ma]);
                // The raw side draws from this copy and does not look at the scene object again.
                worlds[i] = o.Transform.LocalToWorld;
            }
            var rs = loop.FindSystem<RenderSystem>()!;

            // One whole engine frame: update, draw, finish. The update is part of the timed frame,
            // so the ratio to the raw side includes what the loop costs. Both kinds of frame also
            // contain EndDrawing, so the buffer swap weighs on both.
            void EngineFrame()
            {
                loop.RunFrame(1f / 60f);
                RL.Raylib.BeginDrawing();
                RL.Raylib.ClearBackground(RL.Color.Black);
                loop.Render();
                RL.Raylib.EndDrawing();
                loop.FinishFrame();
            }

            // warm up the engine path (uploads, shader) and find out what it did
            for (int i = 0; i < 30; i++) EngineFrame();
            // Read only after frames have been drawn, since the raw side borrows the shaders,
            // shadow map and white texture held here.
            var gpu = rs.Gpu ?? throw new InvalidOperationException("the render system did not start its GPU side");
            Console.WriteLine($"drawing: {rs.DrawnInstances} instances in {rs.DrawCalls} draw calls per frame (shadows on)");

            var view = cam.ViewProjection;
            var viewState = ViewState.From(cam, 540f / 960f);
            // per object: its mesh, packed matrix with colour, bounding sphere
            var meshOf = new int[Objects];
            var packed = new Matrix4x4[Objects];
            var centres = new Vector3[Objects];
            var radii = new float[Objects];
            for (int i = 0; i < Objects; i++)
            {
                int mi = i % meshes.Length, ma = (i / meshes.Length) % mats.Length;
                meshOf[i] = mi;
                packed[i] = RenderBatchPack(worlds[i], mats[ma].Color);
                centres[i] = Vector3.Transform(meshes[mi].BoundsCenter, worlds[i]);
                // The length of each of the first three matrix rows is the scale along that axis.
                // The largest one scales the radius, so the sphere still encloses the object under
                // uneven scaling. Comparing squares leaves a single square root: a uniform scale
                // of 0.7 gives 0.7, and a mesh radius of 1 becomes 0.7.
                float sc = MathF.Sqrt(MathF.Max(MathF.Max(worlds[i].M11 * worlds[i].M11 + worlds[i].M12 * worlds[i].M12 + worlds[i].M13 * worlds[i].M13,
                    worlds[i].M21 * worlds[i].M21 + worlds[i].M22 * worlds[i].M22 + worlds[i].M23 * worlds[i].M23),
                    worlds[i].M31 * worlds[i].M31 + worlds[i].M32 * worlds[i].M32 + worlds[i].M33 * worlds[i].M33));
                radii[i] = meshes[mi].BoundsRadius * sc;
            }
            // each object drawn with the twin the engine picks for its size on screen and in the shadow map
            // (the scene stands still, so the picks hold for the whole run)
            var drawn = new List<Mesh>();
            var casters = new List<Mesh>();
            var casterOf = new int[Objects];
            float ppu = SceneDrawer.PixelsPerUnit(ref viewState, RL.Raylib.GetRenderHeight());
            // World size of one shadow map texel: the full width of the light's box divided by the
            // map's resolution.
            float texel = 2f * rs.Drawer.ShadowHalf / gpu.ShadowSize;
            // Gives a mesh its slot in the list, adding it on first sight, so objects that share a
            // twin land in the same instanced draw.
            static int IndexIn(List<Mesh> list, Mesh m) { int k = list.IndexOf(m); if (k < 0) { k = list.Count; list.Add(m); } return k; }
            for (int i = 0; i < Objects; i++)
            {
                var mesh = meshes[meshOf[i]];
                casterOf[i] = IndexIn(casters, SceneDrawer.CasterMesh(mesh, radii[i], texel));
                // From here on meshOf indexes the drawn list and no longer the three base meshes.
                // The base mesh was read into a local first, because the caster choice needs it
                // too.
                meshOf[i] = IndexIn(drawn, mesh.ForScreenRadius(SceneDrawer.RoundScreenRadius(mesh, worlds[i], centres[i], radii[i], ref viewState, ppu)));
            }
            var rlMeshes = drawn.Select(m => GpuMesh.Ensure(m)).ToArray();
            var rlCasters = casters.Select(m => GpuMesh.Ensure(m)).ToArray();
            // Each buffer has room for all objects, so even if one mesh takes the whole scene
            // nothing overflows, and culling allocates nothing per frame.
            var seen = drawn.Select(_ => new Matrix4x4[Objects]).ToArray();
            var casting = casters.Select(_ => new Matrix4x4[Objects]).ToArray();
            var seenCount = new int[drawn.Count];
            var castCount = new int[casters.Count];

            // the same sets the engine draws: what the camera sees, and the casters inside the light's box whose
            // shadow can reach the view; one draw per mesh with the colour in each instance
            void RawCull(bool shadows)
            {
                // Only the counts are reset. Old matrices stay in the buffers past the count and
                // are not drawn.
                Array.Clear(seenCount);
                Array.Clear(castCount);
                var light = rs.Drawer.LightViewProjection;
                var dir = settings.LightDirection;
                float half = MathF.Max(0.05f, settings.ShadowDistance * 0.5f);
                for (int i = 0; i < Objects; i++)
                {
                    var c = centres[i];
                    float r = radii[i];
                    int m = meshOf[i];
                    if (shadows)
                    {
                        var clip = Vector4.Transform(new Vector4(c, 1f), light);
                        // The sphere is tested in the light's clip space, where one unit spans
                        // half in X and Y and twice half in depth, so the radius is divided to
                        // match. With half = 10 and r = 0.5 the limits are 1.05 across and 1.025
                        // in depth.
                        if (MathF.Abs(clip.X) <= 1f + r / half && MathF.Abs(clip.Y) <= 1f + r / half && MathF.Abs(clip.Z) <= 1f + r / (2f * half))
                        {
                            // Height of the sphere's top above y = 0, which is taken as the level
                            // where shadows land. If the light is almost level or points up, or
                            // the sphere lies wholly below that level, there is no fall to follow
                            // and only the object itself is tested.
                            float drop = c.Y + r;
                            bool reaches;
                            if (dir.Y > -1e-3f || drop <= 0f) reaches = viewState.SphereVisible(c, r);
                            else
                            {
                                // Follows the light until the top of the sphere would reach y = 0:
                                // a drop of 1 with dir.Y = -0.5 gives 2 units along the ray. The
                                // cap keeps a low light from stretching this without limit.
                                var end = c + dir * MathF.Min(drop / -dir.Y, 4f * half);
                                // One sphere around the whole sweep: centred halfway, with half
                                // the sweep's length plus the object's radius.
                                reaches = viewState.SphereVisible((c + end) * 0.5f, Vector3.Distance(c, end) * 0.5f + r);
                            }
                            // Casters need no colour, so they get the plain world matrix,
                            // transposed from the System.Numerics layout to the one raylib takes.
                            if (reaches) casting[casterOf[i]][castCount[casterOf[i]]++] = Matrix4x4.Transpose(worlds[i]);
                        }
                    }
                    // Tested apart from casting: an object out of view can still throw a shadow
                    // into it, and a visible one may fall outside the light's box.
                    if (viewState.SphereVisible(c, r)) seen[m][seenCount[m]++] = packed[i];
                }
            }

            void RawFrame(bool shadowPass)
            {
                // Culling is repeated inside the timed frame although the scene stands still, so
                // that its cost is counted on the raw side as well.
                RawCull(shadowPass);
                RL.Raylib.BeginDrawing();
                if (shadowPass)
                {
                    // the same depth pass size and draws the engine makes
                    RL.Rlgl.DrawRenderBatchActive();
                    // The pending batch is flushed before this switch, or queued draws would end
                    // up in the shadow map.
                    RL.Rlgl.EnableFramebuffer(gpu.ShadowFbo);
                    RL.Rlgl.Viewport(0, 0, gpu.ShadowSize, gpu.ShadowSize);
                    RL.Rlgl.ClearScreenBuffers();
                    RL.Rlgl.EnableDepthTest();
                    // faces turned away from the light culled, as the engine does
                    RL.Rlgl.EnableBackfaceCulling();
                    RL.Rlgl.SetCullFace(SceneDrawer.ShadowCullFace(rs.Drawer.LightViewProjection, view));
                    RL.Raylib.SetShaderValueMatrix(gpu.Caster, gpu.CViewProj, Matrix4x4.Transpose(rs.Drawer.LightViewProjection));
                    for (int m = 0; m < casters.Count; m++)
                        if (castCount[m] > 0)
                            fixed (Matrix4x4* p = casting[m])
                                RL.Raylib.DrawMeshInstanced(rlCasters[m], gpu.CasterMaterial, p, castCount[m]);
                    // Puts the cull face, framebuffer and viewport back, otherwise the colour pass
                    // would go on drawing into the shadow map at its size.
                    RL.Rlgl.SetCullFace(1);
                    RL.Rlgl.DisableFramebuffer();
                    RL.Rlgl.Viewport(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
                    RL.Rlgl.EnableBackfaceCulling();
                }
                RL.Raylib.ClearBackground(RL.Color.SkyBlue);
                // the engine's variant for opaque untextured surfaces
                var world = gpu.World;
                // The same texture slot takes the depth map just drawn or, without shadows, the
                // plain white texture.
                world.Material.Maps[1].Texture = shadowPass ? gpu.ShadowDepth : gpu.White;
                // Entering 3D mode sets up depth testing. This camera does not match the scene's,
                // whose view-projection is passed as a uniform on the next line.
                RL.Raylib.BeginMode3D(new RL.Camera3D(new Vector3(0, 0, -1), Vector3.Zero, Vector3.UnitY, 45, RL.CameraProjection.Perspective));
                RL.Raylib.SetShaderValueMatrix(world.Shader, world.ViewProj, Matrix4x4.Transpose(view));
                var flags = new Vector4(1, 1, 1, 0);
                RL.Raylib.SetShaderValue(world.Shader, world.Flags, &flags, RL.ShaderUniformDataType.Vec4);
                for (int m = 0; m < drawn.Count; m++)
                    if (seenCount[m] > 0)
                        fixed (Matrix4x4* p = seen[m])
                            RL.Raylib.DrawMeshInstanced(rlMeshes[m], world.Material, p, seenCount[m]);
                RL.Raylib.EndMode3D();
                RL.Raylib.EndDrawing();
            }

            // An untimed pass that fills the counts for the line printed below.
            RawCull(true);
            Console.WriteLine($"drawing raw: {seenCount.Sum()} instances in {seenCount.Count(n => n > 0)} calls, {castCount.Sum()} casters in {castCount.Count(n => n > 0)} calls");
            var engine = new List<double>();
            var raw = new List<double>();
            var engineNoShadow = new List<double>();
            var rawNoShadow = new List<double>();
            var sw = new Stopwatch();
            float strength = settings.ShadowStrength;
            // Taking all four series in each round spreads clock or temperature drift over them.
            // Shadows are switched on the engine side through the strength setting and on the raw
            // side through the argument.
            for (int r = 0; r < Rounds; r++)
            {
                // The previous round left the strength at zero.
                settings.ShadowStrength = strength;
                for (int i = 0; i < FramesPerRound; i++) { sw.Restart(); RawFrame(true); raw.Add(sw.Elapsed.TotalMilliseconds); }
                for (int i = 0; i < FramesPerRound; i++) { sw.Restart(); EngineFrame(); engine.Add(sw.Elapsed.TotalMilliseconds); }
                settings.ShadowStrength = 0;
                for (int i = 0; i < FramesPerRound; i++) { sw.Restart(); EngineFrame(); engineNoShadow.Add(sw.Elapsed.TotalMilliseconds); }
                for (int i = 0; i < FramesPerRound; i++) { sw.Restart(); RawFrame(false); rawNoShadow.Add(sw.Elapsed.TotalMilliseconds); }
            }
            settings.ShadowStrength = strength;
            // Brings the engine back to its steady state with shadows before bytes are counted.
            for (int i = 0; i < 30; i++) EngineFrame();
            double bytes = Measure.BytesPerCall(EngineFrame, 300);
            // The same loop without Render, so the difference from the figure above is what
            // drawing allocates.
            double loopBytes = Measure.BytesPerCall(() => { loop.RunFrame(1f / 60f); loop.FinishFrame(); }, 300);

            double e = Median(engine), w = Median(raw);
            Measure.Print("frame", e, "ms");
            Measure.Print("frame raw", w, "ms");
            Measure.PrintRatio("frame", e / w);
            double en = Median(engineNoShadow), wn = Median(rawNoShadow);
            Measure.Print("frame without shadows", en, "ms");
            Measure.Print("frame raw without shadows", wn, "ms");
            Measure.PrintRatio("frame without shadows", en / wn);
            Measure.Print("allocated per frame", bytes, "bytes");
            Measure.Print("allocated per frame by the loop without drawing", loopBytes, "bytes");
        }
        finally
        {
            // The loop goes first, while the window's GL context still exists.
            loop.Dispose();
            RL.Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Uses the engine's own packing, so the instances have the layout the shared shader reads.
    /// </summary>
    static Matrix4x4 RenderBatchPack(Matrix4x4 world, Color4 c) => RenderBatch.Pack(world, c, 0);

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. With an even count it takes the upper
    /// middle value: index 300 of 600. The list must not be empty.
    /// </summary>
    static double Median(List<double> xs)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
