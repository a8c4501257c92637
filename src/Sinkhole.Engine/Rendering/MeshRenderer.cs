namespace Sinkhole.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's world matrix. Renderers sharing a mesh and material look are drawn in one instanced call.</summary>
public sealed class MeshRenderer : Renderer
{
    Material? _shared;
    Material? _own;

    public Mesh? Mesh { get; set; }

    /// <summary>The material as shared with other renderers; setting it drops this renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set { _shared = value; _own = null; }
    }

    /// <summary>This renderer's own material: the first read makes a copy of the shared one, so changes touch only this object.</summary>
    public Material? Material
    {
        get
        {
            if (_own == null && _shared != null) { _own = _shared.Clone(); _shared = _own; }
            return _own;
        }
        set { _own = value; _shared = value; }
    }

    /// <summary>Casts a shadow of the directional light.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Sets mesh and shared material at once.</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        Mesh = mesh;
        SharedMaterial = material;
        return this;
    }
}
