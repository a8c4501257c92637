namespace Sinkhole.Engine;

/// <summary>
/// One animated transform property group (moving, turning or scaling), compared by reference so a
/// game type's own equality never matters.
/// </summary>
internal readonly struct ClaimKey : IEquatable<ClaimKey>
{
    /// <summary>Moves, jumps (world or local): they all write the position.</summary>
    public const int Move = 0;
    /// <summary>Rotations of either kind and space.</summary>
    public const int Rotate = 1;
    public const int Scale = 2;

    public readonly Transform Target;
    public readonly int Group;

    public ClaimKey(Transform target, int group) { Target = target; Group = group; }

    public bool Equals(ClaimKey other) => ReferenceEquals(Target, other.Target) && Group == other.Group;
    public override bool Equals(object? obj) => obj is ClaimKey k && Equals(k);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Target) * 3 + Group;

    public static int GroupOf(TweenKind kind) => kind switch
    {
        TweenKind.Rotation or TweenKind.LocalRotation or TweenKind.EulerRotation or TweenKind.LocalEulerRotation => Rotate,
        TweenKind.Scale => Scale,
        _ => Move,
    };
}
