namespace Sinkhole.Engine;

/// <summary>
/// Attack-decay-sustain-release loudness curve, in seconds (sustain is a level 0..1). The release is part
/// of the note's length, so a note never runs past its duration.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short pluck: quick attack, falls away.</summary>
    public static readonly Envelope Pluck = new(0.005f, 0.08f, 0.3f, 0.08f);
    /// <summary>A click-free blip for UI sounds.</summary>
    public static readonly Envelope Blip = new(0.003f, 0.03f, 0.6f, 0.04f);
    /// <summary>A held pad for music.</summary>
    public static readonly Envelope Pad = new(0.03f, 0.1f, 0.7f, 0.12f);

    /// <summary>Level at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float LevelAt(float t, float length)
    {
        if (t < 0 || t >= length) return 0f;
        float release = MathF.Min(Release, length * 0.5f);
        float level;
        if (Attack > 0 && t < Attack) level = t / Attack;
        else if (Decay > 0 && t < Attack + Decay) level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else level = Sustain;
        float untilEnd = length - t;
        if (release > 0 && untilEnd < release) level *= untilEnd / release;
        return level;
    }
}
