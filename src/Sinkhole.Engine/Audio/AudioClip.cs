namespace Sinkhole.Engine;

/// <summary>A mono sound held as float samples in −1..1 (synthesised in code, never read from files).</summary>
public sealed class AudioClip
{
    /// <summary>Wraps <paramref name="samples"/> (not copied).</summary>
    public AudioClip(string name, float[] samples, int sampleRate = AudioSystem.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip made on first use of its samples by <paramref name="synthesise"/>: a long clip costs nothing
    /// where nobody listens (a silent output, a headless run).
    /// </summary>
    public AudioClip(string name, Func<float[]> synthesise, int sampleRate = AudioSystem.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(synthesise);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        _synthesise = synthesise;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A deferred clip whose length is known up front: a silent output moves through it (and ends or loops
    /// it) without making the samples. Made samples are cut or padded to <paramref name="frames"/>.
    /// </summary>
    public AudioClip(string name, int frames, Func<float[]> synthesise, int sampleRate = AudioSystem.SampleRate)
        : this(name, synthesise, sampleRate)
    {
        if (frames <= 0) throw new ArgumentOutOfRangeException(nameof(frames));
        _frames = frames;
        _synthesise = () =>
        {
            var s = synthesise();
            if (s.Length != frames) Array.Resize(ref s, frames);
            return s;
        };
    }

    float[]? _samples;
    Func<float[]>? _synthesise;
    readonly int _frames;
    readonly object _gate = new();

    /// <summary>Clip name (for logs and look-ups).</summary>
    public string Name { get; }
    /// <summary>The sound, one float per frame.</summary>
    public float[] Samples
    {
        get
        {
            if (_samples != null) return _samples;
            lock (_gate)
            {
                if (_samples == null) { _samples = _synthesise!(); _synthesise = null; }
                return _samples;
            }
        }
        private init => _samples = value;
    }
    /// <summary>Length in frames; a clip of known length answers without making its samples.</summary>
    public int FrameCount => _samples?.Length ?? (_frames > 0 ? _frames : Samples.Length);
    /// <summary>Whether the samples exist yet (a deferred clip makes them on first use).</summary>
    public bool IsReady => _samples != null;
    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }
    /// <summary>Seconds of sound.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
