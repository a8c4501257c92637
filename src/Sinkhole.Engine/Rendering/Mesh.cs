using System.Numerics;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// Triangle mesh kept on the CPU: positions, normals, texture coordinates, optional vertex colours and
/// indices. It is uploaded to the GPU the first time it is drawn (and again after <see cref="MarkChanged"/>),
/// so meshes can be built anywhere, also in the headless host.
/// </summary>
/// <remarks>
/// Winding: a front face lists its corners clockwise when seen from the front (the left-handed world).
/// <see cref="MeshBuilder"/> takes care of it. At most 65,535 vertices.
/// </remarks>
public sealed class Mesh
{
    /// <summary>Name for logs.</summary>
    public string Name { get; set; }
    public Vector3[] Positions { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uvs { get; private set; }
    /// <summary>Per-vertex colours multiplied into the material colour; null means white.</summary>
    public Color4[]? Colors { get; private set; }
    public ushort[] Indices { get; private set; }

    /// <summary>Smallest box around the positions (local space).</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    /// <summary>Centre and radius of a sphere around the positions (local space), for culling.</summary>
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public float BoundsRadius { get; private set; }

    /// <summary>Bumped whenever the data changes; the GPU copy follows it.</summary>
    public int Version { get; private set; }

    /// <summary>A coarser mesh of the same shape drawn into the shadow map in its place (round primitives have one).</summary>
    public Mesh? ShadowMesh
    {
        get
        {
            if (_shadowMesh == null && _makeShadowMesh != null) { _shadowMesh = _makeShadowMesh(); _makeShadowMesh = null; }
            return _shadowMesh;
        }
        set { _shadowMesh = value; _makeShadowMesh = null; }
    }

    Mesh? _shadowMesh;
    Func<Mesh>? _makeShadowMesh;

    /// <summary>Makes <see cref="ShadowMesh"/> when something first draws shadows (never in a headless run).</summary>
    internal void ShadowMeshOnDemand(Func<Mesh> make, float coarseBelowPixels)
    {
        _shadowMesh = null; _makeShadowMesh = make; CoarseBelowPixels = coarseBelowPixels;
    }

    /// <summary>
    /// A box-like stand-in for <see cref="ShadowMesh"/> when the caster spans only a few texels of the shadow map,
    /// where its facets cannot show (round primitives have one).
    /// </summary>
    internal Mesh? TinyCaster
    {
        get
        {
            if (_tinyCaster == null && _makeTinyCaster != null) { _tinyCaster = _makeTinyCaster(); _makeTinyCaster = null; }
            return _tinyCaster;
        }
    }

    Mesh? _tinyCaster;
    Func<Mesh>? _makeTinyCaster;

    internal void TinyCasterOnDemand(Func<Mesh> make) { _tinyCaster = null; _makeTinyCaster = make; }

    /// <summary>Below this radius on screen (pixels) the camera draws <see cref="ShadowMesh"/> too: its facets stay under a pixel.</summary>
    internal float CoarseBelowPixels { get; private set; }

    /// <summary>
    /// Radius of the round section whose facets the coarse twins trade away (local units; 0 when the bounds
    /// stand for it). With <see cref="RoundAboutYOnly"/> the facets run around local Y only (cylinders, cones),
    /// so stretching along Y does not make them show.
    /// </summary>
    internal float RoundRadius { get; private set; }
    internal bool RoundAboutYOnly { get; private set; }

    internal void RoundSection(float radius, bool aboutYOnly) { RoundRadius = radius; RoundAboutYOnly = aboutYOnly; }

    // twins coarser than ShadowMesh, each drawn below its own radius in pixels (or shadow texels); largest first
    CoarseTier[] _coarser = Array.Empty<CoarseTier>();

    sealed class CoarseTier(float belowPixels, Func<Mesh> make)
    {
        public readonly float BelowPixels = belowPixels;
        Mesh? _mesh;
        public Mesh Mesh => _mesh ??= make();
    }

    /// <summary>Adds a twin coarser than the last one, drawn when the round section spans under <paramref name="belowPixels"/>.</summary>
    internal void CoarserOnDemand(float belowPixels, Func<Mesh> make)
    {
        if (_coarser.Length > 0 && belowPixels > _coarser[^1].BelowPixels || belowPixels > CoarseBelowPixels)
            throw new ArgumentException($"mesh '{Name}': a coarser twin cannot reach larger sizes than the one before it");
        Array.Resize(ref _coarser, _coarser.Length + 1);
        _coarser[^1] = new CoarseTier(belowPixels, make);
    }

    /// <summary>Twins coarser than <see cref="ShadowMesh"/>, largest first.</summary>
    internal int CoarserCount => _coarser.Length;
    internal Mesh Coarser(int i) => _coarser[i].Mesh;
    internal float CoarserBelowPixels(int i) => _coarser[i].BelowPixels;

    /// <summary>The simplest twin whose facets stay under the edge limit at this on-screen radius of the round section.</summary>
    internal Mesh ForScreenRadius(float pixels)
    {
        if (CoarseBelowPixels <= 0 || !(pixels < CoarseBelowPixels)) return this;
        return CoarsestFrom(ShadowMesh ?? this, pixels);
    }

    /// <summary>The simplest shadow caster at this radius in shadow texels (never finer than <see cref="ShadowMesh"/>).</summary>
    internal Mesh CasterForTexels(float texels) => CoarsestFrom(ShadowMesh ?? this, texels);

    Mesh CoarsestFrom(Mesh m, float size)
    {
        foreach (var t in _coarser)
        {
            if (!(size < t.BelowPixels)) break;
            m = t.Mesh;
        }
        return m;
    }
    internal GpuMesh? Gpu;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices, Color4[]? colors = null)
    {
        Name = name;
        Positions = positions; Normals = normals; Uvs = uvs; Indices = indices; Colors = colors;
        Validate();
        ComputeBounds();
    }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Replaces the data (procedural meshes that change); the GPU copy is refreshed on the next draw.</summary>
    public void SetData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices, Color4[]? colors = null)
    {
        Positions = positions; Normals = normals; Uvs = uvs; Indices = indices; Colors = colors;
        Validate();
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        ComputeBounds();
        Version++;
    }

    /// <summary>Frees the GPU copy now (it is made again if the mesh is drawn later).</summary>
    public void Release() => Gpu?.Release();

    void Validate()
    {
        int n = Positions.Length;
        if (n > 65535) throw new ArgumentException($"mesh '{Name}' has {n} vertices; at most 65535");
        if (Normals.Length != n || Uvs.Length != n || (Colors != null && Colors.Length != n))
            throw new ArgumentException($"mesh '{Name}': normals, uvs and colours need one entry per position ({n})");
        if (Indices.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': index count {Indices.Length} is not a multiple of 3");
        foreach (var i in Indices)
            if (i >= n) throw new ArgumentException($"mesh '{Name}': index {i} out of range ({n} vertices)");
    }

    void ComputeBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; BoundsRadius = 0; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min; BoundsMax = max;
        var c = (min + max) * 0.5f;
        float r2 = 0;
        foreach (var p in Positions) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, c));
        BoundsRadius = MathF.Sqrt(r2);
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
