/*
 * Keeps a texture's pixels on the GPU, cached in the texture's own Gpu field and checked by
 * version on each Ensure call. The first load registers the copy with GpuResources, and Release
 * frees it and removes it from there, after which Ensure loads afresh.
 */
using RL = Raylib_cs;

namespace Sinkhole.Engine.Rendering;

/// <summary>The GPU copy of a <see cref="Texture"/>; made on first draw, refreshed when the pixels change.</summary>
internal sealed class GpuTexture
{
    public RL.Texture2D Handle;
    int _version = -1;
    bool _loaded;

    public static unsafe RL.Texture2D Ensure(Texture tex)
    {
        var g = tex.Gpu ??= new GpuTexture();
        if (g._loaded && g._version == tex.Version) return g.Handle;
        // With an unchanged size, say 64×64 again, the pixels are overwritten in place and the
        // texture id stays valid. Filter and wrap keep what the last full load set.
        if (g._loaded && g.Handle.Width == tex.Width && g.Handle.Height == tex.Height)
        {
            fixed (byte* p = tex.Rgba) RL.Raylib.UpdateTexture(g.Handle, p);
            g._version = tex.Version;
            return g.Handle;
        }
        g.Release();
        uint id;
        fixed (byte* p = tex.Rgba) id = RL.Rlgl.LoadTexture(p, tex.Width, tex.Height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        g.Handle = new RL.Texture2D { Id = id, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        RL.Raylib.SetTextureFilter(g.Handle, tex.Smooth ? RL.TextureFilter.Bilinear : RL.TextureFilter.Point);
        RL.Raylib.SetTextureWrap(g.Handle, tex.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        g._version = tex.Version;
        g._loaded = true;
        GpuResources.Track(g);
        return g.Handle;
    }

    public void Release()
    {
        // A repeated call returns here, so the id is not unloaded twice.
        if (!_loaded) return;
        _loaded = false;
        RL.Raylib.UnloadTexture(Handle);
        Handle = default;
        GpuResources.Untrack(this);
    }
}
