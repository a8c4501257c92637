using Sinkhole.Engine;

namespace Sinkhole.Game.Content.Sounds;

/// <summary>
/// Recipes of the sound effects: short, bright and soft-edged. Every clip comes out of <see cref="ClipSynth"/>
/// normalised below full scale, with <c>volume</c> setting how loud it sits against the others.
/// </summary>
public static class EffectSounds
{
    /// <summary>Item levels that get their own swallow pitch.</summary>
    public const int ItemLevels = 12;

    static readonly Envelope PlopEnv = new(0.002f, 0.05f, 0.25f, 0.05f);
    static readonly Envelope Ding = new(0.002f, 0.18f, 0.05f, 0.12f);
    static readonly Envelope Whoosh = new(0.14f, 0.08f, 0.55f, 0.16f);
    static readonly Envelope Sweep = new(0.01f, 0.1f, 0.6f, 0.1f);

    /// <summary>Swallow pitch of an item level (0-based): two semitones up per level.</summary>
    public static float PlopFrequency(int level) => 330f * MathF.Pow(2f, Math.Clamp(level, 0, 48) * 2f / 12f);

    /// <summary>A soft water-drop "plop": a quick upward glide with a dull tick at its front.</summary>
    public static AudioClip Plop(string name, float frequency, float volume = 0.85f)
    {
        var glide = ClipSynth.Sweep(name + ".glide", frequency * 0.7f, frequency * 1.5f, 0.11f, Waveform.Sine, PlopEnv);
        var tick = ClipSynth.Noise(name + ".tick", 0.015f, new Envelope(0.001f, 0.005f, 0.3f, 0.008f), smoothing: 0.9f);
        return ClipSynth.Mix(name, volume, (glide, 0f, 1f), (tick, 0f, 0.25f));
    }

    /// <summary>The deep gulp layered under the big items' plop.</summary>
    public static AudioClip Gulp() =>
        ClipSynth.Sweep("gulp", 170f, 85f, 0.15f, Waveform.Sine, new Envelope(0.004f, 0.06f, 0.4f, 0.06f), 0.8f);

    /// <summary>An ordinary item falling in.</summary>
    public static AudioClip ItemCollect() => Plop("item_collect", 420f);

    /// <summary>A bonus item falling in: the plop with two high glints after it.</summary>
    public static AudioClip BonusItemCollect()
    {
        var plop = Plop("bonus_collect.plop", 520f, 1f);
        var g1 = ClipSynth.Tone("bonus_collect.g1", 1760f, 0.08f, Waveform.Sine, Envelope.Blip);
        var g2 = ClipSynth.Tone("bonus_collect.g2", 2349f, 0.12f, Waveform.Sine, Envelope.Blip);
        return ClipSynth.Mix("bonus_collect", 0.85f, (plop, 0f, 1f), (g1, 0.05f, 0.35f), (g2, 0.1f, 0.3f));
    }

    /// <summary>The coin "ding": a short B5 then a ringing E6 (the manager raises its pitch coin by coin).</summary>
    public static AudioClip Coin()
    {
        var lo = ClipSynth.Tone("coin.lo", 987.8f, 0.07f, Waveform.Square, Envelope.Blip);
        var hi = ClipSynth.Tone("coin.hi", 1318.5f, 0.32f, Waveform.Triangle, Ding);
        var air = ClipSynth.Tone("coin.air", 2637f, 0.2f, Waveform.Sine, Ding);
        return ClipSynth.Mix("coin", 0.6f, (lo, 0f, 0.6f), (hi, 0.06f, 1f), (air, 0.06f, 0.25f));
    }

    /// <summary>Airy noise swelling and falling away: the body of every upgrade and powerup sound.</summary>
    public static AudioClip WhooshNoise(string name, float seconds) =>
        ClipSynth.Noise(name + ".air", seconds, Whoosh, smoothing: 0.88f);

    /// <summary>Timer upgrade: a whoosh with a clock's quick ticks ending on a chime.</summary>
    public static AudioClip UpgradeTimer()
    {
        var air = WhooshNoise("upgrade_timer", 0.4f);
        var tick = ClipSynth.Tone("upgrade_timer.tick", 1568f, 0.035f, Waveform.Triangle, Envelope.Blip);
        var tock = ClipSynth.Tone("upgrade_timer.tock", 1175f, 0.035f, Waveform.Triangle, Envelope.Blip);
        var chime = ClipSynth.Tone("upgrade_timer.chime", 2093f, 0.25f, Waveform.Sine, Ding);
        return ClipSynth.Mix("upgrade_timer", 0.8f, (air, 0f, 0.8f), (tick, 0.04f, 0.5f), (tock, 0.12f, 0.5f),
            (tick, 0.2f, 0.5f), (chime, 0.28f, 0.6f));
    }

    /// <summary>Power upgrade: a whoosh over a rising buzz, a punchy "power up".</summary>
    public static AudioClip UpgradePower()
    {
        var air = WhooshNoise("upgrade_power", 0.4f);
        var body = ClipSynth.Sweep("upgrade_power.body", 110f, 440f, 0.36f, Waveform.Saw, Sweep);
        var top = ClipSynth.Sweep("upgrade_power.top", 220f, 880f, 0.36f, Waveform.Triangle, Sweep);
        return ClipSynth.Mix("upgrade_power", 0.8f, (air, 0f, 0.7f), (body, 0.02f, 0.35f), (top, 0.02f, 0.5f));
    }

    /// <summary>Size upgrade: a whoosh with a widening glide and a bright blip on top.</summary>
    public static AudioClip UpgradeSize()
    {
        var air = WhooshNoise("upgrade_size", 0.42f);
        var glide = ClipSynth.Sweep("upgrade_size.glide", 150f, 600f, 0.36f, Waveform.Triangle, Sweep);
        var blip = ClipSynth.Tone("upgrade_size.blip", 880f, 0.12f, Waveform.Sine, Envelope.Pluck);
        return ClipSynth.Mix("upgrade_size", 0.8f, (air, 0f, 0.7f), (glide, 0.01f, 0.6f), (blip, 0.3f, 0.45f));
    }

    /// <summary>Extra-time powerup: a whoosh with a quick rising arpeggio.</summary>
    public static AudioClip PowerupTimer()
    {
        var air = WhooshNoise("powerup_timer", 0.38f);
        var arp = ClipSynth.Tune("powerup_timer.arp", 600f, Waveform.Triangle, Envelope.Pluck,
            new Note[] { new(84, 0.5f), new(88, 0.5f), new(91, 0.5f), new(96, 1.5f) });
        return ClipSynth.Mix("powerup_timer", 0.8f, (air, 0f, 0.7f), (arp, 0.05f, 0.55f));
    }

    /// <summary>Magnet powerup: a whoosh with two detuned tones beating into a wobble.</summary>
    public static AudioClip PowerupMagnet()
    {
        var air = WhooshNoise("powerup_magnet", 0.45f);
        var a = ClipSynth.Sweep("powerup_magnet.a", 220f, 330f, 0.42f, Waveform.Square, Sweep);
        var b = ClipSynth.Sweep("powerup_magnet.b", 227f, 340f, 0.42f, Waveform.Square, Sweep);
        return ClipSynth.Mix("powerup_magnet", 0.8f, (air, 0f, 0.6f), (a, 0.02f, 0.3f), (b, 0.02f, 0.3f));
    }

    /// <summary>Unlock: a sparkle, a fast high arpeggio with a softer echo behind it.</summary>
    public static AudioClip Unlock()
    {
        var arp = ClipSynth.Tune("unlock.arp", 480f, Waveform.Sine, Ding,
            new Note[] { new(84, 0.5f), new(88, 0.5f), new(91, 0.5f), new(96, 0.5f), new(100, 0.5f), new(103, 2.5f) });
        var shimmer = ClipSynth.Noise("unlock.shimmer", 0.5f, new Envelope(0.05f, 0.2f, 0.2f, 0.2f), smoothing: 0.1f);
        return ClipSynth.Mix("unlock", 0.8f, (arp, 0f, 1f), (arp, 0.045f, 0.45f), (shimmer, 0.05f, 0.06f));
    }

    /// <summary>Success: a short brass-like fanfare over a bass, ending on a held chord.</summary>
    public static AudioClip Success()
    {
        var lead = ClipSynth.Tune("success.lead", 220f, Waveform.Square, Envelope.Pad,
            new Note[] { new(67, 0.5f), new(72, 0.5f), new(76, 0.5f), new(79, 1f), new(76, 0.5f), new(79, 3f, 0.9f) },
            new Note[] { new(48, 1.5f), new(43, 1f), new(48, 3.5f) }, Waveform.Triangle);
        var third = ClipSynth.Tune("success.third", 220f, Waveform.Triangle, Envelope.Pad,
            new Note[] { Note.Rest(3f), new(72, 3f, 0.6f) });
        return ClipSynth.Mix("success", 0.85f, (lead, 0f, 1f), (third, 0f, 0.6f));
    }

    /// <summary>Size up: a springy upward glide with an octave above it.</summary>
    public static AudioClip SizeUp()
    {
        var low = ClipSynth.Sweep("size_up.low", 220f, 880f, 0.3f, Waveform.Triangle, Sweep);
        var high = ClipSynth.Sweep("size_up.high", 440f, 1760f, 0.3f, Waveform.Sine, Sweep);
        var blip = ClipSynth.Tone("size_up.blip", 1760f, 0.1f, Waveform.Sine, Envelope.Blip);
        return ClipSynth.Mix("size_up", 0.8f, (low, 0f, 0.8f), (high, 0f, 0.35f), (blip, 0.28f, 0.4f));
    }
}
