/*
 * Checks clips whose samples come from a factory that runs when they are first needed. A counter
 * inside the factory shows when and how often it ran. A clip given no length has to be made before
 * its length is known, while one given a length can be timed and played on the silent output
 * without it.
 */
namespace Sinkhole.Engine.Tests.Audio;

public class DeferredClipTests
{
    [Fact]
    public void ADeferredClip_IsMadeOnceOnFirstUseOfItsSamples()
    {
        int made = 0;
        var clip = new AudioClip("tune", () => { made++; return new float[AudioSystem.SampleRate / 2]; });
        Assert.False(clip.IsReady);
        Assert.Equal(0, made);
        // Reading Length already makes this clip, as the factory's array is the one source of its
        // length.
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Same(clip.Samples, clip.Samples);
        Assert.True(clip.IsReady);
        Assert.Equal(1, made);
    }

    [Fact]
    public void AClipOfKnownLength_PlaysToItsEndSilently_WithoutBeingMade_AndIsCutToThatLength()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        int made = 0;
        // The factory returns a full second although half a second is declared, so the declared
        // length has to win both in playback and in the final array.
        var clip = new AudioClip("tune", AudioSystem.SampleRate / 2, () => { made++; return new float[AudioSystem.SampleRate]; });
        var src = new SceneObject("speaker").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Play();
        host.RunFrames(24);
        Assert.True(src.IsPlaying);
        host.RunFrames(2);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, made);
        Assert.Equal(AudioSystem.SampleRate / 2, clip.Samples.Length);
        Assert.Equal(1, made);
    }
}
