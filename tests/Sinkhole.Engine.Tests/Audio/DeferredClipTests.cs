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
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Same(clip.Samples, clip.Samples);
        Assert.True(clip.IsReady);
        Assert.Equal(1, made);
    }
}
