using System.Numerics;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// Primitive meshes in unit sizes that match the physics shapes: box 1 × 1 × 1, sphere of radius 0.5,
/// cylinder of radius 0.5 and height 1, capsule of radius 0.5 and total height 2, cone of base radius 0.5
/// and height 1, plane 1 × 1 facing +Y, torus of radius 0.5 with a tube of 0.15, quad 1 × 1 facing −Z
/// (towards a camera looking along +Z). All are centred on the origin. The parameterless calls return one
/// shared mesh each, so renderers using them batch together; calls with sizes build a new mesh (keep it).
/// </summary>
public static class Meshes
{
    static Mesh? _box, _sphere, _cylinder, _capsule, _cone, _plane, _torus, _quad;

    public static Mesh Box() => LazyInitializer.EnsureInitialized(ref _box, () => Box(Vector3.One));
    public static Mesh Sphere() => LazyInitializer.EnsureInitialized(ref _sphere, () => Sphere(0.5f));
    public static Mesh Cylinder() => LazyInitializer.EnsureInitialized(ref _cylinder, () => Cylinder(0.5f, 1f));
    public static Mesh Capsule() => LazyInitializer.EnsureInitialized(ref _capsule, () => Capsule(0.5f, 2f));
    public static Mesh Cone() => LazyInitializer.EnsureInitialized(ref _cone, () => Cone(0.5f, 1f));
    public static Mesh Plane() => LazyInitializer.EnsureInitialized(ref _plane, () => Plane(1f, 1f, 1));
    public static Mesh Torus() => LazyInitializer.EnsureInitialized(ref _torus, () => Torus(0.5f, 0.15f));
    public static Mesh Quad() => LazyInitializer.EnsureInitialized(ref _quad, () => BuildQuad());

    /// <summary>A box of the given full size.</summary>
    // round meshes cast their shadows with this many segments: the shadow map is small and the pass is
    // bound by vertices on software GL
    const int CasterSegments = 8;

    // how far a coarse twin's flat facets may fall inside the true outline on screen before the full mesh is drawn
    const float CoarseEdgePixels = 0.75f;

    static Mesh WithCaster(Mesh mesh, bool coarser, Func<Mesh> caster, int coarseSegments = CasterSegments, Func<Mesh>? tiny = null)
    {
        // a chord of an n-gon around a circle of radius r sits r (1 - cos(pi / n)) inside it
        if (coarser) mesh.ShadowMeshOnDemand(caster, EdgeLimit(coarseSegments));
        if (tiny != null) mesh.TinyCasterOnDemand(tiny);
        return mesh;
    }

    /// <summary>The radius in pixels below which an n-gon's chords stay within the edge limit of its circle.</summary>
    internal static float EdgeLimit(int segments) => CoarseEdgePixels / (1f - MathF.Cos(MathF.PI / segments));

    // still coarser twins for the specks most items are on a big level (software GL pays per triangle);
    // a tier whose limit is larger than the last one's would never be drawn
    static Mesh WithCoarser(Mesh mesh, params ReadOnlySpan<(float BelowPixels, Func<Mesh> Make)> tiers)
    {
        if (mesh.CoarseBelowPixels <= 0) return mesh;
        float last = mesh.CoarseBelowPixels;
        foreach (var (below, make) in tiers)
        {
            if (!(below <= last)) continue;
            mesh.CoarserOnDemand(below, make);
            last = below;
        }
        return mesh;
    }

    // the half side of a square as large as a circle of radius r: a tiny round caster's square stand-in strays at
    // most a quarter of r outside its outline and a ninth inside
    static float SquareHalf(float r) => r * MathF.Sqrt(MathF.PI) * 0.5f;

    /// <summary>A square pyramid along Y, base at −height/2, tip at +height/2 (a tiny cone's shadow).</summary>
    static Mesh Pyramid(float half, float height)
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        var tip = new Vector3(0, h, 0);
        Span<Vector3> c = stackalloc Vector3[] { new(-half, -h, -half), new(half, -h, -half), new(half, -h, half), new(-half, -h, half) };
        for (int j = 0; j < 4; j++)
        {
            var a = c[j]; var d = c[(j + 1) % 4];
            var n = Vector3.Normalize(Vector3.Cross(d - a, tip - a));
            if (Vector3.Dot(n, (a + d) * 0.5f) < 0) n = -n;
            b.TriangleOutward(b.Vertex(a, n, Vector2.Zero), b.Vertex(d, n, Vector2.Zero), b.Vertex(tip, n, Vector2.Zero));
        }
        var down = -Vector3.UnitY;
        b.QuadOutward(b.Vertex(c[0], down, Vector2.Zero), b.Vertex(c[1], down, Vector2.Zero), b.Vertex(c[2], down, Vector2.Zero), b.Vertex(c[3], down, Vector2.Zero));
        return b.Build("Pyramid");
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var u = Vector3.Cross(up, n);
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var uh = u * h; var vh = v * h;
            int a = b.Vertex(c - uh - vh, n, new Vector2(0, 1));
            int bb = b.Vertex(c + uh - vh, n, new Vector2(1, 1));
            int cc = b.Vertex(c + uh + vh, n, new Vector2(1, 0));
            int d = b.Vertex(c - uh + vh, n, new Vector2(0, 0));
            b.Quad(a, bb, cc, d);
        }
        return b.Build("Box");
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        var b = new MeshBuilder();
        AddSphereBand(b, radius, segments, rings, -MathF.PI / 2, MathF.PI / 2, 0, 0, 1);
        var mesh = WithCaster(b.Build("Sphere"), segments > CasterSegments, () => Sphere(radius, CasterSegments, 6),
            tiny: () => Box(new Vector3(2f * radius * MathF.Sqrt(MathF.PI / 6f)))); // a cube of the sphere's mean outline
        mesh.RoundSection(radius, aboutYOnly: false);
        // four rings step 45 degrees of latitude, as fine as eight segments around
        return WithCoarser(mesh, (EdgeLimit(8), () => Sphere(radius, 8, 4)), (EdgeLimit(6), () => Sphere(radius, 6, 4)));
    }

    /// <summary>A capsule along Y; <paramref name="height"/> includes both caps.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int rings = 8)
    {
        float half = MathF.Max(0, height * 0.5f - radius);
        var b = new MeshBuilder();
        AddSphereBand(b, radius, segments, rings, 0, MathF.PI / 2, half, 0.5f, 1f);
        AddSphereBand(b, radius, segments, rings, -MathF.PI / 2, 0, -half, 0f, 0.5f);
        // the straight part
        int start = b.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = j * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.Vertex(n * radius + new Vector3(0, -half, 0), n, new Vector2((float)j / segments, 0.5f));
            b.Vertex(n * radius + new Vector3(0, half, 0), n, new Vector2((float)j / segments, 0.5f));
        }
        if (half > 0)
            for (int j = 0; j < segments; j++)
            {
                int a = start + j * 2;
                b.QuadOutward(a, a + 2, a + 3, a + 1);
            }
        var mesh = WithCaster(b.Build("Capsule"), segments > CasterSegments, () => Capsule(radius, height, CasterSegments, 3),
            tiny: () => Box(new Vector3(2f * SquareHalf(radius), MathF.Max(height, 2f * radius), 2f * SquareHalf(radius))));
        mesh.RoundSection(radius, aboutYOnly: false);
        return mesh;
    }

    static void AddSphereBand(MeshBuilder b, float r, int segments, int rings, float lat0, float lat1, float yOffset, float v0, float v1)
    {
        int start = b.VertexCount;
        for (int i = 0; i <= rings; i++)
        {
            float t = (float)i / rings;
            float lat = lat0 + (lat1 - lat0) * t;
            for (int j = 0; j <= segments; j++)
            {
                float phi = j * MathF.Tau / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(phi), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(phi));
                b.Vertex(n * r + new Vector3(0, yOffset, 0), n, new Vector2((float)j / segments, 1f - (v0 + (v1 - v0) * t)));
            }
        }
        int row = segments + 1;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = start + i * row + j;
                b.QuadOutward(a, a + 1, a + 1 + row, a + row);
            }
    }

    /// <summary>A closed cylinder along Y.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        int start = b.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = j * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.Vertex(n * radius + new Vector3(0, -h, 0), n, new Vector2((float)j / segments, 1));
            b.Vertex(n * radius + new Vector3(0, h, 0), n, new Vector2((float)j / segments, 0));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = start + j * 2;
            b.QuadOutward(a, a + 2, a + 3, a + 1);
        }
        AddDisc(b, radius, h, Vector3.UnitY, segments);
        AddDisc(b, radius, -h, -Vector3.UnitY, segments);
        var mesh = WithCaster(b.Build("Cylinder"), segments > CasterSegments, () => Cylinder(radius, height, CasterSegments),
            tiny: () => Box(new Vector3(2f * SquareHalf(radius), height, 2f * SquareHalf(radius))));
        mesh.RoundSection(radius, aboutYOnly: true);
        return WithCoarser(mesh, (EdgeLimit(6), () => Cylinder(radius, height, 6)), (EdgeLimit(4), () => Cylinder(radius, height, 4)));
    }

    /// <summary>A cone along Y with its base at −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24)
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        float slope = radius / height;
        for (int j = 0; j < segments; j++)
        {
            float p0 = j * MathF.Tau / segments, p1 = (j + 1) * MathF.Tau / segments, pm = (p0 + p1) * 0.5f;
            var d0 = new Vector3(MathF.Cos(p0), 0, MathF.Sin(p0));
            var d1 = new Vector3(MathF.Cos(p1), 0, MathF.Sin(p1));
            var dm = new Vector3(MathF.Cos(pm), 0, MathF.Sin(pm));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            var nm = Vector3.Normalize(dm + new Vector3(0, slope, 0));
            int a = b.Vertex(d0 * radius + new Vector3(0, -h, 0), n0, new Vector2((float)j / segments, 1));
            int c = b.Vertex(d1 * radius + new Vector3(0, -h, 0), n1, new Vector2((float)(j + 1) / segments, 1));
            int tip = b.Vertex(new Vector3(0, h, 0), nm, new Vector2((j + 0.5f) / segments, 0));
            b.TriangleOutward(a, c, tip);
        }
        AddDisc(b, radius, -h, -Vector3.UnitY, segments);
        var mesh = WithCaster(b.Build("Cone"), segments > CasterSegments, () => Cone(radius, height, CasterSegments),
            tiny: () => Pyramid(SquareHalf(radius), height));
        mesh.RoundSection(radius, aboutYOnly: true);
        return WithCoarser(mesh, (EdgeLimit(6), () => Cone(radius, height, 6)), (EdgeLimit(4), () => Cone(radius, height, 4)));
    }

    // a flat cap as a fan from its first rim corner: two triangles fewer than a fan from a centre vertex, the same
    // surface (software GL pays per triangle)
    static void AddDisc(MeshBuilder b, float radius, float y, Vector3 n, int segments)
    {
        int first = b.VertexCount;
        for (int j = 0; j < segments; j++)
        {
            float phi = j * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.Vertex(d * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + d.X * 0.5f, 0.5f - d.Z * 0.5f));
        }
        for (int j = 1; j + 1 < segments; j++) b.TriangleOutward(first, first + j, first + j + 1);
    }

    /// <summary>A flat plane in XZ facing +Y, split into <paramref name="divisions"/>² cells.</summary>
    public static Mesh Plane(float width, float depth, int divisions = 1)
    {
        divisions = Math.Max(1, divisions);
        var b = new MeshBuilder();
        int row = divisions + 1;
        for (int i = 0; i <= divisions; i++)
            for (int j = 0; j <= divisions; j++)
            {
                float u = (float)j / divisions, v = (float)i / divisions;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, 1 - v));
            }
        for (int i = 0; i < divisions; i++)
            for (int j = 0; j < divisions; j++)
            {
                int a = i * row + j;
                b.QuadOutward(a, a + 1, a + 1 + row, a + row);
            }
        return b.Build("Plane");
    }

    /// <summary>A torus lying in XZ around Y.</summary>
    public static Mesh Torus(float radius, float tube, int segments = 32, int sides = 12)
    {
        var b = new MeshBuilder();
        int row = sides + 1;
        for (int i = 0; i <= segments; i++)
        {
            float phi = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            for (int j = 0; j <= sides; j++)
            {
                float th = j * MathF.Tau / sides;
                var n = d * MathF.Cos(th) + Vector3.UnitY * MathF.Sin(th);
                b.Vertex(d * radius + n * tube, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * row + j;
                b.QuadOutward(a, a + 1, a + 1 + row, a + row);
            }
        var mesh = b.Build("Torus");
        float outer = radius + tube;
        mesh.RoundSection(outer, aboutYOnly: false);
        if (segments <= 12) return mesh;
        // the tube's facets show at its share of the ring's size on screen
        float tubeShare = outer / MathF.Max(tube, 1e-6f);
        mesh.ShadowMeshOnDemand(() => Torus(radius, tube, 12, 6), MathF.Min(EdgeLimit(12), EdgeLimit(6) * tubeShare));
        return WithCoarser(mesh, (MathF.Min(EdgeLimit(10), EdgeLimit(5) * tubeShare), () => Torus(radius, tube, 10, 5)),
            (MathF.Min(EdgeLimit(8), EdgeLimit(4) * tubeShare), () => Torus(radius, tube, 8, 4)),
            (MathF.Min(EdgeLimit(6), EdgeLimit(4) * tubeShare), () => Torus(radius, tube, 6, 4)));
    }

    static Mesh BuildQuad()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int a = b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        int c = b.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        int d = b.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        int e = b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        b.QuadOutward(a, c, d, e);
        return b.Build("Quad");
    }

    /// <summary>
    /// The inside of an open-topped pit: walls facing inwards and a floor facing up, radius 1 and depth 1
    /// (top at y = 0), darker towards the bottom through vertex colours.
    /// </summary>
    internal static Mesh Pit(int segments = 40)
    {
        var b = new MeshBuilder();
        var top = new Color4(0.55f, 0.55f, 0.6f);
        var bottom = new Color4(0.12f, 0.12f, 0.16f);
        for (int j = 0; j <= segments; j++)
        {
            float phi = j * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.Vertex(d + new Vector3(0, -1, 0), -d, new Vector2((float)j / segments, 1), bottom);
            b.Vertex(d, -d, new Vector2((float)j / segments, 0), top);
        }
        for (int j = 0; j < segments; j++)
        {
            int a = j * 2;
            b.QuadOutward(a, a + 2, a + 3, a + 1);
        }
        int centre = b.Vertex(new Vector3(0, -1, 0), Vector3.UnitY, new Vector2(0.5f, 0.5f), bottom);
        int first = b.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = j * MathF.Tau / segments;
            b.Vertex(new Vector3(MathF.Cos(phi), -1, MathF.Sin(phi)), Vector3.UnitY, new Vector2(0.5f, 0.5f), bottom);
        }
        for (int j = 0; j < segments; j++) b.TriangleOutward(centre, first + j, first + j + 1);
        return b.Build("Pit");
    }
}
