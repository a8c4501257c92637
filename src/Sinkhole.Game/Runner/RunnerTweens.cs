using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Game.Runner;

/// <summary>One-axis moves of a transform (the course moves things along a single axis while others tween the rest).</summary>
public static class RunnerTweens
{
    /// <summary>Moves the world z to <paramref name="z"/>.</summary>
    public static Tween MoveZ(this Transform t, float z, float duration)
        => Runtime.Tweens.Float(() => t.Position.Z, v => { var p = t.Position; t.Position = new Vector3(p.X, p.Y, v); }, z, duration).SetTarget(t);

    /// <summary>Moves the world y to <paramref name="y"/>.</summary>
    public static Tween MoveY(this Transform t, float y, float duration)
        => Runtime.Tweens.Float(() => t.Position.Y, v => { var p = t.Position; t.Position = new Vector3(p.X, v, p.Z); }, y, duration).SetTarget(t);

    /// <summary>Moves the local x to <paramref name="x"/>.</summary>
    public static Tween LocalMoveX(this Transform t, float x, float duration)
        => Runtime.Tweens.Float(() => t.LocalPosition.X, v => { var p = t.LocalPosition; t.LocalPosition = new Vector3(v, p.Y, p.Z); }, x, duration).SetTarget(t);

    /// <summary>Moves the local z to <paramref name="z"/>.</summary>
    public static Tween LocalMoveZ(this Transform t, float z, float duration)
        => Runtime.Tweens.Float(() => t.LocalPosition.Z, v => { var p = t.LocalPosition; t.LocalPosition = new Vector3(p.X, p.Y, v); }, z, duration).SetTarget(t);

    /// <summary>Moves the local x and y to those of <paramref name="target"/>.</summary>
    public static Tween LocalMoveXY(this Transform t, Vector2 xy, float duration)
        => Runtime.Tweens.Vector2(() => new Vector2(t.LocalPosition.X, t.LocalPosition.Y),
            v => { var p = t.LocalPosition; t.LocalPosition = new Vector3(v.X, v.Y, p.Z); }, xy, duration).SetTarget(t);
}
