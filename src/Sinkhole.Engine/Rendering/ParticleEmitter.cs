using System.Numerics;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// A particle effect simulated on the CPU every frame (so it runs the same headless) and drawn as
/// camera-facing quads: bursts and steady emission, one-shot or looping, gravity, drag, colour and size
/// over each particle's life. Plays when it becomes active unless <see cref="PlayOnEnable"/> is off.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    static Material? _defaultMaterial;

    Particle[] _particles;
    int _count;
    uint _rng;
    float _cycleTime;
    float _emitDebt;
    int _nextBurst;
    bool _playing;
    bool _autoPlayPending;
    float _delayLeft;

    public ParticleEmitter()
    {
        _rng = (uint)GameLoop.NextParticleSeed() | 1u;
        _particles = GameLoop.Current?.Services.Ensure<ParticleBuffers>().Take() ?? new Particle[ParticleBuffers.StartSize];
    }

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;
    /// <summary>Starts a new cycle after each one ends.</summary>
    public bool Looping { get; set; }
    /// <summary>Starts playing whenever the object becomes active.</summary>
    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Seconds between <see cref="Play"/> and the first emission.</summary>
    public float StartDelay { get; set; }
    /// <summary>Particles per second emitted steadily while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Bursts of each cycle.</summary>
    public List<ParticleBurst> Bursts { get; } = new();
    /// <summary>No more particles than this live at once.</summary>
    public int MaxParticles { get; set; } = 500;

    public float MinLifetime { get; set; } = 1f;
    public float MaxLifetime { get; set; } = 1f;
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 2f;
    public float MinSize { get; set; } = 0.1f;
    public float MaxSize { get; set; } = 0.1f;
    /// <summary>Size multiplier reached at the end of a particle's life (1 keeps the size).</summary>
    public float EndSizeFactor { get; set; } = 1f;
    /// <summary>New particles take a colour between these two...</summary>
    public Color4 StartColorA { get; set; } = Color4.White;
    public Color4 StartColorB { get; set; } = Color4.White;
    /// <summary>...or, when set, one of these (confetti).</summary>
    public Color4[]? Palette { get; set; }
    /// <summary>Fades each particle's alpha to 0 over its life.</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>Multiplies the world gravity (9.81 down); 0 floats.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    public float MinRotationSpeed { get; set; }
    public float MaxRotationSpeed { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    /// <summary>Particles start within this radius of the emitter.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Half-angle of <see cref="ParticleShape.Cone"/> in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Stretches each particle along its velocity (sparks); 0 keeps them square.</summary>
    public float VelocityStretch { get; set; }
    /// <summary>Runs on unscaled time (effects on paused screens).</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>Look of the particles; null uses an unlit, blended soft dot.</summary>
    public Material? Material { get; set; }

    /// <summary>True while emitting (cycles still running).</summary>
    public bool IsPlaying => _playing;
    /// <summary>True while emitting or while any particle is still alive.</summary>
    public bool IsAlive => _playing || _count > 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;
    /// <summary>The live particles (valid until the next update).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    internal Material EffectiveMaterial => Material ?? (LazyInitializer.EnsureInitialized(ref _defaultMaterial, () => new Material("Particle")
    {
        Lit = false, RenderQueue = RenderQueue.Transparent, MainTexture = Texture.SoftDisc(), DoubleSided = true,
    }));

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // decided at the next update, so settings made right after adding the component count
        _autoPlayPending = true;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        _playing = false;
        _count = 0;
    }

    protected override void OnReleased()
    {
        base.OnReleased();
        // the array goes to the next emitter of this loop: this one must not show it any more
        GameLoop.Current?.Services.Ensure<ParticleBuffers>().Give(_particles);
        _particles = Array.Empty<Particle>();
        _count = 0;
        _playing = false;
    }

    /// <summary>Starts from the beginning of a cycle (live particles stay).</summary>
    public void Play()
    {
        _autoPlayPending = false;
        _playing = true;
        _cycleTime = 0;
        _emitDebt = 0;
        _nextBurst = 0;
        _delayLeft = StartDelay;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _count = 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    protected override void OnUpdate()
    {
        if (_autoPlayPending)
        {
            _autoPlayPending = false;
            if (PlayOnEnable && !_playing) Play();
        }
        var clock = Runtime.Clock;
        Advance(UseUnscaledTime ? clock.UnscaledDeltaTime : clock.ScaledFrameDelta);
    }

    /// <summary>Runs the effect forward by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        if (dt <= 0) return;
        Simulate(dt);
        if (!_playing) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        float duration = MathF.Max(0.0001f, Duration);
        while (dt > 0 && _playing)
        {
            float step = MathF.Min(dt, duration - _cycleTime);
            float end = _cycleTime + step;
            for (; _nextBurst < Bursts.Count; _nextBurst++)
            {
                var b = Bursts[_nextBurst];
                if (b.Time > end + 1e-6f && end < duration) break;
                Emit(b.Count);
            }
            _emitDebt += EmissionRate * step;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
            _cycleTime = end;
            dt -= step;
            if (_cycleTime >= duration - 1e-6f)
            {
                if (Looping) { _cycleTime = 0; _nextBurst = 0; }
                else _playing = false;
            }
            if (step <= 0) break;
        }
    }

    void Simulate(float dt)
    {
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        float drag = Math.Clamp(1f - Drag * dt, 0f, 1f);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
        }
    }

    void Spawn()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(ParticleBuffers.StartSize, _particles.Length * 2)));
        var dir = Direction();
        var t = Transform;
        var worldDir = t.TransformDirection(dir);
        ref var p = ref _particles[_count++];
        p.Position = t.Position + worldDir * (ShapeRadius * Next());
        p.Velocity = worldDir * Range(MinSpeed, MaxSpeed);
        p.Age = 0;
        p.Lifetime = MathF.Max(0.001f, Range(MinLifetime, MaxLifetime));
        p.Size = Range(MinSize, MaxSize);
        p.Color = Palette is { Length: > 0 } pal ? pal[(int)(Next() * pal.Length) % pal.Length] : Color4.Lerp(StartColorA, StartColorB, Next());
        p.Rotation = Next() * 360f;
        p.RotationSpeed = Range(MinRotationSpeed, MaxRotationSpeed);
    }

    Vector3 Direction()
    {
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                float a = ConeAngle * MathF.PI / 180f * MathF.Sqrt(Next());
                float phi = Next() * MathF.Tau;
                return new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(phi));
            }
            default:
            {
                float y = Next() * 2 - 1;
                if (Shape == ParticleShape.Hemisphere) y = MathF.Abs(y);
                float phi = Next() * MathF.Tau;
                float r = MathF.Sqrt(MathF.Max(0, 1 - y * y));
                return new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi));
            }
        }
    }

    float Range(float a, float b) => a + (b - a) * Next();

    float Next()
    {
        // xorshift: cheap, and it leaves the game's seeded generator alone
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }

    /// <summary>Current size and colour of a particle after its life curves.</summary>
    internal void Appearance(in Particle p, out float size, out Color4 color)
    {
        float k = p.Age / p.Lifetime;
        size = p.Size * (1 + (EndSizeFactor - 1) * k);
        color = FadeOut ? p.Color with { A = p.Color.A * (1 - k) } : p.Color;
    }
}
