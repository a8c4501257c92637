namespace Sinkhole.Engine;

/// <summary>
/// Sums the playing voices into mono output with the master volume, through a peak limiter so the result
/// never leaves −<see cref="Ceiling"/>..<see cref="Ceiling"/> however many sounds overlap.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Highest output level.</summary>
    public const float Ceiling = 0.98f;
    const float ReleasePerFrame = 0.9998f;

    readonly List<Voice> _voices = new();
    // finished one-shot voices, handed to the next one-shot: a swallow rings a sound, so a level plays hundreds
    readonly Stack<Voice> _spare = new();
    float _envelope;

    /// <summary>Output frames per second.</summary>
    public int OutputRate { get; }

    /// <summary>A mixer producing <paramref name="outputRate"/> frames per second.</summary>
    public AudioMixer(int outputRate = AudioSystem.SampleRate) => OutputRate = outputRate;

    /// <summary>0..1, applied to every voice.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>While true every voice stands still and the output is silence (the game's pause).</summary>
    public bool Paused { get; set; }

    /// <summary>Voices still playing or paused.</summary>
    public int VoiceCount { get { int n = 0; foreach (var v in _voices) if (!v.Done) n++; return n; } }

    internal Voice Add(Voice v) { _voices.Add(v); return v; }

    /// <summary>Plays a one-shot. Nobody outside the mixer keeps its voice, so the voice is reused once done.</summary>
    internal void AddOneShot(AudioClip clip, AudioSource? source, float gain, float pitch)
    {
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice(clip);
        v.Reset(clip);
        v.Reusable = true;
        v.Source = source;
        v.Gain = gain;
        v.Pitch = pitch;
        _voices.Add(v);
    }

    /// <summary>Voices kept for reuse by later one-shots.</summary>
    internal int SpareVoices => _spare.Count;

    internal void StopAll(AudioSource source)
    {
        foreach (var v in _voices) if (v.Source == source) v.Done = true;
        RemoveDone();
    }

    void RemoveDone()
    {
        int kept = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Done) { _voices[kept++] = v; continue; }
            if (v.Reusable) { v.Source = null; _spare.Push(v); }
        }
        if (kept < _voices.Count) _voices.RemoveRange(kept, _voices.Count - kept);
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> without producing sound (the silent output).</summary>
    public void Advance(int frames)
    {
        if (Paused) return;
        foreach (var v in _voices) v.Advance(frames, OutputRate);
        RemoveDone();
    }

    /// <summary>Fills <paramref name="buffer"/> with the next frames of the mix.</summary>
    public void Render(Span<float> buffer)
    {
        buffer.Clear();
        if (Paused) return;
        float master = Math.Clamp(MasterVolume, 0f, 1f);
        foreach (var v in _voices) v.MixInto(buffer, master, OutputRate);
        RemoveDone();
        // instant attack, slow release: the gain is worked out from an envelope at least as high as the
        // sample itself, so the output cannot pass the ceiling
        float env = _envelope;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            if (float.IsNaN(x)) x = 0;
            float a = MathF.Abs(x);
            env = MathF.Max(a, env * ReleasePerFrame);
            float g = env > Ceiling ? Ceiling / env : 1f;
            buffer[i] = Math.Clamp(x * g, -Ceiling, Ceiling);
        }
        _envelope = env;
    }
}
