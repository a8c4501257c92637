using System.Numerics;

namespace Sinkhole.Engine;

/// <summary>
/// Tweens of a transform's position, rotation and scale. The transform is the tween's target, so
/// <c>Runtime.Tweens.KillTarget(transform)</c> stops them, and destroying its object kills them.
/// </summary>
/// <remarks>One writer per property: a transform tween that starts playing kills the one already playing
/// the same kind of property (moving and jumping, rotating, scaling) of the same transform, unless both sit
/// in the same sequence.</remarks>
public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 end, float duration)
        => Runtime.Tweens.TransformTween(transform, TweenKind.Position, new Vector4(end, 0), Quaternion.Identity, duration);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 end, float duration)
        => Runtime.Tweens.TransformTween(transform, TweenKind.LocalPosition, new Vector4(end, 0), Quaternion.Identity, duration);

    /// <summary>Turns to world Euler angles (degrees), the shortest way or through full turns.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest)
        => Rotate(transform, eulerDegrees, duration, mode, local: false);

    /// <summary>Turns to Euler angles (degrees) in the parent's space, the shortest way or through full turns.</summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest)
        => Rotate(transform, eulerDegrees, duration, mode, local: true);

    /// <summary>Turns to a world rotation the shortest way.</summary>
    public static Tween RotateTo(this Transform transform, Quaternion end, float duration)
        => Runtime.Tweens.TransformTween(transform, TweenKind.Rotation, default, Quaternion.Normalize(end), duration);

    /// <summary>Turns to a rotation in the parent's space the shortest way.</summary>
    public static Tween LocalRotateTo(this Transform transform, Quaternion end, float duration)
        => Runtime.Tweens.TransformTween(transform, TweenKind.LocalRotation, default, Quaternion.Normalize(end), duration);

    /// <summary>Scales the local scale uniformly to <paramref name="end"/>.</summary>
    public static Tween ScaleTo(this Transform transform, float end, float duration)
        => ScaleTo(transform, new Vector3(end), duration);

    /// <summary>Scales the local scale to <paramref name="end"/> per axis.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 end, float duration)
        => Runtime.Tweens.TransformTween(transform, TweenKind.Scale, new Vector4(end, 0), Quaternion.Identity, duration);

    /// <summary>Moves to a world position along <paramref name="jumps"/> hops that rise <paramref name="height"/> above the straight path.</summary>
    public static Tween JumpTo(this Transform transform, Vector3 end, float height, int jumps, float duration)
        => Jump(transform, end, height, jumps, duration, TweenKind.Jump);

    /// <summary>Like <see cref="JumpTo"/>, in the parent's space.</summary>
    public static Tween LocalJumpTo(this Transform transform, Vector3 end, float height, int jumps, float duration)
        => Jump(transform, end, height, jumps, duration, TweenKind.LocalJump);

    static Tween Rotate(Transform transform, Vector3 euler, float duration, RotateMode mode, bool local)
    {
        var service = Runtime.Tweens;
        if (mode == RotateMode.Shortest)
            return service.TransformTween(transform, local ? TweenKind.LocalRotation : TweenKind.Rotation, default,
                EulerMath.FromEuler(euler), duration);
        var tween = service.TransformTween(transform, local ? TweenKind.LocalEulerRotation : TweenKind.EulerRotation,
            new Vector4(euler, 0), Quaternion.Identity, duration);
        if (mode == RotateMode.Relative && tween.Live is { } s) s.RelativeEuler = true;
        return tween;
    }

    static Tween Jump(Transform transform, Vector3 end, float height, int jumps, float duration, TweenKind kind)
    {
        var tween = Runtime.Tweens.TransformTween(transform, kind, new Vector4(end, 0), Quaternion.Identity, duration);
        if (tween.Live is { } s)
        {
            s.JumpHeight = float.IsFinite(height) ? height : 0f;
            s.JumpCount = Math.Max(jumps, 1);
        }
        return tween;
    }
}
