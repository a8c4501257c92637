using RL = Raylib_cs;

namespace Sinkhole.Engine.Rendering;

/// <summary>One compiled variant of the world shader with its uniform locations and the raylib material that draws with it.</summary>
internal sealed unsafe class WorldShader
{
    public readonly string Name;
    public RL.Shader Shader;
    public RL.Material Material;
    public int ViewProj, LightViewProj, LightDir, LightColor, Ambient, ShadowParams, ShadowTexel, CameraPos, FogParams, FogColor, Opening, Flags;

    WorldShader(string name) { Name = name; }

    /// <summary>Compiles the variant; null when the driver refuses it.</summary>
    public static WorldShader? Load(string name, string fragment, RL.Texture2D white)
    {
        var w = new WorldShader(name) { Shader = RL.Raylib.LoadShaderFromMemory(Shaders.WorldVertex, fragment) };
        var sh = w.Shader;
        // a shader that failed to compile has no location table
        if (sh.Locs == null || sh.Id == RL.Rlgl.GetShaderIdDefault()) return null;
        sh.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
        w.ViewProj = Loc(sh, "viewProj"); w.LightViewProj = Loc(sh, "lightViewProj"); w.LightDir = Loc(sh, "lightDir");
        w.LightColor = Loc(sh, "lightColor"); w.Ambient = Loc(sh, "ambient"); w.ShadowParams = Loc(sh, "shadowParams");
        w.ShadowTexel = Loc(sh, "shadowTexel"); w.CameraPos = Loc(sh, "cameraPos"); w.FogParams = Loc(sh, "fogParams");
        w.FogColor = Loc(sh, "fogColor"); w.Opening = Loc(sh, "opening"); w.Flags = Loc(sh, "flags");
        w.Material = RL.Raylib.LoadMaterialDefault();
        w.Material.Shader = sh;
        w.Material.Maps[0].Texture = white;
        w.Material.Maps[0].Color = RL.Color.White;
        return w;
    }

    static int Loc(RL.Shader s, string name) => RL.Raylib.GetShaderLocation(s, name);

    public void Unload()
    {
        // raylib's default material texture is not ours: only the shader goes
        if (Shader.Id != 0 && Shader.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(Shader);
        Shader = default;
    }
}
