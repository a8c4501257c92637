/*
 * Checks the camera's conversions between world and screen, and how the main camera is chosen.
 * Screen points carry pixels in X and Y and the depth in front of the camera in Z, which is what
 * lets ScreenToWorld undo WorldToScreen. The host's width and height fix the expected pixel
 * values, so each test creates its host before any camera.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Engine.Tests.Rendering;

public class CameraConversionTests
{
    /// <summary>
    /// Hangs the camera under a moved and turned rig, so that a conversion which used the local
    /// transform instead of the world one would give wrong points. The parent is placed first
    /// because the camera's world pose is set against it.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 euler, bool ortho = false)
    {
        var rig = new SceneObject("Rig");
        rig.Transform.Position = new Vector3(1, 2, 3);
        rig.Transform.EulerAngles = new Vector3(0, 20, 0);
        var o = new SceneObject("Cam", rig.Transform);
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.Orthographic = ortho;
        cam.OrthographicSize = 4;
        return cam;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorldToScreen_AndBack_ReturnsThePoint(bool ortho)
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var cam = MakeCamera(new Vector3(0, 8, -9), new Vector3(40, 10, 0), ortho);
        var points = new[] { new Vector3(0, 0, 0), new Vector3(-3, 0.5f, 2), new Vector3(4, -1, 6), new Vector3(0.01f, 0.02f, -0.03f) };
        foreach (var p in points)
        {
            // The whole vector is passed back below; without its depth a pixel would stand for a
            // line of points, not one.
            var s = cam.WorldToScreen(p);
            Assert.True(s.Z > 0, $"{p} should be in front");
            var back = cam.ScreenToWorld(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
    }

    [Fact]
    public void Screen_IsTopLeftOrigin_WithPlusXOnTheRight()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        // Left at its default pose, the camera sits at the origin looking along +Z, so a point at
        // z = 10 has depth 10 and falls in the middle of the screen, at 540 / 2 and 960 / 2.
        var o = new SceneObject("Cam");
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 60;
        var centre = cam.WorldToScreen(new Vector3(0, 0, 10));
        Assert.Equal(270, centre.X, 2);
        Assert.Equal(480, centre.Y, 2);
        Assert.Equal(10, centre.Z, 3);
        Assert.True(cam.WorldToScreen(new Vector3(1, 0, 10)).X > 270, "+X shows on the right");
        Assert.True(cam.WorldToScreen(new Vector3(0, 1, 10)).Y < 480, "+Y shows higher up");
        // the top edge of the view at depth 10 is tan(30°) × 10 above the axis
        var top = cam.WorldToScreen(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10, 10));
        Assert.Equal(0, top.Y, 1);
        Assert.True(cam.WorldToScreen(new Vector3(0, 0, -5)).Z < 0, "behind the camera has negative depth");
    }

    [Fact]
    public void ScreenPointToRay_HitsThePointDrawnThere()
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        var cam = MakeCamera(new Vector3(0, 10, -8), new Vector3(55, 0, 0));
        var target = new Vector3(1.5f, 0, 2.5f);
        var s = cam.WorldToScreen(target);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The pixel alone has lost the depth; the target lies on y = 0, so meeting that plane
        // gives it back.
        Assert.True(ray.IntersectHorizontalPlane(0, out var hit));
        Assert.True(Vector3.Distance(hit, target) < 1e-3f, $"hit {hit}");
    }

    [Fact]
    public void MainCamera_FollowsEnabledCameras()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var a = new SceneObject("A").AddComponent<Camera>();
        // Clearing the flag does not rule the camera out: as the only enabled one it is still
        // returned. B keeps its default flag and takes over until it is deactivated.
        a.IsMain = false;
        Assert.Same(a, Camera.Main);
        var b = new SceneObject("B").AddComponent<Camera>();
        Assert.Same(b, Camera.Main);
        b.SceneObject.SetActive(false);
        Assert.Same(a, Camera.Main);
        Assert.NotNull(host.Loop.Services.Find<RenderSystem>());
    }
}
