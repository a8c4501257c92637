/*
 * Fills in an existing emitter's settings and hands the same emitter back for chaining. Nothing
 * here starts playback: the emitter does that on its next update after being enabled, or when Play
 * is called. Each preset replaces the burst list, but properties it does not write keep their
 * current values. Counts are still capped by the emitter's MaxParticles.
 */
namespace Sinkhole.Engine.Rendering;

/// <summary>Ready-made looks for <see cref="ParticleEmitter"/>; each sets the emitter up and returns it.</summary>
public static class ParticlePresets
{
    /// <summary>
    /// Shared by all confetti emitters, so changing it through one changes the look of the others.
    /// </summary>
    static Material? _square;

    /// <summary>One quick outward burst of dots.</summary>
    public static ParticleEmitter Burst(ParticleEmitter e, Color4 color, int count = 30, float speed = 2f, float size = 0.08f)
    {
        // With no steady rate, the burst at time 0 is the only emission; the particles outlive the
        // 0.5 s cycle by up to 0.3 s.
        e.Duration = 0.5f; e.Looping = false; e.EmissionRate = 0;
        e.Bursts.Clear(); e.Bursts.Add(new ParticleBurst(0, count));
        e.MinLifetime = 0.4f; e.MaxLifetime = 0.8f;
        e.MinSpeed = speed * 0.5f; e.MaxSpeed = speed;
        e.MinSize = size * 0.6f; e.MaxSize = size; e.EndSizeFactor = 0.3f;
        e.StartColorA = color; e.StartColorB = Color4.Lerp(color, Color4.White, 0.4f);
        e.Shape = ParticleShape.Sphere; e.GravityModifier = 0.3f; e.Drag = 1.5f;
        return e;
    }

    /// <summary>Colourful flat pieces thrown up that tumble and fall.</summary>
    public static ParticleEmitter Confetti(ParticleEmitter e, int count = 80, float speed = 5f, float size = 0.09f)
    {
        e.Duration = 2f; e.Looping = false; e.EmissionRate = 0;
        e.Bursts.Clear(); e.Bursts.Add(new ParticleBurst(0, count));
        e.MinLifetime = 1.8f; e.MaxLifetime = 2.8f;
        e.MinSpeed = speed * 0.5f; e.MaxSpeed = speed;
        e.MinSize = size * 0.7f; e.MaxSize = size; e.EndSizeFactor = 1f;
        // A non-empty palette takes precedence over the two start colours. The array is new on
        // each call, so editing it affects one emitter.
        e.Palette = new[]
        {
            Color4.Hex("#FF4D6D"), Color4.Hex("#FFD23F"), Color4.Hex("#3BCEAC"), Color4.Hex("#3A86FF"),
            Color4.Hex("#8338EC"), Color4.Hex("#FB5607"),
        };
        e.Shape = ParticleShape.Cone; e.ConeAngle = 35f; e.GravityModifier = 0.6f; e.Drag = 1.2f;
        e.MinRotationSpeed = -540f; e.MaxRotationSpeed = 540f; e.FadeOut = false;
        // No soft disc texture is set here, unlike on the emitter's default material.
        e.Material = LazyInitializer.EnsureInitialized(ref _square, () => new Material("Confetti") { Lit = false, RenderQueue = RenderQueue.Transparent, DoubleSided = true });
        return e;
    }

    /// <summary>A soft grey cloud that swells and fades (dust, smoke).</summary>
    public static ParticleEmitter Puff(ParticleEmitter e, Color4 color, int count = 12, float size = 0.4f)
    {
        e.Duration = 0.8f; e.Looping = false; e.EmissionRate = 0;
        e.Bursts.Clear(); e.Bursts.Add(new ParticleBurst(0, count));
        e.MinLifetime = 0.6f; e.MaxLifetime = 1.0f;
        e.MinSpeed = 0.3f; e.MaxSpeed = 0.9f;
        e.MinSize = size * 0.6f; e.MaxSize = size; e.EndSizeFactor = 2f;
        e.StartColorA = color; e.StartColorB = color with { A = color.A * 0.7f };
        // Negative gravity makes the cloud rise, at 9.81 × 0.05, about 0.49 units per second
        // squared, before drag.
        e.Shape = ParticleShape.Hemisphere; e.ShapeRadius = size * 0.3f; e.GravityModifier = -0.05f; e.Drag = 2f;
        e.MinRotationSpeed = -60f; e.MaxRotationSpeed = 60f;
        return e;
    }

    /// <summary>Fast bright streaks that fall (impacts, fuses); looping gives a fountain.</summary>
    public static ParticleEmitter Sparks(ParticleEmitter e, Color4 color, int count = 25, float speed = 6f, bool looping = false)
    {
        // Twice the count per second over a 0.5 s cycle gives the same count per cycle: 25 becomes
        // 50 per second.
        e.Duration = 0.5f; e.Looping = looping; e.EmissionRate = looping ? count * 2 : 0;
        // A burst would repeat at the start of each loop and make the steady stream pulse.
        e.Bursts.Clear(); if (!looping) e.Bursts.Add(new ParticleBurst(0, count));
        e.MinLifetime = 0.25f; e.MaxLifetime = 0.6f;
        e.MinSpeed = speed * 0.5f; e.MaxSpeed = speed;
        e.MinSize = 0.025f; e.MaxSize = 0.04f; e.EndSizeFactor = 0.5f;
        e.StartColorA = color; e.StartColorB = Color4.White;
        e.Shape = ParticleShape.Cone; e.ConeAngle = 60f; e.GravityModifier = 1f; e.VelocityStretch = 0.05f;
        return e;
    }
}
