namespace Sinkhole.Engine;

/// <summary>How <see cref="RigidBody.AddForce"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next physics step (uses the mass).</summary>
    Force,
    /// <summary>An acceleration over the next physics step (ignores the mass).</summary>
    Acceleration,
    /// <summary>An instant impulse (uses the mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity (ignores the mass).</summary>
    VelocityChange,
}
