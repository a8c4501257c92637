namespace Sinkhole.Engine;

/// <summary>One playing sound in the mixer: a clip, a read position, a gain and a pitch.</summary>
internal sealed class Voice
{
    public AudioClip Clip;
    public double Position;          // in clip frames
    public float Gain = 1f;          // one-shot volume; the source's volume is applied on top
    public float Pitch = 1f;
    public bool Loop;
    public bool Paused;
    public bool Done;
    public AudioSource? Source;
    /// <summary>A one-shot's voice: back to the mixer's spares once done (a main clip's voice is held by its source).</summary>
    public bool Reusable;

    public Voice(AudioClip clip) { Clip = clip; }

    /// <summary>Ready to play <paramref name="clip"/> from the start with the default settings.</summary>
    public void Reset(AudioClip clip)
    {
        Clip = clip;
        Position = 0;
        Gain = 1f;
        Pitch = 1f;
        Loop = Paused = Done = Reusable = false;
        Source = null;
    }

    float Level => Source == null ? Gain : Source.Mute ? 0f : Gain * Source.Volume;
    float Rate => MathF.Max(0.01f, Source?.Pitch ?? 1f) * Pitch;

    /// <summary>Moves the read position on by <paramref name="frames"/> output frames without mixing.</summary>
    public void Advance(int frames, int outputRate)
    {
        if (Done || Paused) return;
        Position += frames * Rate * Clip.SampleRate / (double)outputRate;
        Wrap();
    }

    /// <summary>Adds this voice into <paramref name="buffer"/> (linear interpolation between samples).</summary>
    public void MixInto(Span<float> buffer, float master, int outputRate)
    {
        if (Done || Paused) return;
        var s = Clip.Samples;
        int len = s.Length;
        float gain = Level * master;
        double step = Rate * Clip.SampleRate / (double)outputRate;
        for (int i = 0; i < buffer.Length; i++)
        {
            int idx = (int)Position;
            if (idx >= len)
            {
                if (!Loop) { Done = true; return; }
                Position -= len;
                idx = (int)Position;
                if (idx >= len) { Position = 0; idx = 0; }
            }
            float frac = (float)(Position - idx);
            float a = s[idx];
            float b = idx + 1 < len ? s[idx + 1] : Loop ? s[0] : 0f;
            buffer[i] += (a + (b - a) * frac) * gain;
            Position += step;
        }
        Wrap();
    }

    void Wrap()
    {
        int len = Clip.FrameCount;
        if (Position < len) return;
        if (Loop) Position %= len;
        else Done = true;
    }
}
