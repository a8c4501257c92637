/*
 * Checks that particle arrays go back to a shared store when their emitter is destroyed and are
 * handed to the next one without their old contents.
 */
using System.Numerics;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Engine.Tests.Rendering;

public class ParticleBufferTests
{
    /// <summary>
    /// Makes an emitter whose particles all appear at once and stay where they were born, so counts
    /// and positions can be checked exactly.
    /// </summary>
    static ParticleEmitter Burst(string name, Vector3 at, int count, float lifetime = 10f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var e = o.AddComponent<ParticleEmitter>();
        e.EmissionRate = 0; e.Duration = 0.5f;
        e.Bursts.Add(new ParticleBurst(0, count));
        e.MinLifetime = e.MaxLifetime = lifetime;
        e.MinSpeed = e.MaxSpeed = 0;
        return e;
    }

    [Fact]
    public void AnEmitterBuiltAfterADestroyedOne_ReusesItsArray_AndShowsOnlyItsOwnParticles()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var old = Burst("old", new Vector3(5, 0, 0), 100); // more than the start size: the array grew
        host.Step();
        Assert.Equal(100, old.ParticleCount);
        // Destroyed immediately, so the array is back in the store without running another frame.
        SceneObject.DestroyImmediate(old.SceneObject);
        Assert.Equal(0, old.ParticleCount);
        Assert.True(old.Particles.IsEmpty);
        var buffers = host.Loop.Services.Get<ParticleBuffers>();
        Assert.Equal(1, buffers.Kept);

        var next = Burst("next", new Vector3(-5, 0, 0), 3);
        // The kept array is taken as soon as the emitter is set up, before any step.
        Assert.Equal(0, buffers.Kept);
        Assert.Equal(0, next.ParticleCount); // the old particles are not handed over
        host.Step();
        Assert.Equal(3, next.ParticleCount);
        // The old particles sat at x = 5, so a stale one would show up here.
        foreach (var p in next.Particles) Assert.Equal(-5f, p.Position.X, 3);

        // a second emitter with nothing kept gets a fresh array, and both run side by side
        var other = Burst("other", Vector3.Zero, 70);
        host.Step();
        Assert.Equal(3, next.ParticleCount);
        Assert.Equal(70, other.ParticleCount);
    }
}
