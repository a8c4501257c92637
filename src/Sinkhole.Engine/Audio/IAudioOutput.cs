namespace Sinkhole.Engine;

/// <summary>Where the mix goes: the sound card, or nowhere (the silent output keeps time only).</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when nothing is heard.</summary>
    bool IsSilent { get; }
    /// <summary>Once per frame: feed the device, or advance the voices by the frame's real time.</summary>
    void Pump(AudioMixer mixer, float unscaledDelta);
}
