using Sinkhole.Engine;

namespace Sinkhole.Game.Content.Sounds;

/// <summary>
/// The two background loops. Each is exactly eight bars long and every note ends inside its own length, so
/// the clip loops without a seam. They are rendered quieter than the effects so the music sits under them.
/// </summary>
public static class MusicTunes
{
    /// <summary>Level of the music clips against the effects' full level.</summary>
    public const float Level = 0.55f;

    const float GameplayBpm = 116f, BossBpm = 144f, LoopBeats = 32f;

    /// <summary>Length of each loop in frames, known without rendering it.</summary>
    public static int GameplayFrames => ClipSynth.FramesFor(LoopBeats * 60f / GameplayBpm);
    public static int BossFrames => ClipSynth.FramesFor(LoopBeats * 60f / BossBpm);

    static readonly Envelope Soft = new(0.01f, 0.12f, 0.45f, 0.08f);
    static readonly Envelope Punch = new(0.004f, 0.06f, 0.55f, 0.04f);

    static Note N(int key, float beats, float velocity = 0.8f) => new(key, beats, velocity);

    /// <summary>Ordinary play: a light, bouncy C-major tune over C, Am, F, G at 116 beats a minute.</summary>
    public static AudioClip Gameplay()
    {
        const float bpm = GameplayBpm;
        var melody = new[]
        {
            N(76, .5f), N(79, .5f), N(84, 1), N(79, .5f), N(76, .5f), N(79, 1),          // C
            N(81, .5f), N(79, .5f), N(76, 1), N(72, .5f), N(76, .5f), N(69, 1),          // Am
            N(77, .5f), N(81, .5f), N(84, 1), N(81, .5f), N(77, .5f), N(81, 1),          // F
            N(79, 1), N(74, .5f), N(79, .5f), N(83, 1), Note.Rest(1),                    // G
            N(76, .5f), N(79, .5f), N(84, .5f), N(86, .5f), N(88, 1), N(86, .5f), N(84, .5f), // C
            N(81, 1), N(76, .5f), N(81, .5f), N(84, 1), N(83, .5f), N(81, .5f),          // Am
            N(77, .5f), N(81, .5f), N(84, .5f), N(81, .5f), N(79, 1), N(77, 1),          // F
            N(74, .5f), N(76, .5f), N(77, .5f), N(74, .5f), N(72, 1.5f), Note.Rest(.5f), // G, home
        };
        var bass = new List<Note>();
        int[] roots = { 48, 45, 41, 43 };
        for (int pass = 0; pass < 2; pass++)
            foreach (int r in roots)
                bass.AddRange(new[] { N(r, 1, 0.9f), N(r + 7, 1, 0.7f), N(r + 12, 1, 0.8f), N(r + 7, 1, 0.7f) });
        var tune = ClipSynth.Tune("music_gameplay.tune", bpm, Waveform.Triangle, Soft, melody, bass, Waveform.Sine);

        // soft off-beat shaker, ending well inside the loop
        float beat = 60f / bpm;
        var shaker = ClipSynth.Noise("music_gameplay.shaker", 0.04f, new Envelope(0.002f, 0.015f, 0.2f, 0.02f), smoothing: 0.2f);
        var parts = new List<(AudioClip, float, float)> { (tune, 0f, 1f) };
        for (int b = 0; b < 32; b++) parts.Add((shaker, (b + 0.5f) * beat, 0.08f));
        return ClipSynth.Mix("music_gameplay", Level, parts.ToArray());
    }

    /// <summary>Boss fight: a driving A-minor loop at 144 beats a minute, eighth-note bass, kick and snare.</summary>
    public static AudioClip Boss()
    {
        const float bpm = BossBpm;
        var melody = new[]
        {
            N(69, .5f), N(69, .5f), N(72, .5f), N(76, .5f), N(74, .5f), N(72, .5f), N(76, 1),       // Am
            N(81, 1), N(79, .5f), N(76, .5f), N(74, .5f), N(72, .5f), N(74, 1),                    // Am
            N(72, .5f), N(77, .5f), N(81, .5f), N(77, .5f), N(84, 1), N(81, 1),                    // F
            N(83, .5f), N(81, .5f), N(79, .5f), N(74, .5f), N(79, 1), N(71, 1),                    // G
            N(76, .5f), N(76, .5f), N(81, .5f), N(84, .5f), N(83, .5f), N(81, .5f), N(76, 1),       // Am
            N(81, .5f), N(84, .5f), N(88, 1), N(86, .5f), N(84, .5f), N(81, 1),                    // Am
            N(77, .5f), N(81, .5f), N(84, .5f), N(81, .5f), N(77, .5f), N(81, .5f), N(84, 1),       // F
            N(83, .5f), N(80, .5f), N(76, .5f), N(80, .5f), N(83, 1), Note.Rest(1),                // E, back to the top
        };
        var bass = new List<Note>();
        int[] roots = { 45, 45, 41, 43, 45, 45, 41, 40 };
        foreach (int r in roots)
            foreach (int step in new[] { 0, 0, 12, 0, 0, 12, 0, 12 })
                bass.Add(N(r + step - 12, .5f, step == 0 ? 0.9f : 0.7f));
        var tune = ClipSynth.Tune("music_boss.tune", bpm, Waveform.Square, Punch, melody, bass, Waveform.Saw);

        float beat = 60f / bpm;
        var kick = ClipSynth.Sweep("music_boss.kick", 150f, 45f, 0.13f, Waveform.Sine, new Envelope(0.002f, 0.05f, 0.5f, 0.06f));
        var snare = ClipSynth.Noise("music_boss.snare", 0.11f, new Envelope(0.001f, 0.04f, 0.3f, 0.06f), smoothing: 0.35f);
        var parts = new List<(AudioClip, float, float)> { (tune, 0f, 1f) };
        for (int b = 0; b < 32; b++)
        {
            parts.Add((kick, b * beat, 0.55f));
            if (b % 2 == 1) parts.Add((snare, b * beat, 0.3f));
        }
        return ClipSynth.Mix("music_boss", Level, parts.ToArray());
    }
}
