/*
 * Checks the cheaper meshes that round shapes use as shadow casters, the detection of software
 * renderers by name, and the placement of the light's shadow box. The box test compares two
 * independent paths: the drawer fits the box to the view, while the test casts rays through screen
 * pixels to the ground and projects what they hit with the light's matrix.
 */
using System.Numerics;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Engine.Tests.Rendering;

public class ShadowCasterTests
{
    [Fact]
    public void RoundMeshes_CastWithACoarserMeshOfTheSameSize_BoxesCastThemselves()
    {
        foreach (var mesh in new[] { Meshes.Sphere(0.5f), Meshes.Cylinder(0.5f, 1f), Meshes.Capsule(0.5f, 2f), Meshes.Cone(0.5f, 1f), Meshes.Torus(0.5f, 0.15f) })
        {
            var caster = mesh.ShadowMesh;
            Assert.NotNull(caster);
            Assert.True(caster!.TriangleCount * 2 < mesh.TriangleCount, $"{mesh}: caster {caster}");
            // A caster has no caster of its own, so the lookup ends after one step.
            Assert.Null(caster.ShadowMesh);
            Assert.Equal(mesh.BoundsRadius, caster.BoundsRadius, 2);
        }
        Assert.Null(Meshes.Box(Vector3.One).ShadowMesh);
    }

    /// <summary>
    /// An empty name counts as a GPU, so a driver that reports nothing is not treated as software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void SoftwareRasterisers_AreToldFromGpus(string renderer, bool software)
        => Assert.Equal(software, GlProbe.IsSoftwareName(renderer));
}

/// <summary>
/// Holds the light box to two opposite demands: large enough to contain the visible ground, yet
/// small, since a larger box spreads the same shadow map over more world.
/// </summary>
public class ShadowBoxTests
{
    // a camera like the game's: behind and above the hole, looking down at about 60 degrees
    [Theory]
    [InlineData(1.55f, -0.95f, 58f)]
    [InlineData(3.1f, -1.9f, 58f)]   // zoomed out after size-ups
    [InlineData(1.2f, -4f, 15f)]     // looking far over the field: the box stops at the shadow distance
    public void TheLightBox_CoversWhatTheCameraSeesOfTheGround_AndNoMore(float height, float back, float pitch)
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var rs = host.Loop.FindSystem<RenderSystem>()!;
        var set = rs.Settings;
        set.SetLightRotation(new Vector3(50f, -30f, 0f));
        set.ShadowDistance = 12f;
        var o = new SceneObject("Cam");
        o.Transform.Position = new Vector3(0.4f, height, back);
        o.Transform.EulerAngles = new Vector3(pitch, 0, 0);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Near = 0.03f;
        var view = ViewState.From(cam, 540f / 960f);
        rs.Drawer.PlaceShadowRegion(ref view, set);

        // Half of the shadow distance of 12 is the upper bound, whatever the camera sees.
        Assert.True(rs.Drawer.ShadowHalf <= 6f, $"half {rs.Drawer.ShadowHalf}");
        if (pitch > 45f) Assert.True(rs.Drawer.ShadowHalf < 4f, $"half {rs.Drawer.ShadowHalf} for a view that sees a few units of ground");
        // every ground point on screen (within the shadow distance) and a crate top above it fall inside the box
        var lvp = rs.Drawer.LightViewProjection;
        // Steps of a tenth in each direction give 11 × 11 pixels, with the screen's edges and
        // corners included.
        for (float sx = 0; sx <= 540; sx += 54)
            for (float sy = 0; sy <= 960; sy += 96)
            {
                // Two depths under the same pixel give two points on its line of sight, and so its
                // direction.
                var near = cam.ScreenToWorld(new Vector3(sx, sy, 0.1f));
                var far = cam.ScreenToWorld(new Vector3(sx, sy, 1f));
                var dir = Vector3.Normalize(far - near);
                // Rays that are level or point upward never reach the ground; skipping them also
                // keeps the division below away from zero.
                if (dir.Y > -1e-3f) continue;
                // Solves near.Y + dir.Y × t = 0. With near.Y = 1.5 and dir.Y = -0.75, t is 2, a
                // length in world units because dir is normalised.
                float t = -near.Y / dir.Y;
                if (t > set.ShadowDistance) continue;
                var ground = near + dir * t;
                foreach (var p in new[] { ground, ground + new Vector3(0, 0.2f, 0) })
                {
                    // X, Y and Z are compared without dividing by W, which fits a light with a
                    // parallel projection, where W stays 1.
                    var c = Vector4.Transform(new Vector4(p, 1), lvp);
                    Assert.True(MathF.Abs(c.X) <= 1f && MathF.Abs(c.Y) <= 1f && c.Z > -1f && c.Z < 1f, $"{p} (screen {sx},{sy}) is outside the light box: {c}");
                }
            }
    }
}
