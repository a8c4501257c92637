using Sinkhole.Engine;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Content.Sounds;

/// <summary>
/// Every clip of the game, synthesised once per process on first use (shared by all loops since clips are
/// read-only); the music only when it is first played aloud.
/// </summary>
public static class GameSoundBank
{
    /// <summary>Seconds between two swallow sounds of the same item level.</summary>
    public const float ItemPlayDelay = 0.08f;
    /// <summary>Item levels from this one (0-based) get the deep gulp under their plop.</summary>
    public const int GulpFromLevel = 6;

    static readonly Lazy<AudioData[]> _effects = new(BuildEffects);
    static readonly Lazy<AudioClip[]> _plops = new(() =>
        Enumerable.Range(0, EffectSounds.ItemLevels)
            .Select(i => Deferred("item_level_" + (i + 1), () => EffectSounds.Plop("item_level_" + (i + 1), EffectSounds.PlopFrequency(i)))).ToArray());
    static readonly Lazy<AudioClip> _gulp = new(() => Deferred("gulp", EffectSounds.Gulp));
    // the tunes are most of the synthesis: made when something first plays them aloud
    static readonly AudioClip _gameplay = new("music_gameplay", MusicTunes.GameplayFrames, () => MusicTunes.Gameplay().Samples);
    static readonly AudioClip _boss = new("music_boss", MusicTunes.BossFrames, () => MusicTunes.Boss().Samples);

    /// <summary>One clip per <see cref="AudioType"/>.</summary>
    public static AudioData[] Effects => _effects.Value;

    /// <summary>The swallow plop of each item level, rising in pitch.</summary>
    public static IReadOnlyList<AudioClip> ItemLevelPlops => _plops.Value;

    /// <summary>The gulp layered under big items.</summary>
    public static AudioClip Gulp => _gulp.Value;

    /// <summary>Music of ordinary play.</summary>
    public static AudioClip GameplayMusic => _gameplay;

    /// <summary>Music of the boss fight.</summary>
    public static AudioClip BossMusic => _boss;

    /// <summary>Every clip of the bank, effects first (for checks and exports).</summary>
    public static IEnumerable<AudioClip> AllClips()
    {
        foreach (var d in Effects) yield return d.clip;
        foreach (var p in ItemLevelPlops) yield return p;
        yield return Gulp;
        yield return GameplayMusic;
        yield return BossMusic;
    }

    /// <summary>Fresh per-level swallow sounds (each manager owns its cooldown state).</summary>
    public static WeaponAudioData[] CreateWeaponAudioData()
    {
        var plops = ItemLevelPlops;
        var result = new WeaponAudioData[plops.Count];
        for (int i = 0; i < plops.Count; i++)
        {
            var clips = i >= GulpFromLevel
                ? new[] { new AudioClipData(plops[i], 0.8f), new AudioClipData(Gulp, 0.45f) }
                : new[] { new AudioClipData(plops[i], 0.75f) };
            result[i] = new WeaponAudioData { audioClipData = clips, playDelay = ItemPlayDelay };
        }
        return result;
    }

    // every effect is synthesised on its first play aloud: a silent or headless run never makes them
    static AudioData[] BuildEffects() => new[]
    {
        new AudioData(AudioType.ItemCollect, Deferred("item_collect", EffectSounds.ItemCollect)),
        new AudioData(AudioType.BonusItemCollect, Deferred("bonus_collect", EffectSounds.BonusItemCollect)),
        new AudioData(AudioType.Coin, Deferred("coin", EffectSounds.Coin)),
        new AudioData(AudioType.Upgrade_Timer, Deferred("upgrade_timer", EffectSounds.UpgradeTimer)),
        new AudioData(AudioType.Upgrade_Power, Deferred("upgrade_power", EffectSounds.UpgradePower)),
        new AudioData(AudioType.Upgrade_Size, Deferred("upgrade_size", EffectSounds.UpgradeSize)),
        new AudioData(AudioType.Powerup_Timer, Deferred("powerup_timer", EffectSounds.PowerupTimer)),
        new AudioData(AudioType.Powerup_Magnet, Deferred("powerup_magnet", EffectSounds.PowerupMagnet)),
        new AudioData(AudioType.Unlock, Deferred("unlock", EffectSounds.Unlock)),
        new AudioData(AudioType.Success, Deferred("success", EffectSounds.Success)),
        new AudioData(AudioType.SizeUp, Deferred("size_up", EffectSounds.SizeUp)),
    };

    static AudioClip Deferred(string name, Func<AudioClip> make) => new(name, () => make().Samples);

    // the effects and plops are short but many: made on a worker while the game boots, so neither the boot nor
    // the first swallow waits for them (a silent output still needs their lengths)
    static readonly Lazy<Task> _prepared = new(() => Task.Run(() =>
    {
        try
        {
            foreach (var d in Effects) _ = d.clip.Samples;
            foreach (var p in ItemLevelPlops) _ = p.Samples;
            _ = Gulp.Samples;
        }
        catch (Exception ex) { Log.Exception(ex, "synthesising the sound effects"); }
    }));

    /// <summary>Starts making the effects' samples off the main thread (once per process).</summary>
    public static void PrepareEffects() => _ = _prepared.Value;
}
