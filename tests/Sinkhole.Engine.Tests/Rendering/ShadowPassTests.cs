/*
 * Checks what the shadow pass relies on: caster meshes that are closed and wound alike, a simplest
 * mesh chosen by size in shadow texels, and culling that keeps the faces turned to the light. The
 * culling test works out the winding of each triangle as seen by the camera and by the light, and
 * compares it with the side its normal faces. Key, SignedVolume and WindsCounterClockwise do the
 * geometry, without a GPU.
 */
using System.Numerics;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Engine.Tests.Rendering;

public class ShadowPassTests
{
    public static TheoryData<string> Shapes => new() { "Box", "Sphere", "Cylinder", "Capsule", "Cone", "Torus" };

    static Mesh Shape(string name) => name switch
    {
        "Box" => Meshes.Box(Vector3.One),
        "Sphere" => Meshes.Sphere(0.5f),
        "Cylinder" => Meshes.Cylinder(0.5f, 1f),
        "Capsule" => Meshes.Capsule(0.5f, 2f),
        "Cone" => Meshes.Cone(0.5f, 1f),
        _ => Meshes.Torus(0.5f, 0.15f),
    };

    // the shadow pass culls the faces turned from the light, which leaves the depth map as it was only for
    // closed surfaces wound alike: every edge is met once each way, and all of them enclose a volume of one sign
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_TheirCoarseAndTinyCasters_AreClosedAndWoundOutward(string shape)
    {
        var mesh = Shape(shape);
        // The box serves as the reference sign, so the test needs no assumption about which
        // winding gives a positive volume.
        float boxSign = MathF.Sign(SignedVolume(Meshes.Box(Vector3.One)));
        var twins = new List<Mesh?> { mesh, mesh.ShadowMesh, mesh.TinyCaster };
        for (int i = 0; i < mesh.CoarserCount; i++) twins.Add(mesh.Coarser(i));
        foreach (var m in twins)
        {
            // Some shapes lack some of these twins; a box, for one, has no shadow mesh.
            if (m == null) continue;
            var edges = new Dictionary<(Vector3, Vector3), int>();
            var ix = m.Indices;
            for (int t = 0; t < ix.Length; t += 3)
                for (int e = 0; e < 3; e++)
                {
                    var a = Key(m.Positions[ix[t + e]]); var b = Key(m.Positions[ix[t + (e + 1) % 3]]);
                    // A triangle side whose ends fall on the same point, as can happen at a pole
                    // or tip, is no real edge.
                    if (a == b) continue;
                    // Counts each edge by direction. Triangle A, B, C adds A->B, B->C and C->A,
                    // and a neighbour wound the same way across A-B adds B->A. At a hole the
                    // reverse count is 0 against 1, and the check below fails.
                    edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
                }
            foreach (var ((a, b), n) in edges)
                Assert.True(n == edges.GetValueOrDefault((b, a)), $"{m}: edge {a}->{b} met {n} times, back {edges.GetValueOrDefault((b, a))}");
            Assert.Equal(boxSign, MathF.Sign(SignedVolume(m)));
        }
    }

    [Theory]
    [InlineData("Sphere")]
    [InlineData("Cylinder")]
    [InlineData("Capsule")]
    [InlineData("Cone")]
    public void TinyRoundCasters_StandInWithAFewTrianglesOfAboutTheirSize(string shape)
    {
        var mesh = Shape(shape);
        var tiny = mesh.TinyCaster;
        Assert.NotNull(tiny);
        Assert.True(tiny!.TriangleCount <= 12, $"{tiny}");
        var size = mesh.BoundsMax - mesh.BoundsMin;
        var tinySize = tiny.BoundsMax - tiny.BoundsMin;
        // Along each axis the caster may shrink to 70% but not stick out of the real mesh; the
        // small excess over 1 allows for rounding.
        for (int i = 0; i < 3; i++)
            Assert.InRange(tinySize[i] / size[i], 0.7f, 1.0001f);
        Assert.Equal(mesh.BoundsCenter.Y, tiny.BoundsCenter.Y, 3);
    }

    /// <summary>
    /// The sphere rows walk through its thresholds: tiny at 4.9 texels, then the coarsest twin at
    /// 5.1, a finer one at 6 and the shadow mesh at 10. The torus stops at its coarsest twin even
    /// at 2 texels.
    /// </summary>
    [Theory]
    [InlineData("Cylinder", 2f, "tiny")]
    [InlineData("Cylinder", 20f, "coarse")]
    [InlineData("Sphere", 4.9f, "tiny")]
    [InlineData("Sphere", 5.1f, "coarsest")]
    [InlineData("Sphere", 6f, "coarser")]
    [InlineData("Sphere", 10f, "coarse")]
    [InlineData("Box", 2f, "itself")]
    [InlineData("Torus", 2f, "coarsest")]
    [InlineData("Torus", 30f, "coarse")]
    public void ACaster_DrawsTheSimplestMeshItsSizeInTexelsAllows(string shape, float radiusInTexels, string expected)
    {
        var mesh = Shape(shape);
        const float texel = 0.01f;
        // The size is passed in world units, so 4.9 texels become a radius of 0.049.
        var drawn = SceneDrawer.CasterMesh(mesh, radiusInTexels * texel, texel);
        var want = expected switch
        {
            "tiny" => mesh.TinyCaster, "coarse" => mesh.ShadowMesh, "coarser" => mesh.Coarser(0), "coarsest" => mesh.Coarser(mesh.CoarserCount - 1), _ => mesh,
        };
        Assert.Same(want, drawn);
    }

    // a camera and light like the game's, objects turned every way: the face the shadow pass keeps is the one turned to the light
    [Theory]
    [InlineData(50f, -30f, 58f)]
    [InlineData(50f, 150f, 58f)]
    [InlineData(85f, 10f, 30f)]
    [InlineData(30f, 80f, 70f)]
    public void TheShadowPass_KeepsTheFacesTurnedToTheLight(float lightPitch, float lightYaw, float cameraPitch)
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var rs = host.Loop.FindSystem<RenderSystem>()!;
        var set = rs.Settings;
        set.SetLightRotation(new Vector3(lightPitch, lightYaw, 0f));
        var o = new SceneObject("Cam");
        o.Transform.Position = new Vector3(0.4f, 1.6f, -1f);
        o.Transform.EulerAngles = new Vector3(cameraPitch, 0, 0);
        var cam = o.AddComponent<Camera>();
        var view = ViewState.From(cam, 540f / 960f);
        rs.Drawer.PlaceShadowRegion(ref view, set);
        var light = rs.Drawer.LightViewProjection;
        // A result of 1 is read as culling back faces, so counter-clockwise triangles survive;
        // otherwise the clockwise ones do.
        bool cullBack = SceneDrawer.ShadowCullFace(light, view.ViewProjection) == 1;

        var box = Meshes.Box(Vector3.One);
        // The fixed seed gives the same eight orientations on every run, so a failure can be
        // repeated.
        var rng = new Random(3);
        for (int k = 0; k < 8; k++)
        {
            var world = Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateFromYawPitchRoll((float)rng.NextDouble() * 6.3f, (float)rng.NextDouble() * 6.3f, (float)rng.NextDouble() * 6.3f)
                        * Matrix4x4.CreateTranslation(0.4f, 0.2f, 1.5f);
            for (int t = 0; t < box.Indices.Length; t += 3)
            {
                var p = new Vector3[3];
                for (int e = 0; e < 3; e++) p[e] = Vector3.Transform(box.Positions[box.Indices[t + e]], world);
                // One vertex normal is enough because a box face is flat. The uniform scale keeps
                // it perpendicular but not of unit length, hence the Normalize further down.
                var n = Vector3.TransformNormal(box.Normals[box.Indices[t]], world);
                // the camera pass culls back faces: a face turned to the camera must wind counter-clockwise on screen
                if (Vector3.Dot(n, view.Position - p[0]) > 1e-4f) Assert.True(WindsCounterClockwise(p, view.ViewProjection), "camera winding");
                bool towardLight = Vector3.Dot(n, -set.LightDirection) > 1e-4f;
                bool ccw = WindsCounterClockwise(p, light);
                bool kept = cullBack ? ccw : !ccw;
                // A face almost edge-on to the light has a winding decided by rounding, so it is
                // left out.
                if (MathF.Abs(Vector3.Dot(Vector3.Normalize(n), set.LightDirection)) > 1e-3f) Assert.Equal(towardLight, kept);
            }
        }
    }

    /// <summary>
    /// Divides by W to get positions on screen, then takes the sign of twice the triangle's area:
    /// (0,0), (1,0), (0,1) gives 1, counter-clockwise. The points must lie in front of the viewer,
    /// since a negative W would mirror them.
    /// </summary>
    static bool WindsCounterClockwise(Vector3[] p, Matrix4x4 viewProj)
    {
        var s = new Vector2[3];
        for (int i = 0; i < 3; i++)
        {
            var c = Vector4.Transform(new Vector4(p[i], 1), viewProj);
            s[i] = new Vector2(c.X / c.W, c.Y / c.W);
        }
        return (s[1].X - s[0].X) * (s[2].Y - s[0].Y) - (s[1].Y - s[0].Y) * (s[2].X - s[0].X) > 0;
    }

    /// <summary>
    /// Rounds to four decimals so that vertices duplicated for separate normals or texture seams
    /// count as one point when edges are matched.
    /// </summary>
    static Vector3 Key(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));

    /// <summary>
    /// Adds up the signed tetrahedra between the origin and each triangle. For a closed mesh the
    /// sum does not depend on where the origin lies, and reversing the winding flips its sign; a
    /// unit box gives 1 or -1.
    /// </summary>
    static float SignedVolume(Mesh m)
    {
        float v = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
            v += Vector3.Dot(m.Positions[m.Indices[t]], Vector3.Cross(m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]));
        return v / 6f;
    }
}
