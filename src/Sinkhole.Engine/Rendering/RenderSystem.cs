using System.Runtime.CompilerServices;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// Draws the 3D scene from the main camera each frame (windowed host only; the headless host never calls
/// <see cref="Render"/>, and nothing here touches the GPU outside it). Holds the lighting settings and the
/// registry of cameras and renderers. One per loop, also available as a loop service.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    readonly GameLoop _loop;
    internal readonly List<MeshRenderer> MeshRenderers = new();
    internal readonly List<SpriteRenderer> Sprites = new();
    internal readonly List<GroundRenderer> Grounds = new();
    internal readonly List<ParticleEmitter> Emitters = new();
    internal readonly List<TrailRenderer> Trails = new();
    readonly List<Camera> _cameras = new();
    Camera? _main;
    bool _mainDirty = true;
    internal GpuContext? Gpu;
    bool _gpuFailed;
    internal readonly SceneDrawer Drawer;

    [ModuleInitializer]
    internal static void Install()
        => GameLoop.AddSystemFactory(static loop =>
        {
            var s = new RenderSystem(loop);
            loop.Services.Set(s);
            return s;
        });

    public RenderSystem(GameLoop loop)
    {
        _loop = loop;
        Drawer = new SceneDrawer(this);
    }

    /// <summary>Draws before the UI (400).</summary>
    public int Order => 300;

    /// <summary>Light, shadows and fog of this loop.</summary>
    public RenderSettings Settings { get; } = new();

    internal GameLoop Loop => _loop;

    /// <summary>The render system of the current loop, if any.</summary>
    public static RenderSystem? Current => GameLoop.Current?.FindSystem<RenderSystem>();

    /// <summary>Instanced draw calls of the last drawn frame.</summary>
    public int DrawCalls { get; internal set; }
    /// <summary>Objects (instances) drawn in the last drawn frame, shadow pass not counted.</summary>
    public int DrawnInstances { get; internal set; }

    /// <summary>Vertices the camera pass of the last frame sent (instances × mesh vertices).</summary>
    public int DrawnVertices { get; internal set; }
    /// <summary>Instances drawn into the shadow map in the last frame, and their vertices.</summary>
    public int ShadowCasters { get; internal set; }
    public int ShadowVertices { get; internal set; }

    /// <summary>Registered renderers of every kind (active and enabled ones).</summary>
    public int RendererCount => MeshRenderers.Count + Sprites.Count + Grounds.Count + Emitters.Count + Trails.Count;

    /// <summary>The first enabled camera marked main, else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (!_mainDirty) return _main;
            _main = null;
            foreach (var c in _cameras) if (c.IsMain) { _main = c; break; }
            if (_main == null && _cameras.Count > 0) _main = _cameras[0];
            _mainDirty = false;
            return _main;
        }
    }

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); _mainDirty = true; }
    internal void RemoveCamera(Camera c) { _cameras.Remove(c); if (_main == c) _main = null; _mainDirty = true; }
    internal void CamerasChanged() => _mainDirty = true;

    internal void Add(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m: Insert(MeshRenderers, m); break;
            case SpriteRenderer s: Insert(Sprites, s); break;
            case GroundRenderer g: Insert(Grounds, g); break;
            case ParticleEmitter e: Insert(Emitters, e); break;
            case TrailRenderer t: Insert(Trails, t); break;
        }
    }

    internal void Remove(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m: Erase(MeshRenderers, m); break;
            case SpriteRenderer s: Erase(Sprites, s); break;
            case GroundRenderer g: Erase(Grounds, g); break;
            case ParticleEmitter e: Erase(Emitters, e); break;
            case TrailRenderer t: Erase(Trails, t); break;
        }
    }

    static void Insert<T>(List<T> list, T r) where T : Renderer
    {
        if (r.SlotIndex >= 0) return;
        r.SlotIndex = list.Count;
        list.Add(r);
    }

    static void Erase<T>(List<T> list, T r) where T : Renderer
    {
        int i = r.SlotIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], r)) return;
        int last = list.Count - 1;
        if (i != last) { list[i] = list[last]; list[i].SlotIndex = i; }
        list.RemoveAt(last);
        r.SlotIndex = -1;
    }

    /// <summary>Makes the GPU side on first use; false when there is no usable window.</summary>
    internal bool EnsureGpu()
    {
        if (Gpu != null) return true;
        if (_gpuFailed || !_loop.IsWindowed || !Raylib_cs.Raylib.IsWindowReady()) return false;
        Gpu = GpuContext.TryCreate();
        _gpuFailed = Gpu == null;
        return Gpu != null;
    }

    public void Render()
    {
        var cam = MainCamera;
        if (cam == null || !EnsureGpu()) return;
        var view = ViewState.From(cam, (float)Math.Max(1, _loop.ScreenWidth) / Math.Max(1, _loop.ScreenHeight));
        Drawer.DrawScene(ref view, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
    }

    public void Shutdown()
    {
        if (Gpu == null) return;
        GpuResources.ReleaseAll();
        Gpu.Dispose();
        Gpu = null;
    }
}
