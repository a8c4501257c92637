using System.Numerics;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Engine.Tests.Rendering;

public class CoarseTwinTests
{
    const float EdgePixels = 0.75f;

    public static TheoryData<string> RoundShapes => new() { "Sphere", "Cylinder", "Torus", "FatTorus" };

    static Mesh Shape(string name) => name switch
    {
        "Sphere" => Meshes.Sphere(0.5f),
        "Cylinder" => Meshes.Cylinder(0.5f, 1f),
        "Cone" => Meshes.Cone(0.5f, 1f),
        "Torus" => Meshes.Torus(0.5f, 0.15f),
        "FatTorus" => Meshes.Torus(0.3f, 0.2f),
        _ => Meshes.Box(Vector3.One),
    };

    // how far a point of a twin lies inside the true surface (local units)
    static float Inside(string shape, Vector3 p) => shape switch
    {
        "Sphere" => 0.5f - p.Length(),
        "Cylinder" => 0.5f - new Vector2(p.X, p.Z).Length(),
        "Torus" => 0.15f - new Vector2(new Vector2(p.X, p.Z).Length() - 0.5f, p.Y).Length(),
        _ => 0.2f - new Vector2(new Vector2(p.X, p.Z).Length() - 0.3f, p.Y).Length(),
    };

    // edges along the mesh's grid (same u or same v; for a cylinder, its sides): where a flat facet's outline
    // falls furthest inside the true one. Diagonals of a quad cut across it and are not outline edges.
    static bool OutlineEdge(string shape, Mesh m, int a, int b)
        => shape == "Cylinder"
            ? MathF.Abs(m.Normals[a].Y) < 1e-4f && MathF.Abs(m.Normals[b].Y) < 1e-4f
            : MathF.Abs(m.Uvs[a].X - m.Uvs[b].X) < 1e-5f || MathF.Abs(m.Uvs[a].Y - m.Uvs[b].Y) < 1e-5f;

    // each coarse twin, drawn up to its size limit, keeps its flat edges within the limit of the true outline,
    // and each is cheaper than the one before
    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void EachCoarseTwin_AtItsSizeLimit_StaysWithinTheEdgeLimit(string shape)
    {
        var mesh = Shape(shape);
        var twins = new List<(Mesh Mesh, float Below)> { (mesh.ShadowMesh!, mesh.CoarseBelowPixels) };
        for (int i = 0; i < mesh.CoarserCount; i++) twins.Add((mesh.Coarser(i), mesh.CoarserBelowPixels(i)));
        Assert.True(twins.Count >= 2, $"{mesh}: no twin coarser than its shadow mesh");
        int triangles = mesh.TriangleCount;
        foreach (var (m, below) in twins)
        {
            Assert.True(m.TriangleCount < triangles, $"{m} is no cheaper than the twin before it");
            triangles = m.TriangleCount;
            float pixelsPerUnit = below / mesh.RoundRadius;
            float worst = 0f;
            var ix = m.Indices;
            for (int t = 0; t < ix.Length; t += 3)
                for (int e = 0; e < 3; e++)
                {
                    int a = ix[t + e], b = ix[t + (e + 1) % 3];
                    if (!OutlineEdge(shape, m, a, b)) continue;
                    worst = MathF.Max(worst, Inside(shape, (m.Positions[a] + m.Positions[b]) * 0.5f) * pixelsPerUnit);
                }
            Assert.True(worst <= EdgePixels + 1e-3f, $"{m} below {below:0.0} px: an edge falls {worst:0.00} px inside");
        }
    }

    // -1 the mesh itself, 0 its shadow mesh, 1 and on the coarser twins in order
    [Theory]
    [InlineData("Cylinder", 40f, -1)]
    [InlineData("Cylinder", 9f, 0)]
    [InlineData("Cylinder", 5f, 1)]
    [InlineData("Cylinder", 2f, 2)]
    [InlineData("Cone", 2f, 2)]
    [InlineData("Torus", 20f, 0)]
    [InlineData("Torus", 15f, 1)]
    [InlineData("Torus", 9f, 2)]
    [InlineData("Torus", 5f, 3)]
    [InlineData("Sphere", 9f, 1)]
    [InlineData("Sphere", 3f, 2)]
    [InlineData("Box", 1f, -1)]
    public void TheCameraDraws_TheCoarsestTwinItsSizeOnScreenAllows(string shape, float pixels, int expected)
    {
        var mesh = Shape(shape);
        var want = expected switch { -1 => mesh, 0 => mesh.ShadowMesh!, _ => mesh.Coarser(expected - 1) };
        Assert.Same(want, mesh.ForScreenRadius(pixels));
    }

    // a round lying along z is long and thin: its facets run around its thin section, which decides its twin
    [Fact]
    public void ALyingRound_IsSizedByItsRoundSection_NotItsLength()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var o = new SceneObject("Cam");
        var cam = o.AddComponent<Camera>();
        var view = ViewState.From(cam, 540f / 960f);
        float ppu = SceneDrawer.PixelsPerUnit(ref view, 960);
        var mesh = Meshes.Cylinder();
        var centre = view.Position + view.Forward * 2f;

        float SizeOf(Vector3 scale)
        {
            var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(centre);
            float bounds = mesh.BoundsRadius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            return SceneDrawer.RoundScreenRadius(mesh, world, centre, bounds, ref view, ppu);
        }

        float thin = SizeOf(new Vector3(0.0144f, 0.0216f, 0.0144f));
        Assert.InRange(thin, 0.0072f * ppu / 2f, 0.0072f * ppu / (2f - 0.0216f));
        // twice as long, the same section: the same twin; twice as wide: twice the size
        Assert.Equal(thin, SizeOf(new Vector3(0.0144f, 0.0432f, 0.0144f)), 0.02f * thin);
        Assert.Equal(2f * thin, SizeOf(new Vector3(0.0288f, 0.0216f, 0.0144f)), 0.02f * thin);
    }
}
