using System.Numerics;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// A view into the world from its object's position and rotation (it looks along the object's +Z with +Y
/// up). Parent it to a rig to move it. The main camera draws the scene; the others only convert points.
/// </summary>
/// <remarks>
/// Screen coordinates are window pixels with the origin at the top left (the same as the pointer);
/// depth is the distance along the camera's forward axis in world units.
/// </remarks>
public sealed class Camera : Component
{
    float _fov = 60f, _near = 0.05f, _far = 500f;
    bool _isMain = true;
    RenderSystem? _system;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView { get => _fov; set => _fov = Math.Clamp(value, 1f, 179f); }
    /// <summary>Near clip distance (at least 0.001).</summary>
    public float Near { get => _near; set => _near = MathF.Max(0.001f, value); }
    /// <summary>Far clip distance (beyond the near one).</summary>
    public float Far { get => _far; set => _far = value; }
    /// <summary>The screen is cleared to this colour before the scene is drawn.</summary>
    public Color4 BackgroundColor { get; set; } = new(0.45f, 0.7f, 0.95f);
    /// <summary>Orthographic projection (icons, editors) instead of perspective.</summary>
    public bool Orthographic { get; set; }
    /// <summary>Half the visible height in world units when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Layers this camera draws (bit per layer); all by default.</summary>
    public uint CullingMask { get; set; } = uint.MaxValue;

    /// <summary>Marks this camera as the one that draws the scene (the first enabled main camera wins).</summary>
    public bool IsMain
    {
        get => _isMain;
        set { _isMain = value; _system?.CamerasChanged(); }
    }

    /// <summary>Pixel size used for conversions; 0 means the loop's screen size.</summary>
    internal int TargetWidth, TargetHeight;

    /// <summary>The camera drawing the scene: the first enabled camera marked main, else the first enabled camera; null if none.</summary>
    public static Camera? Main => GameLoop.Current?.FindSystem<RenderSystem>()?.MainCamera;

    /// <summary>Width of the view in pixels.</summary>
    public int PixelWidth => TargetWidth > 0 ? TargetWidth : Math.Max(1, GameLoop.Current?.ScreenWidth ?? 540);
    /// <summary>Height of the view in pixels.</summary>
    public int PixelHeight => TargetHeight > 0 ? TargetHeight : Math.Max(1, GameLoop.Current?.ScreenHeight ?? 960);
    public float Aspect => (float)PixelWidth / PixelHeight;

    protected override void OnEnabled()
    {
        _system = GameLoop.Current?.FindSystem<RenderSystem>();
        _system?.AddCamera(this);
    }

    protected override void OnDisabled()
    {
        _system?.RemoveCamera(this);
        _system = null;
    }

    /// <summary>World to camera space (camera at the origin looking along +Z); row-vector matrix.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space (left-handed; depth −1 at the near plane, +1 at the far one); row-vector matrix.</summary>
    public Matrix4x4 ProjectionMatrix => Projection(Aspect);

    internal Matrix4x4 Projection(float aspect)
    {
        float n = _near, f = MathF.Max(_far, _near + 0.001f);
        if (Orthographic)
        {
            float h = MathF.Max(1e-4f, OrthographicSize), w = h * aspect;
            return new Matrix4x4(
                1 / w, 0, 0, 0,
                0, 1 / h, 0, 0,
                0, 0, 2 / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float y = 1f / MathF.Tan(_fov * MathF.PI / 360f);
        return new Matrix4x4(
            y / aspect, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2 * f * n / (f - n), 0);
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>A world point in screen pixels (top-left origin); z is its depth in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var camSpace = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(camSpace, 1), ProjectionMatrix);
        float w = Orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx + 1) * 0.5f * PixelWidth, (1 - ny) * 0.5f * PixelHeight, camSpace.Z);
    }

    /// <summary>A screen point (pixels, top-left origin) at depth z (world units in front of the camera) in the world.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        float nx = screen.X / PixelWidth * 2 - 1;
        float ny = 1 - screen.Y / PixelHeight * 2;
        Vector3 camSpace;
        if (Orthographic)
        {
            float h = OrthographicSize;
            camSpace = new Vector3(nx * h * Aspect, ny * h, screen.Z);
        }
        else
        {
            float t = MathF.Tan(_fov * MathF.PI / 360f);
            camSpace = new Vector3(nx * t * Aspect * screen.Z, ny * t * screen.Z, screen.Z);
        }
        return Transform.Position + Vector3.Transform(camSpace, Transform.Rotation);
    }

    /// <summary>The ray from the camera through a screen point (starting on the near plane).</summary>
    public WorldRay ScreenPointToRay(Vector2 screen)
    {
        var a = ScreenToWorld(new Vector3(screen, _near));
        var b = ScreenToWorld(new Vector3(screen, _near + 1f));
        return new WorldRay(a, Vector3.Normalize(b - a));
    }
}
