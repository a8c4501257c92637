using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Content.Sounds;

namespace Sinkhole.Game.Services;

/// <summary>
/// The persistent sound player: sound effects by <see cref="AudioType"/> or by item level (with a per-level
/// cooldown), each on a pooled "AudioSource" item so they overlap freely, and the background music with a
/// short fade when it changes.
/// </summary>
/// <remarks>
/// Scene values (clips, music source) may be given in an object initialiser; what is left unset comes from
/// <see cref="GameSoundBank"/>, synthesised once per process. The first instance wins and survives scene
/// loads. Main thread only.
/// </remarks>
public sealed class AudioManager : Component
{
    Action? _resetPitch;
    /// <summary>Pool item name of the one-shot sources.</summary>
    public const string PoolItemName = "AudioSource";
    /// <summary>Sound objects made with the scene: a swallowing streak on the largest level keeps about six playing at once.</summary>
    public const int SoundSourcesPrewarmed = 12;
    /// <summary>Name of the scheduled pitch reset after a coin.</summary>
    public const string ResetPitchCall = "ResetPitch";
    /// <summary>How much each arriving coin raises the effects' pitch (a climbing ding).</summary>
    public const float CoinPitchStep = 0.035f;
    /// <summary>Highest pitch the coin climb reaches.</summary>
    public const float MaxCoinPitch = 1.6f;
    /// <summary>Music volume: it sits well under the effects.</summary>
    public const float DefaultMusicVolume = 0.45f;

    /// <summary>The live instance of the current loop, or null.</summary>
    public static AudioManager? instance => LoopInstance.Get<AudioManager>();

    /// <summary>The source playing the background music (created on the manager's object when not given).</summary>
    public AudioSource? bgMusicSource { get; set; }
    /// <summary>Music of ordinary play.</summary>
    public AudioClip? bgMusicGameplay { get; set; }
    /// <summary>Music of the boss fight.</summary>
    public AudioClip? bgMusicBoss { get; set; }
    /// <summary>One clip per sound type.</summary>
    public AudioData[]? audioData { get; set; }
    /// <summary>Per item level (level − 1), the layered swallow sound.</summary>
    public WeaponAudioData[]? weaponAudioData { get; set; }
    /// <summary>Seconds after the last coin before the pitch goes back to 1.</summary>
    public float pitchResetDelay { get; set; } = 1f;
    /// <summary>Pitch given to every sound-effect source.</summary>
    public float pitch { get; set; } = 1f;

    bool _isSoundEnabled = true;
    bool _isMusicEnabled = true;
    float _musicVolume = DefaultMusicVolume;
    Sequence? _musicChange;
    readonly HashSet<int> _reportedBadIndex = new();

    /// <summary>The clip of each sound type (built from <see cref="audioData"/> on creation).</summary>
    public Dictionary<AudioType, AudioClip> audioDict { get; } = new();

    /// <summary>Sound effects on (other sounds, like the wheel's tick, read it too).</summary>
    public bool IsSoundEnabled { get => _isSoundEnabled; set => _isSoundEnabled = value; }

    /// <summary>Music on.</summary>
    public bool IsMusicEnabled => _isMusicEnabled;

    /// <summary>Effects played since creation (a muted or cooling-down request does not count).</summary>
    public int PlayedCount { get; private set; }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        bool first = PersistentInstance.Claim(this);
        GameSoundBank.PrepareEffects();
        audioData ??= GameSoundBank.Effects;
        foreach (var d in audioData)
        {
            if (!audioDict.TryAdd(d.type, d.clip))
                Log.Error($"audio: {d.type} has more than one clip; the first is used");
        }
        if (!first) return;
        weaponAudioData ??= GameSoundBank.CreateWeaponAudioData();
        bgMusicGameplay ??= GameSoundBank.GameplayMusic;
        bgMusicBoss ??= GameSoundBank.BossMusic;
        // with a sound device the tunes are made now, not in the middle of play; a silent run never makes them
        if (GameLoop.Current?.Services.Find<AudioSystem>() is { IsSilent: false }) { _ = bgMusicGameplay.Samples; _ = bgMusicBoss.Samples; }
        if (bgMusicSource == null)
        {
            bgMusicSource = SceneObject.AddComponent<AudioSource>();
            bgMusicSource.Volume = DefaultMusicVolume;
        }
        bgMusicSource.Loop = true;
        bgMusicSource.Clip ??= bgMusicGameplay;
        _musicVolume = bgMusicSource.Volume;
        _isSoundEnabled = SettingsStore.LoadSwitch(SettingsStore.SoundKey);
        _isMusicEnabled = SettingsStore.LoadSwitch(SettingsStore.MusicKey);

        var pool = GameLoop.Current?.Services.Find<ObjectPool>();
        if (pool != null && !pool.IsRegistered(PoolItemName))
            pool.Register(PoolItemName, static parent =>
            {
                var o = new SceneObject(PoolItemName, parent);
                o.AddComponent<AudioSource>();
                return o;
            }, prewarm: SoundSourcesPrewarmed);
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        if (instance != this || bgMusicSource == null) return;
        if (!_isMusicEnabled) bgMusicSource.Stop();
        else if (!bgMusicSource.IsPlaying) bgMusicSource.Play();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        LoopInstance.Release(this);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var levels = weaponAudioData;
        if (levels == null) return;
        float dt = GameLoop.Current?.Clock.DeltaTime ?? 0f;
        foreach (var w in levels)
        {
            if (w.canPlay) continue;
            w.currentTime += dt;
            if (w.currentTime >= w.playDelay) { w.canPlay = true; w.currentTime = 0f; }
        }
    }

    /// <summary>
    /// Plays a sound effect: by <paramref name="type"/> when <paramref name="weaponIndex"/> is −1, else the
    /// swallow sound of that item level (once per its cooldown). Nothing while sound effects are off.
    /// </summary>
    public void PlayAudio(AudioType type, int weaponIndex = -1)
    {
        if (!_isSoundEnabled) return;
        var levels = weaponAudioData;
        if (weaponIndex != -1 && (levels == null || weaponIndex < 0 || weaponIndex >= levels.Length))
        {
            if (_reportedBadIndex.Add(weaponIndex))
                Log.Warning($"audio: no item-level sound at index {weaponIndex}; playing {type} instead");
            weaponIndex = -1;
        }
        if (weaponIndex == -1)
        {
            if (audioDict.TryGetValue(type, out var clip)) SpawnSource(clip, 1f);
            else Log.Error($"audio: no clip for {type}");
        }
        else
        {
            var w = levels![weaponIndex];
            if (w.canPlay)
            {
                w.canPlay = false;
                foreach (var c in w.audioClipData) SpawnSource(c.clip, c.volume);
            }
        }
        if (type == AudioType.Coin)
        {
            // each coin in a stream rings a little higher; a pause brings the pitch back
            pitch = MathF.Min(MaxCoinPitch, pitch + CoinPitchStep);
            CancelScheduled(ResetPitchCall);
            Schedule(ResetPitchCall, pitchResetDelay, _resetPitch ??= () => pitch = 1f); // one delegate, not one per coin
        }
    }

    void SpawnSource(AudioClip clip, float volume)
    {
        var pool = GameLoop.Current?.Services.Find<ObjectPool>();
        var item = pool?.Spawn(PoolItemName, Vector3.Zero, Quaternion.Identity);
        var source = item?.SceneObject.GetComponent<AudioSource>();
        if (item == null || source == null) return;
        source.Pitch = pitch;
        source.PlayOneShot(clip, volume);
        PlayedCount++;
        pool!.Return(item, clip.Length + 0.1f);
    }

    /// <summary>
    /// Swaps the music after <paramref name="delay"/> seconds: a 0.3 s fade out, then the boss or gameplay clip
    /// fading back in over 0.3 s (played only while music is on).
    /// </summary>
    public void ChangeBgMusic(bool isBossActive, float delay)
    {
        var src = bgMusicSource;
        if (src == null) return;
        // a change cut short mid-fade must not leave the music quieter for good
        if (_musicChange is { IsActive: true } running) running.Kill();
        else _musicVolume = src.Volume;
        float v = _musicVolume;
        var tweens = GameLoop.Current!.Tweens;
        var seq = tweens.Sequence().SetTarget(this);
        if (delay > 0) seq.AppendInterval(delay);
        seq.Append(tweens.Float(() => src.Volume, x => src.Volume = x, 0.001f, 0.3f).SetEase(Ease.Linear));
        seq.AppendCallback(() => src.Pause());
        seq.AppendCallback(() =>
        {
            src.Clip = isBossActive ? bgMusicBoss : bgMusicGameplay;
            if (_isMusicEnabled) src.Play();
        });
        seq.Append(tweens.Float(() => src.Volume, x => src.Volume = x, v, 0.3f).SetEase(Ease.Linear));
        _musicChange = seq;
    }

    /// <summary>Sets the sound-effects switch.</summary>
    public void ToggleStatus(bool status) => _isSoundEnabled = status;

    /// <summary>Sets the music switch: off pauses the music, on plays it if it is not playing.</summary>
    public void ToggleMusicStatus(bool status)
    {
        _isMusicEnabled = status;
        var src = bgMusicSource;
        if (src == null) return;
        if (!status) src.Pause();
        else if (!src.IsPlaying)
        {
            if (src.IsPaused && src.Clip != null) src.UnPause();
            else src.Play();
        }
    }
}
