using System.Numerics;
using RL = Raylib_cs;

namespace Sinkhole.Engine.Rendering;

/// <summary>Shaders, raylib materials and the shadow map of the window; made on the first drawn frame.</summary>
internal sealed unsafe class GpuContext : IDisposable
{
    /// <summary>Opaque surfaces that draw every fragment: no discard, so hidden fragments are skipped before shading.</summary>
    public WorldShader World = null!;
    /// <summary>Grounds: the opening is cut out.</summary>
    public WorldShader Ground = null!;
    /// <summary>Textured, fading and blended surfaces: clear fragments are dropped.</summary>
    public WorldShader Cutout = null!;
    public RL.Shader Depth;
    public RL.Shader Caster;
    public RL.Material DepthMaterial;
    public RL.Material CasterMaterial;
    public RL.Texture2D White;

    public int DViewProj, DOpening, CViewProj;

    public uint ShadowFbo;
    public RL.Texture2D ShadowDepth;
    uint _shadowColor;
    public int ShadowSize;
    public bool ShadowsUsable;
    /// <summary>The GL draws on the CPU: two shadow lookups per fragment instead of four.</summary>
    public bool SoftwareGl;

    /// <summary>The world shader's variants, for uniforms every one of them takes.</summary>
    public WorldShader[] WorldShaders = Array.Empty<WorldShader>();

    public static GpuContext? TryCreate()
    {
        var c = new GpuContext();
        if (!c.Load()) { c.Dispose(); return null; }
        return c;
    }

    bool Load()
    {
        var renderer = GlProbe.Renderer();
        SoftwareGl = GlProbe.IsSoftwareName(renderer);
        White = new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        var world = WorldShader.Load("world", Shaders.WorldFragment(opening: false, cutout: false, SoftwareGl), White);
        var ground = WorldShader.Load("ground", Shaders.WorldFragment(opening: true, cutout: true, SoftwareGl), White);
        var cutout = WorldShader.Load("cutout", Shaders.WorldFragment(opening: false, cutout: true, SoftwareGl), White);
        WorldShaders = new[] { world, ground, cutout }.OfType<WorldShader>().ToArray();
        Depth = RL.Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        Caster = RL.Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.CasterFragment);
        if (world == null || ground == null || cutout == null || Depth.Locs == null || Caster.Locs == null
            || Depth.Id == RL.Rlgl.GetShaderIdDefault() || Caster.Id == RL.Rlgl.GetShaderIdDefault())
        {
            Log.Error("drawing: the world shaders did not compile; the 3D scene is not drawn");
            return false;
        }
        World = world; Ground = ground; Cutout = cutout;
        Depth.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(Depth, "instanceTransform");
        Caster.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(Caster, "instanceTransform");
        DViewProj = Loc(Depth, "viewProj"); DOpening = Loc(Depth, "opening"); CViewProj = Loc(Caster, "viewProj");
        DepthMaterial = RL.Raylib.LoadMaterialDefault();
        DepthMaterial.Shader = Depth;
        CasterMaterial = RL.Raylib.LoadMaterialDefault();
        CasterMaterial.Shader = Caster;
        Log.Info($"drawing: GL renderer '{renderer}'{(SoftwareGl ? " (software: two shadow lookups)" : "")}");
        return true;
    }

    static int Loc(RL.Shader s, string name) => RL.Raylib.GetShaderLocation(s, name);

    /// <summary>Makes (or remakes at a new size) the shadow map; false when the driver refuses it.</summary>
    public bool EnsureShadowMap(int size)
    {
        if (ShadowFbo != 0 && ShadowSize == size) return ShadowsUsable;
        ReleaseShadowMap();
        ShadowSize = size;
        ShadowFbo = RL.Rlgl.LoadFramebuffer();
        if (ShadowFbo == 0) { Log.Warning("drawing: no framebuffer for the shadow map; shadows are off"); return ShadowsUsable = false; }
        RL.Rlgl.EnableFramebuffer(ShadowFbo);
        uint depth = RL.Rlgl.LoadTextureDepth(size, size, false);
        RL.Rlgl.FramebufferAttach(ShadowFbo, depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        // depth only: no colour is written or cleared in the shadow pass (attaching unbinds the framebuffer)
        RL.Rlgl.EnableFramebuffer(ShadowFbo);
        bool noColour = GlProbe.NoColourBuffers();
        RL.Rlgl.DisableFramebuffer();
        ShadowsUsable = noColour && RL.Rlgl.FramebufferComplete(ShadowFbo);
        if (!ShadowsUsable)
        {
            // a driver that wants a colour buffer gets one
            RL.Rlgl.EnableFramebuffer(ShadowFbo);
            _shadowColor = RL.Rlgl.LoadTexture(null, size, size, RL.PixelFormat.UncompressedR8G8B8A8, 1);
            RL.Rlgl.FramebufferAttach(ShadowFbo, _shadowColor, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
            ShadowsUsable = RL.Rlgl.FramebufferComplete(ShadowFbo);
        }
        RL.Rlgl.DisableFramebuffer();
        ShadowDepth = new RL.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR32 };
        if (!ShadowsUsable) Log.Warning("drawing: the shadow map framebuffer is incomplete; shadows are off");
        return ShadowsUsable;
    }

    void ReleaseShadowMap()
    {
        if (ShadowFbo == 0) return;
        RL.Rlgl.UnloadFramebuffer(ShadowFbo);
        if (ShadowDepth.Id != 0) RL.Rlgl.UnloadTexture(ShadowDepth.Id);
        if (_shadowColor != 0) RL.Rlgl.UnloadTexture(_shadowColor);
        ShadowFbo = 0; ShadowDepth = default; _shadowColor = 0; ShadowsUsable = false;
    }

    public void Dispose()
    {
        ReleaseShadowMap();
        // the materials' shaders are unloaded here; raylib's default material texture is not ours
        foreach (var w in WorldShaders) w.Unload();
        WorldShaders = Array.Empty<WorldShader>();
        if (Depth.Id != 0 && Depth.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(Depth);
        if (Caster.Id != 0 && Caster.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(Caster);
        Depth = default; Caster = default;
    }

    public static Matrix4x4 Gl(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
