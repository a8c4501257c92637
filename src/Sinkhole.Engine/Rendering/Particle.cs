using System.Numerics;

namespace Sinkhole.Engine.Rendering;

/// <summary>One live particle of an emitter (world space unless the emitter simulates locally).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color4 Color;
    /// <summary>Spin around the view axis in degrees, and its speed in degrees per second.</summary>
    public float Rotation;
    public float RotationSpeed;
}
