namespace Sinkhole.Engine;

/// <summary>
/// Builds sound clips in code: tones with envelopes, noise bursts, pitch sweeps, tunes made of notes, and
/// mixes of those. Every clip is normalised below full scale so playback never clips.
/// </summary>
public static class ClipSynth
{
    /// <summary>Peak level a built clip is scaled to (headroom for the mixer).</summary>
    public const float Peak = 0.8f;

    /// <summary>A tone of <paramref name="frequency"/> hertz shaped by <paramref name="envelope"/>.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave, Envelope envelope, float volume = 1f)
        => Sweep(name, frequency, frequency, seconds, wave, envelope, volume);

    /// <summary>A tone whose pitch glides from <paramref name="from"/> to <paramref name="to"/> hertz (exponentially).</summary>
    public static AudioClip Sweep(string name, float from, float to, float seconds, Waveform wave, Envelope envelope, float volume = 1f)
    {
        int n = Frames(seconds);
        var s = new float[n];
        var noise = new NoiseSource(StableHash(name));
        double phase = 0;
        float ratio = to / MathF.Max(1e-3f, from);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)AudioSystem.SampleRate;
            float f = from * MathF.Pow(ratio, n <= 1 ? 0 : i / (float)(n - 1));
            phase += f / AudioSystem.SampleRate;
            s[i] = Osc(wave, phase, ref noise) * envelope.LevelAt(t, seconds);
        }
        return Finish(name, s, volume);
    }

    /// <summary>A burst of noise, darkened by <paramref name="smoothing"/> (0: white, near 1: a dull thud).</summary>
    public static AudioClip Noise(string name, float seconds, Envelope envelope, float smoothing = 0f, float volume = 1f)
    {
        int n = Frames(seconds);
        var s = new float[n];
        var noise = new NoiseSource(StableHash(name));
        float a = Math.Clamp(smoothing, 0f, 0.99f), y = 0;
        for (int i = 0; i < n; i++)
        {
            y = a * y + (1 - a) * noise.Next();
            s[i] = y * envelope.LevelAt(i / (float)AudioSystem.SampleRate, seconds);
        }
        return Finish(name, s, volume);
    }

    /// <summary>
    /// A tune: <paramref name="notes"/> played one after another at <paramref name="bpm"/>; an optional bass line
    /// (same timing rules) sounds under it. The clip is exactly the tune's length so it loops seamlessly.
    /// </summary>
    public static AudioClip Tune(string name, float bpm, Waveform wave, Envelope envelope, IReadOnlyList<Note> notes,
        IReadOnlyList<Note>? bass = null, Waveform bassWave = Waveform.Triangle, float volume = 1f)
    {
        float beat = 60f / MathF.Max(1f, bpm);
        float total = 0;
        foreach (var nt in notes) total += nt.Beats * beat;
        int n = Frames(total);
        var s = new float[n];
        Render(s, notes, beat, wave, envelope, 1f);
        if (bass != null) Render(s, bass, beat, bassWave, envelope, 0.6f);
        return Finish(name, s, volume);
    }

    /// <summary>Mixes clips into one, each starting at its offset in seconds with its gain.</summary>
    public static AudioClip Mix(string name, float volume, params (AudioClip Clip, float Offset, float Gain)[] parts)
    {
        int n = 1;
        foreach (var p in parts) n = Math.Max(n, Frames(p.Offset) + p.Clip.Samples.Length);
        var s = new float[n];
        foreach (var p in parts)
        {
            int o = Frames(p.Offset);
            var src = p.Clip.Samples;
            for (int i = 0; i < src.Length; i++) s[o + i] += src[i] * p.Gain;
        }
        return Finish(name, s, volume);
    }

    static void Render(float[] into, IReadOnlyList<Note> notes, float beat, Waveform wave, Envelope env, float gain)
    {
        var noise = new NoiseSource(notes.Count);
        double start = 0;
        foreach (var nt in notes)
        {
            float len = nt.Beats * beat;
            if (nt.Key >= 0 && nt.Velocity > 0)
            {
                int first = (int)(start * AudioSystem.SampleRate);
                int count = Frames(len);
                double phase = 0;
                float f = nt.Frequency;
                for (int i = 0; i < count && first + i < into.Length; i++)
                {
                    phase += f / AudioSystem.SampleRate;
                    into[first + i] += Osc(wave, phase, ref noise) * env.LevelAt(i / (float)AudioSystem.SampleRate, len) * nt.Velocity * gain;
                }
            }
            start += len;
        }
    }

    static float Osc(Waveform w, double phase, ref NoiseSource noise)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Waveform.Sine => (float)Math.Sin(p * Math.Tau),
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            // softened edges: a raw square is harsh on small speakers
            Waveform.Square => (float)Math.Tanh(Math.Sin(p * Math.Tau) * 4) * 0.8f,
            Waveform.Saw => (float)(2 * p - 1) * 0.7f,
            _ => noise.Next(),
        };
    }

    static int StableHash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return (int)h;
    }

    /// <summary>Frames of <paramref name="seconds"/> of sound, as the synthesiser counts them.</summary>
    public static int FramesFor(float seconds) => Frames(seconds);

    static int Frames(float seconds) => Math.Max(1, (int)MathF.Round(MathF.Max(0, seconds) * AudioSystem.SampleRate));

    static AudioClip Finish(string name, float[] s, float volume)
    {
        float peak = 0;
        foreach (var x in s) peak = MathF.Max(peak, MathF.Abs(x));
        float v = Math.Clamp(volume, 0f, 1f);
        if (peak > 1e-6f)
        {
            float k = Peak * v / peak;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        return new AudioClip(name, s);
    }

    // deterministic noise: the same recipe gives the same clip on every run
    struct NoiseSource(int seed)
    {
        uint _state = (uint)seed | 1u;
        public float Next()
        {
            _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
            return (_state / (float)uint.MaxValue) * 2f - 1f;
        }
    }
}
