namespace Sinkhole.Engine;

/// <summary>What a tween writes: a value through a setter, or one property of a transform.</summary>
internal enum TweenKind
{
    Float, Vector2, Vector3, Color,
    Position, LocalPosition,
    Rotation, LocalRotation,
    EulerRotation, LocalEulerRotation,
    Scale,
    Jump, LocalJump,
}
