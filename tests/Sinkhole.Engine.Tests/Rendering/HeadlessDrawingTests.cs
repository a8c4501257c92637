/*
 * Checks the parts of rendering that must work with no GPU: icon placeholders, material sharing
 * and the ground's opening test. The host runs the normal loop with cameras and renderers present,
 * but no graphics device is created.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Engine.Tests.Rendering;

public class HeadlessDrawingTests
{
    [Fact]
    public void Headless_IconIsAFlatPlaceholder_AndNothingTouchesTheGpu()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("Template");
        var m = new Material("M", Color4.Red);
        m.SetFloat(Material.EffectAmount, 1);
        t.AddComponent<MeshRenderer>().Set(Meshes.Box(), m);
        // The template is inactive, as a prefab-like source would be, and an icon can still be
        // made from it.
        t.SetActive(false);
        new SceneObject("Cam").AddComponent<Camera>();
        new SceneObject("Ground").AddComponent<GroundRenderer>().SetOpening(Vector3.Zero, 0.5f);
        host.RunFrames(3);
        var img = IconRenderer.Render(t, 16, 8);
        Assert.False(img.Rendered);
        // Four bytes per pixel in RGBA order, so index 3 is the first pixel's alpha.
        Assert.Equal(16 * 8 * 4, img.Rgba.Length);
        // greyed red: every channel the luminance of red
        Assert.Equal(img.Rgba[0], img.Rgba[1]);
        Assert.Equal(255, img.Rgba[3]);
        Assert.Null(host.Loop.FindSystem<RenderSystem>()!.Gpu);
    }

    [Fact]
    public void Material_CloneIsIndependent_AndRendererCopiesOnFirstRead()
    {
        using var host = new HeadlessHost();
        var shared = new Material("Shared", Color4.Blue);
        var a = new SceneObject("A").AddComponent<MeshRenderer>().Set(Meshes.Sphere(), shared);
        var b = new SceneObject("B").AddComponent<MeshRenderer>().Set(Meshes.Sphere(), shared);
        // Reading Material gives this renderer its own copy, while SharedMaterial returns whatever
        // is in use without copying. After this line a is cut off from shared: the texture set on
        // shared later reaches b but not a.
        a.Material!.Color = Color4.Green;
        Assert.Equal(Color4.Blue, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color4.Green, a.SharedMaterial!.Color);
        var tex = Texture.Solid(Color4.White);
        shared.MainTexture = tex;
        Assert.Same(tex, b.SharedMaterial!.MainTexture);
        Assert.Null(a.Material!.MainTexture);
    }

    [Fact]
    public void Ground_OpeningTest_UsesWorldXZ()
    {
        using var host = new HeadlessHost();
        var g = new SceneObject("Ground").AddComponent<GroundRenderer>();
        g.SetOpening(new Vector3(1, 5, 2), 0.5f);
        // The offset in XZ is (0.3, 0.2), about 0.36 and inside the 0.5 radius; the height differs
        // by 8 and plays no part.
        Assert.True(g.IsOverOpening(new Vector3(1.3f, -3, 2.2f)));
        Assert.False(g.IsOverOpening(new Vector3(1.6f, 0, 2)));
        // A radius of zero means no opening, even for a point exactly at its centre.
        g.OpeningRadius = 0;
        Assert.False(g.IsOverOpening(new Vector3(1, 0, 2)));
    }
}
