namespace Sinkhole.Engine;

/// <summary>One note of a synthesised tune: a MIDI key (negative: a rest), a length in beats and a loudness 0..1.</summary>
public readonly record struct Note(int Key, float Beats, float Velocity = 0.8f)
{
    /// <summary>A silent note of <paramref name="beats"/>.</summary>
    public static Note Rest(float beats) => new(-1, beats, 0f);

    /// <summary>Frequency in hertz (A4 = key 69 = 440 Hz).</summary>
    public float Frequency => 440f * MathF.Pow(2f, (Key - 69) / 12f);
}
