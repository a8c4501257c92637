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
            Assert.Null(caster.ShadowMesh);
            Assert.Equal(mesh.BoundsRadius, caster.BoundsRadius, 2);
        }
        Assert.Null(Meshes.Box(System.Numerics.Vector3.One).ShadowMesh);
    }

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
