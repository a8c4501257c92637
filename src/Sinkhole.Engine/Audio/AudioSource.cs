namespace Sinkhole.Engine;

/// <summary>
/// Plays clips on its object: one main clip (play, pause, stop, loop, pitch, volume) and any number of
/// overlapping one-shots. Sound runs on real time (a time scale of 0 does not hold it); disabling or
/// destroying the source stops what it plays.
/// </summary>
public sealed class AudioSource : Component
{
    Voice? _main;
    float _volume = 1f, _pitch = 1f;
    AudioClip? _clip;

    /// <summary>The main clip. Swapping it while playing stops the old one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>0..1, applied to the main clip and one-shots.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    /// <summary>Playback rate (1: as recorded; 2: an octave up).</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.05f, 4f); }
    /// <summary>The main clip starts over at its end.</summary>
    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_main != null) _main.Loop = value; }
    }
    bool _loop;
    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }
    /// <summary>Starts the main clip when the source is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True while the main clip plays (not paused, not finished).</summary>
    public bool IsPlaying => _main != null && !_main.Done && !_main.Paused;
    /// <summary>True while the main clip is paused.</summary>
    public bool IsPaused => _main != null && !_main.Done && _main.Paused;
    /// <summary>Seconds into the main clip.</summary>
    public float Time => _main == null || _main.Done ? 0f : (float)(_main.Position / _main.Clip.SampleRate);

    static AudioSystem? System => GameLoop.Current?.Services.Find<AudioSystem>();

    /// <summary>Plays the main clip from the start (restarts it if it plays).</summary>
    public void Play()
    {
        if (_clip == null || !IsActiveAndEnabled) return;
        var sys = System;
        if (sys == null) return;
        if (_main != null) _main.Done = true;
        _main = sys.Mixer.Add(new Voice(_clip) { Source = this, Loop = _loop });
    }

    /// <summary>Pauses the main clip where it is.</summary>
    public void Pause() { if (_main != null && !_main.Done) _main.Paused = true; }

    /// <summary>Resumes a paused main clip.</summary>
    public void UnPause() { if (_main != null && !_main.Done) _main.Paused = false; }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (_main != null) _main.Done = true;
        _main = null;
        System?.Mixer.StopAll(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> of the source volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => PlayOneShot(clip, volumeScale, 1f);

    /// <summary>Plays <paramref name="clip"/> once at its own <paramref name="pitch"/> (on top of the source's pitch).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale, float pitch)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        System?.Mixer.AddOneShot(clip, this, Math.Clamp(volumeScale, 0f, 1f), Math.Clamp(float.IsNaN(pitch) ? 1f : pitch, 0.05f, 4f));
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    /// <inheritdoc />
    protected override void OnDisabled() => Stop();

    /// <inheritdoc />
    protected override void OnDestroyed() => Stop();
}
