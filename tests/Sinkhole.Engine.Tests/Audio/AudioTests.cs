/*
 * Checks the choice of audio output, the life of sources and voices, the mixer's limits and the
 * synthesised clips. Tests of playback make a HeadlessHost first, then reach its audio through
 * Runtime.Audio and let time pass by running frames of 0.02 s. Expected ends follow from clip
 * length divided by pitch, counted in such frames. The mixer and synth tests need no host and look
 * at the sample values directly.
 */
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Audio;

public class AudioTests
{
    static AudioClip Beep(float seconds = 0.5f)
        => ClipSynth.Tone("beep", 880, seconds, Waveform.Sine, Envelope.Blip);

    /// <summary>
    /// Stands in for a device output: it reports that it is not silent, which tells it apart from
    /// the fallback, and takes nothing from the mixer.
    /// </summary>
    sealed class Counting : IAudioOutput
    {
        public bool IsSilent => false;
        public void Pump(AudioMixer mixer, float unscaledDelta) { }
        public void Dispose() { }
    }

    [Fact]
    public void SilentOutput_IsChosen_WhenTheDeviceIsNotReady_WithOneLogLine()
    {
        Log.ToConsole = false;
        var lines = new List<string>();
        void Listen(LogLevel l, string m) { if (m.StartsWith("audio:")) lines.Add(m); }
        // LineWritten is static and outlives the test, so the finally block takes the handler off
        // again; otherwise it would go on collecting lines from other tests.
        Log.LineWritten += Listen;
        try
        {
            using var host = new HeadlessHost();
            host.Loop.IsWindowed = true; // as the windowed host does once its window is open
            var audio = Runtime.Audio;
            int opened = 0, created = 0;
            audio.OpenDevice = () => { opened++; return false; };
            audio.CreateDeviceOutput = () => { created++; return new Counting(); };
            host.RunFrames(5);
            Assert.True(audio.IsSilent);
            // Five frames ran, yet the device was asked once and, having refused, no output was
            // created for it.
            Assert.Equal((1, 0), (opened, created));
            Assert.Single(lines);

            // headless never asks for the device; a throwing probe also falls back
            bool asked = false;
            // The probe would set asked and return true, so a silent result with asked still false
            // shows it was not called.
            Assert.True(AudioSystem.ChooseOutput(false, () => asked = true, () => new Counting()).IsSilent);
            Assert.False(asked);
            Assert.True(AudioSystem.ChooseOutput(true, () => throw new InvalidOperationException("no alsa"), () => new Counting()).IsSilent);
            Assert.False(AudioSystem.ChooseOutput(true, () => true, () => new Counting()).IsSilent);
        }
        finally { Log.LineWritten -= Listen; }
    }

    [Fact]
    public void Sources_StopByClipLength_OnRealTime_EvenWhenSilent()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var src = new SceneObject("speaker").AddComponent<AudioSource>();
        src.Clip = Beep(0.5f);
        src.Play();
        Assert.True(src.IsPlaying);
        host.Loop.Clock.TimeScale = 0; // a paused game does not hold sound
        // 24 frames make 0.48 s, just short of the 0.5 s clip; the two after them reach 0.52 s and
        // end it.
        host.RunFrames(24);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0.45f, 0.5f);
        host.RunFrames(2);
        Assert.False(src.IsPlaying);

        src.Pitch = 2f;
        src.Play();
        // At pitch 2 the clip lasts 0.25 s, and 13 frames make 0.26 s.
        host.RunFrames(13);
        Assert.False(src.IsPlaying); // twice the rate, half the time

        src.Pitch = 1f;
        src.Loop = true;
        src.Play();
        // Two seconds are four rounds of the clip, so only looping can keep it playing.
        host.RunSeconds(2f);
        Assert.True(src.IsPlaying);
        src.Pause();
        Assert.True(src.IsPaused);
        float at = src.Time;
        host.RunFrames(10);
        Assert.Equal(at, src.Time);
        src.UnPause();
        Assert.True(src.IsPlaying);
        src.Clip = Beep(0.2f); // a swap stops the old clip
        Assert.False(src.IsPlaying);
        src.Play();
        src.Enabled = false;
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void OneShots_Overlap_AndStopWithTheSource()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var mixer = Runtime.Audio.Mixer;
        var src = new SceneObject("speaker").AddComponent<AudioSource>();
        src.PlayOneShot(Beep(0.3f), 0.5f);
        src.PlayOneShot(Beep(0.3f), 0.5f);
        Assert.Equal(2, mixer.VoiceCount);
        Assert.False(src.IsPlaying); // one-shots are not the main clip
        // 20 frames make 0.4 s, past the end of both 0.3 s one-shots.
        host.RunFrames(20);
        Assert.Equal(0, mixer.VoiceCount);
        src.PlayOneShot(Beep(1f));
        SceneObject.Destroy(src.SceneObject);
        // Destroy takes effect at the end of a frame, so one step is needed. The clip had almost a
        // second left, so its voice ended with the source and not by its length.
        host.Step();
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void FinishedOneShots_LendTheirVoices_ToLaterOneShots_WithFreshSettings()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var mixer = Runtime.Audio.Mixer;
        var src = new SceneObject("speaker").AddComponent<AudioSource>();
        src.Clip = Beep(0.5f);
        src.Loop = true;
        src.Play();
        // The third argument is the pitch. It is set away from the default here so that a setting
        // left on a reused voice would show below.
        src.PlayOneShot(Beep(0.3f), 0.5f, 2f);
        src.PlayOneShot(Beep(0.3f), 0.5f, 2f);
        host.RunFrames(10); // twice the rate: done after 0.15 s
        Assert.Equal(1, mixer.VoiceCount);
        Assert.Equal(2, mixer.SpareVoices);

        // a reused voice starts over at its own pitch, not the last one's
        src.PlayOneShot(Beep(0.3f));
        Assert.Equal(1, mixer.SpareVoices);
        // After 0.2 s the reused voice still sounds; at the earlier pitch of 2 it would have ended
        // at 0.15 s. Six more frames reach 0.32 s, past its 0.3 s.
        host.RunFrames(10);
        Assert.Equal(2, mixer.VoiceCount);
        host.RunFrames(6);
        Assert.Equal(1, mixer.VoiceCount);
        Assert.True(src.IsPlaying); // the main clip was never handed out

        // stopping the source ends its main clip for good; only one-shots go back to the spares
        src.PlayOneShot(Beep(1f));
        src.Stop();
        Assert.Equal(0, mixer.VoiceCount);
        // The one-shot had taken one spare, leaving one, and stopping gives it back. A count of 3
        // would mean the main clip's voice had been added as well.
        Assert.Equal(2, mixer.SpareVoices);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Mix_NeverClips_AndMasterVolumeZeroIsSilence()
    {
        var mixer = new AudioMixer();
        var loud = new AudioClip("loud", Enumerable.Repeat(1f, 4000).ToArray());
        // 32 voices at full level would add up to 32, far beyond the ceiling. The lower bound on
        // the first sample below keeps a mixer that merely turns everything down from passing.
        for (int i = 0; i < 32; i++) mixer.Add(new Voice(loud));
        var buf = new float[1024];
        mixer.Render(buf);
        Assert.All(buf, x => Assert.InRange(x, -AudioMixer.Ceiling, AudioMixer.Ceiling));
        Assert.True(buf[0] > 0.9f);
        mixer.MasterVolume = 0;
        // Two renders use at most 2048 of the 4000 samples, so the zeros come from the volume and
        // not from clips that have ended.
        mixer.Render(buf);
        Assert.All(buf, x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Synth_BuildsCleanClips_OfTheAskedLength()
    {
        var tone = ClipSynth.Tone("t", 440, 0.25f, Waveform.Square, Envelope.Pluck);
        var sweep = ClipSynth.Sweep("s", 200, 1200, 0.3f, Waveform.Saw, Envelope.Blip);
        var noise = ClipSynth.Noise("n", 0.2f, Envelope.Pluck, smoothing: 0.8f);
        // Melody and bass both last four beats, the rest included; at 120 bpm a beat is 0.5 s,
        // which gives the 2 s checked below.
        var tune = ClipSynth.Tune("m", 120, Waveform.Triangle, Envelope.Pad,
            new[] { new Note(60, 1), new Note(64, 1), Note.Rest(1), new Note(67, 1) },
            bass: new[] { new Note(36, 2), new Note(43, 2) });
        foreach (var c in new[] { tone, sweep, noise, tune })
        {
            Assert.True(c.Samples.Max(MathF.Abs) <= ClipSynth.Peak + 1e-4f, c.Name);
            Assert.True(MathF.Abs(c.Samples[^1]) < 0.01f, c.Name + " ends with a click");
        }
        Assert.Equal(0.25f, tone.Length, 3);
        Assert.Equal(2f, tune.Length, 3); // four beats at 120 bpm
        // Noise built twice from the same arguments has the same samples.
        Assert.Equal(noise.Samples, ClipSynth.Noise("n", 0.2f, Envelope.Pluck, smoothing: 0.8f).Samples);
        // Note 60 lies nine semitones below the 440 Hz A, and 440 × 2^(-9/12) is about 261.63.
        Assert.Equal(261.63f, new Note(60, 1).Frequency, 1);
    }
}
