/*
 * Checks tweens that move, turn, scale and jump a scene object's transform. Each test opens a
 * headless host, places its objects, starts linear tweens and steps fixed frames, then reads the
 * transform halfway and at the end. The halfway reading shows which path was taken, which the end
 * alone would not tell. Angles are compared through EulerMath.DeltaAngle where they may wrap,
 * since the same orientation can read as different numbers.
 */
using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Tweens;

public class TransformTweenTests
{
    const float Frame = 0.1f;

    static HeadlessHost NewHost()
    {
        Log.ToConsole = false;
        return new HeadlessHost(frameTime: Frame);
    }

    /// <summary>
    /// Allows for float error on values in mid-flight or converted between spaces. Several end
    /// values are instead compared exactly, because a finished tween must land on its target.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldAndLocalMoves_UnderAMovedParent()
    {
        using var host = NewHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var a = new SceneObject("a", parent.Transform);
        var b = new SceneObject("b", parent.Transform);
        // The world start is 10, taken from the parent, so halfway to 12 is 11 and the local
        // position ends at 2.
        a.Transform.MoveTo(new Vector3(12, 0, 0), 1f).SetEase(Ease.Linear);
        // The target is in the parent's space: halfway is local (0, 2, 0), which the parent's
        // offset turns into world (10, 2, 0).
        b.Transform.LocalMoveTo(new Vector3(0, 4, 0), 1f).SetEase(Ease.Linear);
        host.RunFrames(5);
        Near(new Vector3(11, 0, 0), a.Transform.Position);
        Near(new Vector3(10, 2, 0), b.Transform.Position);
        host.RunFrames(5);
        Near(new Vector3(2, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 4, 0), b.Transform.LocalPosition);
    }

    /// <summary>
    /// From 10 to 270 the short way is -100 degrees, so halfway is -40, or 320. FullTurns keeps the
    /// whole 540 and passes 270. Relative adds 810 to the start: 30 + 405 = 435, which reads as 75.
    /// </summary>
    public static TheoryData<RotateMode, float, float, float> Rotations => new()
    {
        // mode, start yaw, end yaw, yaw at the half
        { RotateMode.Shortest, 350f, 10f, 0f },
        { RotateMode.Shortest, 10f, 270f, 320f },
        { RotateMode.FullTurns, 0f, 540f, 270f },
        { RotateMode.Relative, 30f, 720f + 90f, 75f },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Rotations_TakeTheWayTheirModeSays(RotateMode mode, float from, float to, float half)
    {
        using var host = NewHost();
        var xf = new SceneObject("r").Transform;
        xf.LocalEulerAngles = new Vector3(0, from, 0);
        xf.LocalRotateTo(new Vector3(0, to, 0), 1f, mode).SetEase(Ease.Linear);
        host.RunFrames(5);
        Assert.Equal(0f, EulerMath.DeltaAngle(half, xf.LocalEulerAngles.Y), 2);
        host.RunFrames(5);
        // In Relative mode the argument is an amount to add, in the others it is the target
        // itself. Full turns in the sum do no harm, as DeltaAngle compares modulo 360.
        float end = mode == RotateMode.Relative ? from + to : to;
        Assert.Equal(0f, EulerMath.DeltaAngle(end, xf.LocalEulerAngles.Y), 2);
    }

    [Fact]
    public void FullTurns_PassThroughEveryAngle()
    {
        using var host = NewHost();
        var xf = new SceneObject("wheel").Transform;
        xf.RotateTo(new Vector3(0, 0, 720f), 1f, RotateMode.FullTurns).SetEase(Ease.Linear);
        var seen = new List<float>();
        // Steps one frame at a time to sample each angle; seen[i] holds the angle after i + 1
        // frames.
        for (int i = 0; i < 10; i++) { host.Step(); seen.Add(xf.EulerAngles.Z); }
        // 72 degrees a frame: two full turns, not a standstill
        Assert.Equal(0f, EulerMath.DeltaAngle(72f, seen[0]), 2);
        // Seven frames make 504 degrees, which is 360 + 144. Start and end look the same after 720
        // degrees, so only samples on the way prove that the wheel turned.
        Assert.Equal(0f, EulerMath.DeltaAngle(144f, seen[6]), 2);
        Assert.Equal(0f, EulerMath.DeltaAngle(0f, seen[9]), 2);
    }

    [Fact]
    public void QuaternionRotation_AndUniformAndPerAxisScale()
    {
        using var host = NewHost();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var target = EulerMath.FromEuler(0, 90, 0);
        a.RotateTo(target, 1f).SetEase(Ease.Linear);
        a.ScaleTo(3f, 1f).SetEase(Ease.Linear);
        b.ScaleTo(new Vector3(1, 2, 5), 1f).SetEase(Ease.Linear);
        host.RunFrames(5);
        Assert.Equal(45f, a.EulerAngles.Y, 2);
        // The uniform scale runs from 1 to 3 on all axes, so it is 2 halfway.
        Near(new Vector3(2), a.LocalScale);
        Near(new Vector3(1, 1.5f, 3), b.LocalScale);
        host.RunFrames(5);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(target, a.Rotation)) > 0.9999f);
        Assert.Equal(new Vector3(1, 2, 5), b.LocalScale);
    }

    [Fact]
    public void Jump_HopsTheGivenHeightAndCount_AndLandsOnTheEnd()
    {
        // An eighth of a second is exact in binary, so eight frames make one second without drift,
        // and four frames make one hop.
        using var host = new HeadlessHost(frameTime: 0.125f);
        var xf = new SceneObject("j").Transform;
        xf.Position = new Vector3(0, 1, 0);
        int completes = 0;
        // Two hops, each 2 units high, within one second. The heights below fit a parabola: a
        // quarter into a hop, 4 × 2 × 0.25 × 0.75 = 1.5 above the start height of 1.
        xf.JumpTo(new Vector3(4, 1, 0), 2f, 2, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        host.RunFrames(1); // an eighth: halfway up the first hop
        Near(new Vector3(0.5f, 2.5f, 0), xf.Position);
        host.RunFrames(1); // top of the first hop
        Near(new Vector3(1, 3, 0), xf.Position);
        host.RunFrames(2); // between the hops, on the path
        Near(new Vector3(2, 1, 0), xf.Position);
        host.RunFrames(2);
        Near(new Vector3(3, 3, 0), xf.Position);
        host.RunFrames(2);
        Assert.Equal(new Vector3(4, 1, 0), xf.Position);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void SpeedBased_AndFrom_WorkOnTransforms()
    {
        using var host = NewHost();
        var xf = new SceneObject("s").Transform;
        var move = xf.MoveTo(new Vector3(0, 0, 6), 3f).SetSpeedBased().SetEase(Ease.Linear); // 6 units at 3/s
        // From swaps the direction: the scale jumps to 0 when the call is made, before any frame,
        // and grows back to the 1 it had.
        var grow = xf.ScaleTo(0f, 0.5f).From().SetEase(Ease.Linear);
        Assert.Equal(Vector3.Zero, xf.LocalScale);
        host.RunFrames(10);
        Near(new Vector3(0, 0, 3), xf.Position);
        Assert.Equal(Vector3.One, xf.LocalScale);
        Assert.False(grow.IsActive);
        host.RunFrames(10);
        Assert.False(move.IsActive);
        Assert.Equal(new Vector3(0, 0, 6), xf.Position);
    }

    [Fact]
    public void ShakeOfARefusedTap_EndsOnItsLastSwing()
    {
        using var host = NewHost();
        var button = new SceneObject("button").Transform;
        button.LocalEulerAngles = new Vector3(0, 0, -5f);
        // Signed angles, so that a reading of 355 degrees counts as -5.
        var swings = new List<float>();
        // Each play lasts one frame, so the three plays end at 5, -5 and 5. The update runs before
        // the completion in the last frame; otherwise the last recorded swing would be the 0 that
        // the completion writes.
        button.LocalRotateTo(new Vector3(0, 0, 5f), 0.1f).SetEase(Ease.Linear).SetLoops(3, LoopKind.Yoyo)
            .OnUpdate(() => swings.Add(EulerMath.DeltaAngle(0, button.LocalEulerAngles.Z)))
            .OnComplete(() => button.LocalEulerAngles = Vector3.Zero);
        // One frame more than the plays need: a fourth update would show up in the count.
        host.RunFrames(4);
        Assert.Equal(3, swings.Count);
        Assert.Equal(5f, swings[0], 2);
        Assert.Equal(-5f, swings[1], 2);
        Assert.Equal(5f, swings[2], 2);
        Assert.Equal(0f, EulerMath.DeltaAngle(0, button.LocalEulerAngles.Z), 3);
    }
}
