using System.Numerics;
using RL = Raylib_cs;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// Renders a template object (a hierarchy with mesh renderers, active or not) into an RGBA image, framed
/// to fit from a given view direction, for UI icons of 3D models made at start-up. With a window it draws
/// the model lit on a transparent background; headless it returns a flat placeholder in the model's first
/// colour, so the same code runs in tests.
/// </summary>
public static class IconRenderer
{
    /// <summary>Renders <paramref name="template"/> looking along <paramref name="viewDirection"/> (default: from the front, a little above).</summary>
    public static IconImage Render(SceneObject template, int width, int height, Vector3? viewDirection = null, float fieldOfView = 30f)
    {
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        var renderers = template.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var system = RenderSystem.Current;
        if (renderers.Count == 0 || system == null || !system.EnsureGpu()) return Placeholder(renderers, width, height);

        // frame the world bounds of every mesh
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.Mesh == null) continue;
            var w = r.Transform.LocalToWorld;
            var a = r.Mesh.BoundsMin; var b = r.Mesh.BoundsMax;
            for (int i = 0; i < 8; i++)
            {
                var c = Vector3.Transform(new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z), w);
                min = Vector3.Min(min, c); max = Vector3.Max(max, c);
            }
        }
        if (min.X > max.X) return Placeholder(renderers, width, height);
        var centre = (min + max) * 0.5f;
        float radius = MathF.Max(1e-3f, (max - min).Length() * 0.5f);
        var dir = Vector3.Normalize(viewDirection ?? new Vector3(0, -0.35f, 1f));
        float aspect = (float)width / height;
        float halfFov = fieldOfView * MathF.PI / 360f;
        float fit = MathF.Min(MathF.Tan(halfFov), MathF.Tan(halfFov) * aspect);
        float distance = radius / fit * 1.05f;
        var rot = EulerMath.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var eye = centre - dir * distance;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye), out var view);
        float n = MathF.Max(1e-3f, distance - radius * 2), f = distance + radius * 2;
        float y = 1f / MathF.Tan(halfFov);
        var proj = new Matrix4x4(y / aspect, 0, 0, 0, 0, y, 0, 0, 0, 0, (f + n) / (f - n), 1, 0, 0, -2 * f * n / (f - n), 0);
        var state = new ViewState
        {
            View = view, Projection = proj, ViewProjection = view * proj, Position = eye,
            Forward = dir, Right = Vector3.Transform(Vector3.UnitX, rot), Up = Vector3.Transform(Vector3.UnitY, rot),
            CullingMask = uint.MaxValue, Background = Color4.Clear,
        };
        state.ExtractPlanes();

        var target = RL.Raylib.LoadRenderTexture(width, height);
        try
        {
            RL.Raylib.BeginTextureMode(target);
            bool fog = system.Settings.FogEnabled;
            system.Settings.FogEnabled = false;
            try { system.Drawer.DrawOnly(ref state, renderers, width, height); }
            finally { system.Settings.FogEnabled = fog; }
            RL.Raylib.EndTextureMode();
            var img = RL.Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                RL.Raylib.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8A8);
                var rgba = new byte[width * height * 4];
                unsafe
                {
                    var src = new ReadOnlySpan<byte>(img.Data, rgba.Length);
                    int row = width * 4;
                    // render textures come out bottom row first
                    for (int r = 0; r < height; r++)
                        src.Slice((height - 1 - r) * row, row).CopyTo(rgba.AsSpan(r * row, row));
                }
                return new IconImage { Width = width, Height = height, Rgba = rgba, Rendered = true };
            }
            finally { RL.Raylib.UnloadImage(img); }
        }
        finally { RL.Raylib.UnloadRenderTexture(target); }
    }

    static IconImage Placeholder(List<MeshRenderer> renderers, int width, int height)
    {
        var colour = Color4.Grey;
        foreach (var r in renderers) if (r.SharedMaterial != null) { colour = r.SharedMaterial.EffectiveColor; break; }
        var (cr, cg, cb, ca) = colour.ToBytes();
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = cr; px[i + 1] = cg; px[i + 2] = cb; px[i + 3] = ca; }
        return new IconImage { Width = width, Height = height, Rgba = px, Rendered = false };
    }
}
