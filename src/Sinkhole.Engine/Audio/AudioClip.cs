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

    /// <summary>Clip name (for logs and look-ups).</summary>
    public string Name { get; }
    /// <summary>The sound, one float per frame.</summary>
    public float[] Samples { get; }
    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }
    /// <summary>Seconds of sound.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
