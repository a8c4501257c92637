using System.Numerics;
using RL = Raylib_cs;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// Collects the renderers into instanced batches and draws them: the shadow pass into the light's depth
/// map, then grounds, opaque batches, trails and blended batches from the camera. Reuses its buffers, so a
/// steady scene allocates nothing per frame.
/// </summary>
internal sealed unsafe class SceneDrawer
{
    const int RlTriangles = 0x0004;
    static Mesh? _pitMesh;
    static readonly Material DefaultGround = new("Ground", new Color4(0.55f, 0.75f, 0.45f));

    readonly RenderSystem _system;
    readonly Dictionary<BatchKey, RenderBatch> _batches = new();
    readonly List<RenderBatch> _frame = new();
    readonly Dictionary<(Mesh, bool), RenderBatch> _shadowBatches = new();
    readonly List<RenderBatch> _shadowFrame = new();
    int _order;

    bool _shadows;
    Vector3 _shadowCentre;
    float _shadowHalf, _shadowDepthRange;
    int _shadowSize;
    float _pixelsPerUnit;
    Matrix4x4 _lightViewProj;
    float _groundY;

    /// <summary>Meshes of the last frame's camera pass: name, instances, vertices each (for profiling).</summary>
    internal IEnumerable<(string Mesh, int Count, int Vertices)> FrameBatches()
    {
        foreach (var b in _frame) yield return (b.Key.Mesh.Name, b.Count, b.Key.Mesh.VertexCount);
    }

    /// <summary>Meshes of the last frame's shadow pass: name, instances, vertices each (for profiling).</summary>
    internal IEnumerable<(string Mesh, int Count, int Vertices)> ShadowBatches()
    {
        foreach (var b in _shadowFrame) yield return (b.Key.Mesh.Name, b.Count, b.Key.Mesh.VertexCount);
    }

    /// <summary>Stopwatch ticks the last frame spent walking the renderers into batches (for profiling).</summary>
    internal long CollectTicks { get; private set; }

    /// <summary>The light's view-projection of the last drawn frame (row-vector form).</summary>
    internal Matrix4x4 LightViewProjection => _lightViewProj;
    /// <summary>Half the side of the light's box of the last drawn frame (world units).</summary>
    internal float ShadowHalf => _shadowHalf;

    public SceneDrawer(RenderSystem system) { _system = system; }

    static Mesh PitMesh => LazyInitializer.EnsureInitialized(ref _pitMesh, () => Meshes.Pit());

    /// <summary>Draws every registered renderer.</summary>
    public void DrawScene(ref ViewState view, int pixelWidth, int pixelHeight)
    {
        var s = _system;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Begin(ref view);
        _pixelsPerUnit = PixelsPerUnit(ref view, pixelHeight);
        foreach (var g in s.Grounds) AddPit(g, ref view);
        foreach (var m in s.MeshRenderers) AddMesh(m, ref view, false);
        foreach (var sp in s.Sprites) AddSprite(sp, ref view);
        foreach (var e in s.Emitters) AddParticles(e, ref view);
        CollectTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        Finish(ref view, s.Grounds, s.Trails, pixelWidth, pixelHeight);
    }

    /// <summary>Draws only the given renderers, enabled or not (icons of templates).</summary>
    public void DrawOnly(ref ViewState view, List<MeshRenderer> renderers, int pixelWidth, int pixelHeight)
    {
        Begin(ref view);
        _shadows = false;
        foreach (var m in renderers) AddMesh(m, ref view, true);
        Finish(ref view, null, null, pixelWidth, pixelHeight);
    }

    void Begin(ref ViewState view)
    {
        foreach (var b in _frame) b.Clear();
        foreach (var b in _shadowFrame) b.Clear();
        _frame.Clear();
        _shadowFrame.Clear();
        _order = 0;
        var set = _system.Settings;
        _shadows = set.ShadowStrength > 0 && set.ShadowDistance > 0;
        if (_shadows) PlaceShadowRegion(ref view, set);
    }

    // visible receivers can stand this far above the ground (tops of crates and barrels at the view's edge)
    const float ReceiverMargin = 0.35f;
    // the box grows and shrinks in these steps, so between camera zooms it keeps one size and its texel grid
    const float ShadowBoxStep = 0.25f;

    internal void PlaceShadowRegion(ref ViewState view, RenderSettings set)
    {
        float groundY = _system.Grounds.Count > 0 ? _system.Grounds[0].Transform.Position.Y : 0f;
        _groundY = groundY;
        var dir = set.LightDirection;
        var rot = EulerMath.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var toLight = Quaternion.Inverse(rot);
        // the square of the light's view that covers the ground the camera sees: along the light a caster and
        // the ground point its shadow falls on share the same light-space x and y
        float reach = MathF.Max(0.05f, set.ShadowDistance);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool invertible = Matrix4x4.Invert(view.ViewProjection, out var inv);
        for (int i = 0; i < 4 && invertible; i++)
        {
            float sx = (i & 1) == 0 ? -1 : 1, sy = (i & 2) == 0 ? -1 : 1;
            var a = Unproject(inv, sx, sy, 0f);
            var b = Unproject(inv, sx, sy, 0.5f);
            var ray = b - a;
            float len = ray.Length();
            if (len < 1e-6f) { invertible = false; break; }
            ray /= len;
            // where the corner's ray meets the ground, or the shadow distance along it when it looks above
            float t = ray.Y < -1e-4f ? (groundY - a.Y) / ray.Y : reach;
            var hit = a + ray * Math.Clamp(t, 0f, reach);
            var l = Vector3.Transform(hit, toLight);
            minX = MathF.Min(minX, l.X); maxX = MathF.Max(maxX, l.X);
            minY = MathF.Min(minY, l.Y); maxY = MathF.Max(maxY, l.Y);
        }
        Vector3 centre;
        float half;
        if (invertible)
        {
            half = MathF.Max(maxX - minX, maxY - minY) * 0.5f + ReceiverMargin;
            half = MathF.Min(MathF.Ceiling(half / ShadowBoxStep) * ShadowBoxStep, reach * 0.5f);
            var mid = Vector3.Transform(view.Position, toLight);
            centre = Vector3.Transform(new Vector3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, mid.Z), rot);
        }
        else
        {
            half = reach * 0.5f;
            centre = view.Position + view.Forward * half;
        }
        half = MathF.Max(0.05f, half);
        // snap to whole texels so shadows do not crawl as the camera moves
        int size = ShadowMapSize(set);
        float texel = 2 * half / size;
        var local = Vector3.Transform(centre, toLight);
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        centre = Vector3.Transform(local, rot);
        // depth: from well above the tallest caster down past the ground under the box
        float depthReach = MathF.Max(2 * half, 3f);
        var eye = centre - dir * depthReach;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye), out var lightView);
        float n = 0.01f, f = 2 * depthReach + 2 * half;
        var proj = new Matrix4x4(
            1 / half, 0, 0, 0,
            0, 1 / half, 0, 0,
            0, 0, 2 / (f - n), 0,
            0, 0, -(f + n) / (f - n), 1);
        _lightViewProj = lightView * proj;
        _shadowCentre = centre;
        _shadowHalf = half;
        _shadowDepthRange = f - n;
        _shadowSize = size;
    }

    static Vector3 Unproject(in Matrix4x4 inv, float x, float y, float z)
    {
        var p = Vector4.Transform(new Vector4(x, y, z, 1f), inv);
        return new Vector3(p.X, p.Y, p.Z) / (MathF.Abs(p.W) > 1e-9f ? p.W : 1e-9f);
    }

    // a software GL pays for every texel it clears and fills: the fitted box keeps the detail at a quarter of the texels
    int ShadowMapSize(RenderSettings set)
    {
        int size = Math.Clamp(set.ShadowMapSize, 256, 8192);
        return _system.Gpu is { SoftwareGl: true } ? Math.Min(size, 1024) : size;
    }

    RenderBatch BatchFor(Mesh mesh, Material mat, Texture? texture)
    {
        var key = new BatchKey(mesh, texture, mat.Lit, mat.Fogged, mat.ReceiveShadows, mat.DoubleSided, mat.RenderQueue);
        if (!_batches.TryGetValue(key, out var b)) { b = new RenderBatch(key); _batches[key] = b; }
        if (b.Count == 0) { b.Order = _order++; _frame.Add(b); }
        return b;
    }

    void AddShadowCaster(Mesh mesh, bool doubleSided, in Matrix4x4 world, Vector3 centre, float radius, ref ViewState view)
    {
        if (!CastsIntoView(centre, radius, ref view)) return;
        mesh = CasterMesh(mesh, radius, 2f * _shadowHalf / _shadowSize);
        if (!_shadowBatches.TryGetValue((mesh, doubleSided), out var b))
        {
            b = new RenderBatch(new BatchKey(mesh, null, false, false, false, doubleSided, 0));
            _shadowBatches[(mesh, doubleSided)] = b;
        }
        if (b.Count == 0) _shadowFrame.Add(b);
        b.Add(Matrix4x4.Transpose(world));
    }

    // below this radius in shadow texels a round caster's facets cannot show: it casts with its box-like stand-in
    const float TinyCasterTexels = 5f;

    /// <summary>The mesh a caster of this world radius draws into a shadow map of this texel size (world units).</summary>
    internal static Mesh CasterMesh(Mesh mesh, float radius, float texelWorld)
    {
        if (radius < TinyCasterTexels * texelWorld && mesh.TinyCaster is { } tiny) return tiny;
        return mesh.CasterForTexels(radius / texelWorld);
    }

    // a caster counts when it is inside the light's box and its shadow, from it down to the ground along the
    // light, can fall where the camera looks
    bool CastsIntoView(Vector3 centre, float radius, ref ViewState view)
    {
        var clip = Vector4.Transform(new Vector4(centre, 1f), _lightViewProj);
        float rx = radius / _shadowHalf, rz = radius / (2f * _shadowHalf);
        if (MathF.Abs(clip.X) > 1f + rx || MathF.Abs(clip.Y) > 1f + rx || MathF.Abs(clip.Z) > 1f + rz) return false;
        var dir = _system.Settings.LightDirection;
        float drop = centre.Y + radius - _groundY;
        if (dir.Y > -1e-3f || drop <= 0f) return view.SphereVisible(centre, radius);
        var end = centre + dir * MathF.Min(drop / -dir.Y, 4f * _shadowHalf);
        return view.SphereVisible((centre + end) * 0.5f, Vector3.Distance(centre, end) * 0.5f + radius);
    }

    void AddMesh(MeshRenderer r, ref ViewState view, bool force)
    {
        var mesh = r.Mesh;
        var mat = r.SharedMaterial;
        if (mesh == null || mat == null || mesh.VertexCount == 0) return;
        var obj = r.SceneObject;
        if (!force && ((view.CullingMask >> obj.Layer) & 1u) == 0) return;
        var world = r.Transform.LocalToWorld;
        var centre = Vector3.Transform(mesh.BoundsCenter, world);
        float scale = MathF.Sqrt(MathF.Max(MathF.Max(
            world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
            world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
        float radius = mesh.BoundsRadius * scale;
        if (_shadows && r.CastShadows && !mat.IsTransparent) AddShadowCaster(mesh, mat.DoubleSided, world, centre, radius, ref view);
        if (!force && !view.SphereVisible(centre, radius)) return;
        // a round mesh small on screen looks the same with its coarse twin, at a quarter of the vertices
        // (software GL shades vertices on the drawing thread)
        if (!force && mesh.CoarseBelowPixels > 0) mesh = mesh.ForScreenRadius(RoundScreenRadius(mesh, world, centre, radius, ref view, _pixelsPerUnit));
        BatchFor(mesh, mat, mat.MainTexture).Add(RenderBatch.Pack(world, mat.Color, mat.Grey), mat.Color.A);
    }

    /// <summary>
    /// At most how many pixels the mesh's round section spans on screen: its radius at the largest scale that
    /// stretches it, seen from the nearest point of the bounds (bounding radius when the mesh names no section).
    /// </summary>
    internal static float RoundScreenRadius(Mesh mesh, in Matrix4x4 world, Vector3 centre, float boundsRadius, ref ViewState view, float pixelsPerUnit)
    {
        if (mesh.RoundRadius <= 0) return ScreenRadius(centre, boundsRadius, ref view, pixelsPerUnit);
        float sx = world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13;
        float sy = world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23;
        float sz = world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33;
        float s2 = mesh.RoundAboutYOnly ? MathF.Max(sx, sz) : MathF.Max(sx, MathF.Max(sy, sz));
        float r = mesh.RoundRadius * MathF.Sqrt(s2);
        if (view.Projection.M44 > 0.5f) return r * pixelsPerUnit; // orthographic
        float depth = Vector3.Dot(centre - view.Position, view.Forward) - boundsRadius;
        return depth <= 0f ? float.MaxValue : r * pixelsPerUnit / depth;
    }

    /// <summary>Pixels per world unit at unit depth (perspective) or anywhere (orthographic).</summary>
    internal static float PixelsPerUnit(ref ViewState view, int pixelHeight) => view.Projection.M22 * pixelHeight * 0.5f;

    /// <summary>About how many pixels a sphere's radius covers on screen.</summary>
    internal static float ScreenRadius(Vector3 centre, float radius, ref ViewState view, float pixelsPerUnit)
    {
        if (view.Projection.M44 > 0.5f) return radius * pixelsPerUnit; // orthographic
        float depth = Vector3.Dot(centre - view.Position, view.Forward);
        return depth <= radius ? float.MaxValue : radius * pixelsPerUnit / depth;
    }

    void AddPit(GroundRenderer g, ref ViewState view)
    {
        if (g.OpeningRadius <= 0 || g.PitDepth <= 0) return;
        float y = g.Transform.Position.Y;
        var world = Matrix4x4.CreateScale(g.OpeningRadius, g.PitDepth, g.OpeningRadius)
                    * Matrix4x4.CreateTranslation(g.OpeningCenter.X, y, g.OpeningCenter.Y);
        var mat = g.PitMaterial;
        BatchFor(PitMesh, mat, mat.MainTexture).Add(RenderBatch.Pack(world, mat.Color, mat.Grey), mat.Color.A);
    }

    void AddSprite(SpriteRenderer s, ref ViewState view)
    {
        if (((view.CullingMask >> s.SceneObject.Layer) & 1u) == 0) return;
        var mat = s.EffectiveMaterial;
        var t = s.Transform;
        var size = s.Size * new Vector2(s.FlipX ? -1 : 1, s.FlipY ? -1 : 1);
        Matrix4x4 world;
        if (s.Billboard)
        {
            var ls = t.LossyScale;
            world = Basis(view.Right * size.X * ls.X, view.Up * size.Y * ls.Y, view.Forward, t.Position);
        }
        else world = Matrix4x4.CreateScale(size.X, size.Y, 1) * t.LocalToWorld;
        var centre = world.Translation;
        if (!view.SphereVisible(centre, MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Y)) * t.LossyScale.Length())) return;
        var tint = mat.Color * s.Color;
        BatchFor(Meshes.Quad(), mat, s.Sprite ?? mat.MainTexture).Add(RenderBatch.Pack(world, tint, mat.Grey), tint.A);
    }

    void AddParticles(ParticleEmitter e, ref ViewState view)
    {
        if (e.ParticleCount == 0 || ((view.CullingMask >> e.SceneObject.Layer) & 1u) == 0) return;
        var mat = e.EffectiveMaterial;
        var batch = BatchFor(Meshes.Quad(), mat, mat.MainTexture);
        var ps = e.Particles;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            e.Appearance(p, out float size, out var color);
            Vector3 x, y;
            if (e.VelocityStretch > 0 && p.Velocity.LengthSquared() > 1e-8f)
            {
                var v = p.Velocity - view.Forward * Vector3.Dot(p.Velocity, view.Forward);
                float len = v.Length();
                if (len < 1e-5f) { x = view.Right * size; y = view.Up * size; }
                else
                {
                    var d = v / len;
                    x = d * (size + p.Velocity.Length() * e.VelocityStretch);
                    y = Vector3.Cross(view.Forward, d) * size;
                }
            }
            else
            {
                float a = p.Rotation * (MathF.PI / 180f);
                float c = MathF.Cos(a), sn = MathF.Sin(a);
                x = (view.Right * c + view.Up * sn) * size;
                y = (view.Up * c - view.Right * sn) * size;
            }
            var tint = mat.Color * color;
            batch.Add(RenderBatch.Pack(Basis(x, y, view.Forward, p.Position), tint, mat.Grey), tint.A);
        }
    }

    static Matrix4x4 Basis(Vector3 x, Vector3 y, Vector3 z, Vector3 t)
        => new(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, t.X, t.Y, t.Z, 1);

    void Finish(ref ViewState view, List<GroundRenderer>? grounds, List<TrailRenderer>? trails, int pixelWidth, int pixelHeight)
    {
        var gpu = _system.Gpu!;
        var set = _system.Settings;
        SortFrame();
        int calls = 0, instances = 0, vertices = 0, casters = 0, casterVertices = 0;

        // shadow pass
        bool shadowsOn = _shadows && gpu.EnsureShadowMap(_shadowSize);
        if (shadowsOn)
        {
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableFramebuffer(gpu.ShadowFbo);
            RL.Rlgl.Viewport(0, 0, gpu.ShadowSize, gpu.ShadowSize);
            RL.Rlgl.ClearColor(255, 255, 255, 255);
            RL.Rlgl.ClearScreenBuffers();
            RL.Rlgl.EnableDepthTest();
            RL.Rlgl.EnableDepthMask();
            RL.Raylib.SetShaderValueMatrix(gpu.Depth, gpu.DViewProj, GpuContext.Gl(_lightViewProj));
            RL.Raylib.SetShaderValueMatrix(gpu.Caster, gpu.CViewProj, GpuContext.Gl(_lightViewProj));
            SetVec4(gpu.Depth, gpu.DOpening, Vector4.Zero);
            // a closed caster's nearest surface is one of its faces turned to the light: the faces turned away
            // leave the depth map as it is, so they are culled (half the triangles and fragments)
            int awayFromLight = ShadowCullFace(_lightViewProj, view.ViewProjection);
            RL.Rlgl.SetCullFace(awayFromLight);
            foreach (var b in _shadowFrame)
            {
                if (b.Key.DoubleSided) RL.Rlgl.DisableBackfaceCulling(); else RL.Rlgl.EnableBackfaceCulling();
                fixed (Matrix4x4* p = b.Instances)
                    RL.Raylib.DrawMeshInstanced(GpuMesh.Ensure(b.Key.Mesh), gpu.CasterMaterial, p, b.Count);
                calls++; casters += b.Count; casterVertices += b.Count * b.Key.Mesh.VertexCount;
            }
            RL.Rlgl.DisableBackfaceCulling();
            RL.Rlgl.SetCullFace(CullBack);
            if (grounds != null)
                foreach (var g in grounds)
                {
                    // under the ground only the pit is seen: the ground casts just around its opening
                    if (!g.CastShadows || !PitCaster(g, set.LightDirection, out var caster)) continue;
                    SetVec4(gpu.Depth, gpu.DOpening, Opening(g));
                    var m = Matrix4x4.Transpose(caster);
                    RL.Raylib.DrawMeshInstanced(GpuMesh.Ensure(g.GroundMesh), gpu.DepthMaterial, &m, 1);
                    calls++;
                }
            SetVec4(gpu.Depth, gpu.DOpening, Vector4.Zero);
            RL.Rlgl.DisableFramebuffer();
            RL.Rlgl.Viewport(0, 0, pixelWidth, pixelHeight);
        }

        // camera pass
        var bg = view.Background.ToBytes();
        RL.Raylib.ClearBackground(new RL.Color(bg.R, bg.G, bg.B, bg.A));
        RL.Raylib.BeginMode3D(new RL.Camera3D(new Vector3(0, 0, -1), Vector3.Zero, Vector3.UnitY, 45, RL.CameraProjection.Perspective));
        RL.Rlgl.SetMatrixProjection(GpuContext.Gl(view.Projection));
        RL.Rlgl.SetMatrixModelView(GpuContext.Gl(view.View));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
        var shadowMap = shadowsOn ? gpu.ShadowDepth : gpu.White;
        foreach (var w in gpu.WorldShaders)
        {
            SetWorldUniforms(w, gpu, set, ref view, shadowsOn);
            w.Material.Maps[1].Texture = shadowMap;
        }

        int i = 0;
        for (; i < _frame.Count && _frame[i].Key.Queue < RenderQueue.Transparent; i++)
        {
            DrawBatch(gpu, _frame[i]);
            calls++; instances += _frame[i].Count; vertices += _frame[i].Count * _frame[i].Key.Mesh.VertexCount;
        }

        // the ground after what stands on it: its fragments under items fail the depth test before shading,
        // which on a crowded field is most of the ground
        if (grounds != null)
        {
            var ground = gpu.Ground;
            RL.Rlgl.EnableBackfaceCulling();
            foreach (var g in grounds)
            {
                var mat = g.Material ?? DefaultGround;
                SetFlags(ground, mat.Lit, mat.Fogged, mat.ReceiveShadows);
                ground.Material.Maps[0].Texture = mat.MainTexture != null ? GpuTexture.Ensure(mat.MainTexture) : gpu.White;
                SetVec4(ground.Shader, ground.Opening, Opening(g));
                var m = RenderBatch.Pack(GroundMatrix(g), mat.Color, mat.Grey);
                RL.Raylib.DrawMeshInstanced(GpuMesh.Ensure(g.GroundMesh), ground.Material, &m, 1);
                calls++; instances++;
            }
            SetVec4(ground.Shader, ground.Opening, Vector4.Zero);
        }

        if (trails != null && trails.Count > 0)
        {
            RL.Rlgl.DisableDepthMask();
            RL.Rlgl.DisableBackfaceCulling();
            foreach (var t in trails) DrawTrail(t, ref view);
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableBackfaceCulling();
            RL.Rlgl.EnableDepthMask();
        }

        if (i < _frame.Count)
        {
            RL.Rlgl.DisableDepthMask();
            for (; i < _frame.Count; i++)
            {
                DrawBatch(gpu, _frame[i]);
                calls++; instances += _frame[i].Count; vertices += _frame[i].Count * _frame[i].Key.Mesh.VertexCount;
            }
            RL.Rlgl.EnableDepthMask();
        }
        RL.Rlgl.EnableBackfaceCulling();
        foreach (var w in gpu.WorldShaders)
        {
            w.Material.Maps[0].Texture = gpu.White;
            w.Material.Maps[1].Texture = gpu.White;
        }
        RL.Raylib.EndMode3D();
        _system.DrawCalls = calls;
        _system.DrawnInstances = instances;
        _system.DrawnVertices = vertices;
        _system.ShadowCasters = casters;
        _system.ShadowVertices = casterVertices;
    }

    const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// Which GL face (0 front, 1 back) of a caster is turned away from the light. The camera pass culls back
    /// faces, so with its matrix a face turned to the viewer winds counter-clockwise; the light's matrix keeps
    /// that winding for faces turned to the light when both mirror alike (same sign of determinant).
    /// </summary>
    internal static int ShadowCullFace(in Matrix4x4 lightViewProj, in Matrix4x4 cameraViewProj)
        => MathF.Sign(lightViewProj.GetDeterminant()) == MathF.Sign(cameraViewProj.GetDeterminant()) ? CullBack : CullFront;

    /// <summary>The variant a batch draws with: clear fragments are dropped only where there can be some.</summary>
    internal static WorldShader ShaderFor(GpuContext gpu, RenderBatch b)
        => b.Key.Texture != null || b.Translucent || b.Key.Queue >= RenderQueue.Transparent ? gpu.Cutout : gpu.World;

    // insertion sort: few batches, and List.Sort with a comparer allocates a delegate every call
    void SortFrame()
    {
        var cmp = BatchOrder.Instance;
        for (int i = 1; i < _frame.Count; i++)
        {
            var b = _frame[i];
            int j = i - 1;
            while (j >= 0 && cmp.Compare(_frame[j], b) > 0) { _frame[j + 1] = _frame[j]; j--; }
            _frame[j + 1] = b;
        }
    }

    void DrawBatch(GpuContext gpu, RenderBatch b)
    {
        var k = b.Key;
        var w = ShaderFor(gpu, b);
        SetFlags(w, k.Lit, k.Fogged, k.ReceiveShadows);
        if (k.DoubleSided) RL.Rlgl.DisableBackfaceCulling(); else RL.Rlgl.EnableBackfaceCulling();
        w.Material.Maps[0].Texture = k.Texture != null ? GpuTexture.Ensure(k.Texture) : gpu.White;
        fixed (Matrix4x4* p = b.Instances)
            RL.Raylib.DrawMeshInstanced(GpuMesh.Ensure(k.Mesh), w.Material, p, b.Count);
    }

    /// <summary>
    /// The part of a ground whose shadow can reach its pit: the opening grown by how far the light slants
    /// over the pit's depth. False when the ground has no opening.
    /// </summary>
    internal static bool PitCaster(GroundRenderer g, Vector3 lightDir, out Matrix4x4 world)
    {
        world = default;
        if (g.OpeningRadius <= 0) return false;
        float slant = new Vector2(lightDir.X, lightDir.Z).Length() / MathF.Max(0.05f, -lightDir.Y);
        float side = 2f * (g.OpeningRadius + MathF.Max(0f, g.PitDepth) * MathF.Min(slant, 20f)) + 0.02f;
        world = Matrix4x4.CreateScale(side, 1, side)
                * Matrix4x4.CreateTranslation(g.OpeningCenter.X, g.Transform.Position.Y, g.OpeningCenter.Y);
        return true;
    }

    static Matrix4x4 GroundMatrix(GroundRenderer g)
        => Matrix4x4.CreateScale(g.Size.X, 1, g.Size.Y) * g.Transform.LocalToWorld;

    static Vector4 Opening(GroundRenderer g)
        => g.OpeningRadius > 0 ? new Vector4(g.OpeningCenter.X, g.OpeningCenter.Y, g.OpeningRadius, 1) : Vector4.Zero;

    void SetWorldUniforms(WorldShader w, GpuContext gpu, RenderSettings set, ref ViewState view, bool shadowsOn)
    {
        var sh = w.Shader;
        RL.Raylib.SetShaderValueMatrix(sh, w.ViewProj, GpuContext.Gl(view.ViewProjection));
        RL.Raylib.SetShaderValueMatrix(sh, w.LightViewProj, GpuContext.Gl(_lightViewProj));
        SetVec3(sh, w.LightDir, set.LightDirection);
        var lc = set.LightColor;
        SetVec3(sh, w.LightColor, new Vector3(lc.R, lc.G, lc.B) * set.LightIntensity);
        var ac = set.AmbientColor;
        SetVec3(sh, w.Ambient, new Vector3(ac.R, ac.G, ac.B));
        // the light's texel in world units: receivers are looked up a texel out along their normal and
        // compared half a texel nearer the light (more on slopes), which keeps flat tops free of stripes
        float texelWorld = shadowsOn ? 2 * _shadowHalf / gpu.ShadowSize : 0;
        float bias = shadowsOn ? 0.5f * texelWorld / _shadowDepthRange : 0;
        SetVec4(sh, w.ShadowParams, new Vector4(Math.Clamp(set.ShadowStrength, 0, 1), bias, texelWorld, shadowsOn ? 1 : 0));
        var texel = new Vector2(1f / Math.Max(1, gpu.ShadowSize));
        RL.Raylib.SetShaderValue(sh, w.ShadowTexel, &texel, RL.ShaderUniformDataType.Vec2);
        SetVec3(sh, w.CameraPos, view.Position);
        SetVec4(sh, w.FogParams, new Vector4(set.FogStart, set.FogEnd, set.FogEnabled ? 1 : 0, 0));
        var fc = set.FogColor;
        SetVec3(sh, w.FogColor, new Vector3(fc.R, fc.G, fc.B));
    }

    static void SetFlags(WorldShader w, bool lit, bool fogged, bool receive)
        => SetVec4(w.Shader, w.Flags, new Vector4(lit ? 1 : 0, fogged ? 1 : 0, receive ? 1 : 0, 0));

    static void SetVec3(RL.Shader s, int loc, Vector3 v) => RL.Raylib.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec3);
    static void SetVec4(RL.Shader s, int loc, Vector4 v) => RL.Raylib.SetShaderValue(s, loc, &v, RL.ShaderUniformDataType.Vec4);

    void DrawTrail(TrailRenderer t, ref ViewState view)
    {
        int n = t.PointCount;
        if (n == 0 || ((view.CullingMask >> t.SceneObject.Layer) & 1u) == 0) return;
        double now = _system.Loop.Clock.Time;
        var head = t.Transform.Position;
        bool withHead = t.Emitting && t.Time >= 0 && Vector3.DistanceSquared(head, t.GetPoint(n - 1)) > 1e-10f;
        int total = n + (withHead ? 1 : 0);
        if (total < 2) return;
        RL.Rlgl.CheckRenderBatchLimit(total * 6);
        RL.Rlgl.SetTexture(RL.Rlgl.GetTextureIdDefault());
        RL.Rlgl.Begin(RlTriangles);
        float life = MathF.Max(1e-4f, t.Time);
        Vector3 prevL = default, prevR = default;
        Color4 prevC = default;
        for (int i = 0; i < total; i++)
        {
            Vector3 p = i < n ? t.GetPoint(i) : head;
            float age = i < n ? (float)(now - t.GetPointTime(i)) : 0f;
            float k = Math.Clamp(1f - age / life, 0f, 1f); // 1 at the head, 0 at the tail
            Vector3 prev = i > 0 ? (i - 1 < n ? t.GetPoint(i - 1) : head) : p;
            Vector3 next = i + 1 < total ? (i + 1 < n ? t.GetPoint(i + 1) : head) : p;
            var dir = next - prev;
            var side = Vector3.Cross(dir, view.Position - p);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : view.Right;
            float w = (t.EndWidth + (t.StartWidth - t.EndWidth) * k) * 0.5f;
            var c = Color4.Lerp(t.EndColor, t.StartColor, k);
            var l = p + side * w; var r = p - side * w;
            if (i > 0)
            {
                Vtx(prevL, prevC); Vtx(prevR, prevC); Vtx(r, c);
                Vtx(prevL, prevC); Vtx(r, c); Vtx(l, c);
            }
            prevL = l; prevR = r; prevC = c;
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    static void Vtx(Vector3 p, Color4 c)
    {
        var (r, g, b, a) = c.ToBytes();
        RL.Rlgl.Color4ub(r, g, b, a);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
