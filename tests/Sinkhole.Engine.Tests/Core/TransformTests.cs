/*
 * Checks the transform hierarchy and the Euler angle conversions against values worked out by
 * hand. Transforms are built under a headless host, changed through local or world properties, and
 * read back from the other side, so that composition and its inverse are both covered. Near
 * compares points within a small distance, while NearAngles compares angles around the circle.
 */
using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares each axis by its shortest difference, so -45 and 315 count as equal; a plain
    /// subtraction would report 360.
    /// </summary>
    static void NearAngles(Vector3 expected, Vector3 actual)
    {
        for (int i = 0; i < 3; i++)
            Assert.True(MathF.Abs(EulerMath.DeltaAngle(expected[i], actual[i])) < 0.01f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The child's local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and moved
    /// by the parent to (3, 0, 0). The inverse has to lead back to (0, 0, 1).
    /// </summary>
    [Fact]
    public void WorldValues_ComposeParentPositionRotationAndScale()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // yaw +90 turns forward (+Z) to +X (left-handed, y up)
        Near(new Vector3(3, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        // moving the parent moves the cached child
        parent.Transform.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);

        // Worked backwards: less the parent's position this is (0, 0, 4), the undone yaw makes it
        // (-4, 0, 0), and the undone scale (-2, 0, 0).
        child.Transform.Position = new Vector3(0, 5, 4);
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void SetParent_KeepsWorldOrLocalValuesAsAsked()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        // With both an offset and a roll on the parent, keeping the world pose forces the child's
        // local values to change.
        a.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var o = new SceneObject("o");
        o.Transform.LocalPosition = new Vector3(1, 2, 3);

        o.Transform.SetParent(a.Transform, keepWorld: true);
        Near(new Vector3(1, 2, 3), o.Transform.Position);
        NearAngles(Vector3.Zero, o.Transform.EulerAngles);

        var b = new SceneObject("b");
        // Without a parent the object becomes a root of the active scene, and its local position
        // is again (1, 2, 3).
        o.Transform.SetParent(null, keepWorld: true);
        Near(new Vector3(1, 2, 3), o.Transform.Position);
        Assert.Contains(o, host.Loop.Scenes.ActiveScene.Roots);

        // Keeps the local (1, 2, 3), so moving the new parent up by 1 afterwards gives (1, 3, 3).
        o.Transform.SetParent(b.Transform, keepWorld: false);
        b.Transform.LocalPosition = new Vector3(0, 1, 0);
        Near(new Vector3(1, 3, 3), o.Transform.Position);
        Assert.DoesNotContain(o, host.Loop.Scenes.ActiveScene.Roots);
        // o is already a child of b, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => b.Transform.SetParent(o.Transform));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 0f, 0f)]
    [InlineData(0f, 270f, 15f)]
    [InlineData(80f, 170f, -100f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.ToEuler(q);
        // Angles come back within 0 to 360, for example -45 as 315 and -100 as 260, so they are
        // compared around the circle.
        NearAngles(new Vector3(x, y, z), back);
        Assert.All(new[] { back.X, back.Y, back.Z }, v => Assert.InRange(v, 0f, 360f));
        // z, then x, then y
        var composed = EulerMath.FromEuler(0, y, 0) * EulerMath.FromEuler(x, 0, 0) * EulerMath.FromEuler(0, 0, z);
        // A quaternion and its negative describe the same rotation, hence the absolute value of
        // the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(q, composed)) > 0.9999f);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget_AndKeepsUpUp()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("cam").Transform;
        cam.Position = new Vector3(0, 5, -5);
        cam.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -5, 5)), cam.Forward);
        // Rules out a camera that faces the target but is rolled upside down, which the forward
        // check alone would accept.
        Assert.True(cam.Up.Y > 0);
        NearAngles(new Vector3(45, 0, 0), cam.EulerAngles); // pitch +45 looks down
        cam.LookAt(cam.Position); // no direction: unchanged
        Near(Vector3.Normalize(new Vector3(0, -5, 5)), cam.Forward);
    }
}
