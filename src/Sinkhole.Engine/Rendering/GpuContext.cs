using System.Numerics;
using RL = Raylib_cs;

namespace Sinkhole.Engine.Rendering;

/// <summary>Shaders, raylib materials and the shadow map of the window; made on the first drawn frame.</summary>
internal sealed unsafe class GpuContext : IDisposable
{
    public RL.Shader World;
    public RL.Shader Depth;
    public RL.Shader Caster;
    public RL.Material WorldMaterial;
    public RL.Material DepthMaterial;
    public RL.Material CasterMaterial;
    public RL.Texture2D White;

    public int WViewProj, WLightViewProj, WLightDir, WLightColor, WAmbient, WShadowParams, WCameraPos, WFogParams, WFogColor, WOpening, WFlags;
    public int DViewProj, DOpening, CViewProj;

    public uint ShadowFbo;
    public RL.Texture2D ShadowDepth;
    uint _shadowColor;
    public int ShadowSize;
    public bool ShadowsUsable;
    /// <summary>The GL draws on the CPU: one shadow lookup per fragment instead of four.</summary>
    public bool SoftwareGl;
    public int WShadowTaps, WShadowTexel;

    public static GpuContext? TryCreate()
    {
        var c = new GpuContext();
        if (!c.Load()) { c.Dispose(); return null; }
        return c;
    }

    bool Load()
    {
        World = RL.Raylib.LoadShaderFromMemory(Shaders.WorldVertex, Shaders.WorldFragment);
        Depth = RL.Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        Caster = RL.Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.CasterFragment);
        // a shader that failed to compile has no location table
        if (World.Locs == null || Depth.Locs == null || Caster.Locs == null || World.Id == RL.Rlgl.GetShaderIdDefault()
            || Depth.Id == RL.Rlgl.GetShaderIdDefault() || Caster.Id == RL.Rlgl.GetShaderIdDefault())
        {
            Log.Error("drawing: the world shaders did not compile; the 3D scene is not drawn");
            return false;
        }
        World.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(World, "instanceTransform");
        Depth.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(Depth, "instanceTransform");
        Caster.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(Caster, "instanceTransform");
        WViewProj = Loc(World, "viewProj"); WLightViewProj = Loc(World, "lightViewProj"); WLightDir = Loc(World, "lightDir");
        WLightColor = Loc(World, "lightColor"); WAmbient = Loc(World, "ambient"); WShadowParams = Loc(World, "shadowParams");
        WCameraPos = Loc(World, "cameraPos"); WFogParams = Loc(World, "fogParams"); WFogColor = Loc(World, "fogColor");
        WOpening = Loc(World, "opening"); WFlags = Loc(World, "flags"); WShadowTaps = Loc(World, "shadowTaps");
        WShadowTexel = Loc(World, "shadowTexel");
        DViewProj = Loc(Depth, "viewProj"); DOpening = Loc(Depth, "opening"); CViewProj = Loc(Caster, "viewProj");

        White = new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        WorldMaterial = RL.Raylib.LoadMaterialDefault();
        WorldMaterial.Shader = World;
        WorldMaterial.Maps[0].Texture = White;
        WorldMaterial.Maps[0].Color = RL.Color.White;
        DepthMaterial = RL.Raylib.LoadMaterialDefault();
        DepthMaterial.Shader = Depth;
        CasterMaterial = RL.Raylib.LoadMaterialDefault();
        CasterMaterial.Shader = Caster;
        var renderer = GlProbe.Renderer();
        SoftwareGl = GlProbe.IsSoftwareName(renderer);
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
        if (World.Id != 0 && World.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(World);
        if (Depth.Id != 0 && Depth.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(Depth);
        if (Caster.Id != 0 && Caster.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(Caster);
        World = default; Depth = default; Caster = default;
    }

    public static Matrix4x4 Gl(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
