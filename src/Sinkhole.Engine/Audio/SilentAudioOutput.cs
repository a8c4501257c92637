namespace Sinkhole.Engine;

/// <summary>No device: voices advance with real (unscaled) frame time so sources still stop at their clip's end.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    double _carry;

    /// <inheritdoc />
    public bool IsSilent => true;

    /// <inheritdoc />
    public void Pump(AudioMixer mixer, float unscaledDelta)
    {
        _carry += Math.Max(0f, unscaledDelta) * mixer.OutputRate;
        int frames = (int)_carry;
        _carry -= frames;
        if (frames > 0) mixer.Advance(frames);
    }

    /// <inheritdoc />
    public void Dispose() { }
}
