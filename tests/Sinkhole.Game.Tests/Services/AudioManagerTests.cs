/*
 * Runs the AudioManager in a headless host and checks its clips, switches, pitch, cooldowns and
 * music changes. The constructor installs the services over a temporary data folder, and each test
 * then calls Create to get a manager that has been stepped once. PlayedCount shows what the
 * manager chose to play, while the mixer's voice count shows what reached the output. Time passes
 * only through Step and RunSeconds, so delays and fades have to be run out explicitly.
 */
using Sinkhole.Engine;
using Sinkhole.Game.Content.Sounds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Services;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives every test its own
    /// folder and no stored switch leaks into another.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "sinkhole-audio-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;

    public AudioManagerTests()
    {
        Log.ToConsole = false;
        _host = new HeadlessHost(frameTime: 0.02f);
        PublisherServices.Install(_host.Loop, LaunchOptions.Parse(new[] { "--data-dir", _data }));
    }

    /// <summary>
    /// The host goes first so that it is shut down before its data folder is deleted; a folder that
    /// is still busy is left behind rather than failing the test.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    AudioManager Create()
    {
        var am = new SceneObject("Audio").AddComponent<AudioManager>();
        _host.Step();
        return am;
    }

    int Voices => Runtime.Audio.Mixer.VoiceCount;

    [Fact]
    public void EveryType_HasAClip_AndEveryClipStaysBelowFullScale_WithTheMusicUnderTheEffects()
    {
        var am = Create();
        foreach (var type in Enum.GetValues<AudioType>())
            Assert.True(am.audioDict.ContainsKey(type), $"{type} has no clip");

        float quietestEffect = float.MaxValue;
        foreach (var clip in GameSoundBank.AllClips())
        {
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.05f, ClipSynth.Peak + 1e-4f);
            Assert.InRange(clip.Length, 0.05f, 20f);
            // Both music clips are left out, so the minimum covers effects only.
            if (clip != GameSoundBank.GameplayMusic && clip != GameSoundBank.BossMusic) quietestEffect = MathF.Min(quietestEffect, peak);
        }
        // What is heard is the source volume times the clip's peak, and it has to stay under half
        // the peak of the quietest effect.
        float music = am.bgMusicSource!.Volume * GameSoundBank.GameplayMusic.Samples.Max(MathF.Abs);
        Assert.True(music < 0.5f * quietestEffect, $"music {music} against effects {quietestEffect}");
    }

    [Theory]
    [InlineData(116f)]
    [InlineData(144f)]
    public void MusicLoops_AreEightWholeBars_AndMeetAtSilence(float bpm)
    {
        var clip = bpm == 116f ? GameSoundBank.GameplayMusic : GameSoundBank.BossMusic;
        // Despite its name this counts sample frames: eight bars of four beats are 32 beats, which
        // last about 16.55 s at 116 bpm and 13.33 s at 144.
        int bars = (int)MathF.Round(32 * 60f / bpm * AudioSystem.SampleRate);
        Assert.InRange(clip.Samples.Length, bars - 2, bars + 2);
        // a silent run goes by the declared length; the rendered tune is cut to it, losing at most a rounding frame
        int declared = bpm == 116f ? MusicTunes.GameplayFrames : MusicTunes.BossFrames;
        Assert.Equal(declared, clip.Samples.Length);
        Assert.InRange((bpm == 116f ? MusicTunes.Gameplay() : MusicTunes.Boss()).Samples.Length, declared, declared + 1);
        // Near-zero samples at both ends keep the seam from clicking when the loop starts over.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.02f && MathF.Abs(clip.Samples[^1]) < 0.02f);
    }

    [Fact]
    public void SoundSwitch_IsPersisted_AndAMutedSoundPlaysNothing()
    {
        var am = Create();
        am.PlayAudio(AudioType.Unlock);
        Assert.Equal(1, am.PlayedCount);

        SettingsStore.ApplySwitches(sound: false, music: true, haptic: true);
        // The fallback of -1 tells a stored 0 from a switch that was never saved.
        Assert.Equal(0, SaveManager.LoadInt(SettingsStore.SoundKey, -1));
        int before = Voices;
        am.PlayAudio(AudioType.Coin);
        am.PlayAudio(AudioType.ItemCollect, 3);
        Assert.Equal(before, Voices);
        Assert.Equal(1, am.PlayedCount);
        // A muted coin must not touch the pitch either: no reset is pending and the pitch is still
        // 1.
        Assert.False(am.IsScheduled(AudioManager.ResetPitchCall));
        Assert.Equal(1f, am.pitch);

        // a later manager (next run) reads the stored switch
        SceneObject.Destroy(am.SceneObject);
        // The old manager has to be gone before Create runs, since a manager that finds an earlier
        // one destroys itself.
        _host.Step();
        var next = Create();
        Assert.False(next.IsSoundEnabled);
        next.ToggleStatus(true);
        next.PlayAudio(AudioType.Coin);
        Assert.Equal(1, next.PlayedCount);
    }

    [Fact]
    public void Coins_RaiseThePitch_UntilAPause_AndSameLevelItemsWaitForTheirCooldown()
    {
        var am = Create();
        // The coins come one frame, 0.02 s, apart, too close together for the pitch to reset in
        // between.
        for (int i = 0; i < 5; i++) { am.PlayAudio(AudioType.Coin); _host.Step(); }
        Assert.True(am.pitch > 1.1f);
        _host.RunSeconds(am.pitchResetDelay + 0.1f);
        Assert.Equal(1f, am.pitch);

        int played = am.PlayedCount;
        am.PlayAudio(AudioType.ItemCollect, 2);
        am.PlayAudio(AudioType.ItemCollect, 2);
        am.PlayAudio(AudioType.ItemCollect, 9);   // another level: its own cooldown; big items layer two clips
        // The first level 2 item counts 1, its repeat is held back by the cooldown, and level 9
        // counts 2 for its two clips.
        Assert.Equal(played + 1 + 2, am.PlayedCount);
        _host.RunSeconds(GameSoundBank.ItemPlayDelay + 0.05f);
        am.PlayAudio(AudioType.ItemCollect, 2);
        Assert.Equal(played + 4, am.PlayedCount);

        // pooled sources go back once their clip is over
        _host.RunSeconds(1.5f);
        Assert.Equal(0, Runtime.Pool.SpawnedCount(AudioManager.PoolItemName));
    }

    [Fact]
    public void BossMusic_SwapsWithMusicOff_AndPlaysWhenMusicComesBack()
    {
        var am = Create();
        var src = am.bgMusicSource!;
        float volume = src.Volume;
        Assert.Same(GameSoundBank.GameplayMusic, src.Clip);
        Assert.True(src.IsPlaying);

        am.ToggleMusicStatus(false);
        am.ChangeBgMusic(true, 0f);
        _host.RunSeconds(0.8f);
        // The clip is swapped even though music is off, so switching it on again resumes with the
        // boss track and not the old one.
        Assert.Same(GameSoundBank.BossMusic, src.Clip);
        Assert.False(src.IsPlaying);

        am.ToggleMusicStatus(true);
        Assert.True(src.IsPlaying);
        Assert.Same(GameSoundBank.BossMusic, src.Clip);

        am.ChangeBgMusic(false, 0.5f);
        _host.RunSeconds(0.6f);
        am.ChangeBgMusic(false, 0f);      // a change cut short mid-fade
        _host.RunSeconds(0.8f);
        Assert.Same(GameSoundBank.GameplayMusic, src.Clip);
        // The interrupted fade must not leave the source at a lowered volume, so it is compared
        // with the level noted at the start.
        Assert.Equal(volume, src.Volume, 3);
    }

    [Fact]
    public void ALaterManager_DestroysItself()
    {
        var first = Create();
        var second = Create();
        Assert.Same(first, AudioManager.instance);
        // Either the component or its whole object may be the part that is destroyed.
        Assert.True(second.IsDestroyed || second.SceneObject.IsDestroyed);
    }
}
