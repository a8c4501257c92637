namespace Sinkhole.Engine;

/// <summary>Writes a clip's pose for a moment: seconds into the clip, the same as a 0..1 fraction, and the pose.</summary>
public delegate void ClipSampler(float seconds, float normalized, Pose pose);

/// <summary>
/// A procedural animation clip: a function of time that poses named bones. Looping clips wrap their time;
/// others hold their last pose.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>Creates a clip of <paramref name="length"/> seconds.</summary>
    public AnimationClip(string name, float length, bool loop, ClipSampler sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        Name = name;
        Length = length > 0 ? length : 1f;
        Loop = loop;
        Sample = sample;
    }

    /// <summary>Clip name (for logs).</summary>
    public string Name { get; }
    /// <summary>Seconds of one play.</summary>
    public float Length { get; }
    /// <summary>Wraps at the end instead of holding the last pose.</summary>
    public bool Loop { get; }
    /// <summary>The pose function.</summary>
    public ClipSampler Sample { get; }

    /// <summary>Writes the pose at <paramref name="seconds"/> into <paramref name="pose"/>.</summary>
    public void SampleAt(float seconds, Pose pose)
    {
        float t = Loop ? seconds % Length : Math.Clamp(seconds, 0f, Length);
        if (t < 0) t += Length;
        Sample(t, t / Length, pose);
    }
}
