namespace Sinkhole.Engine.Rendering;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the centre in every direction.</summary>
    Sphere,
    /// <summary>From the centre into the upper half (+Y of the emitter).</summary>
    Hemisphere,
    /// <summary>Within <see cref="ParticleEmitter.ConeAngle"/> of the emitter's +Y.</summary>
    Cone,
}
