namespace Sinkhole.Engine;

/// <summary>The local axis a capsule collider lies along.</summary>
public enum CapsuleAxis
{
    /// <summary>Along local X.</summary>
    X,
    /// <summary>Along local Y (upright).</summary>
    Y,
    /// <summary>Along local Z.</summary>
    Z,
}
