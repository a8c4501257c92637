/*
 * Checks how long particles, emitters and trails live, by stepping a headless host at a fixed 0.02
 * s per frame. Components are configured right after they are added and before the first step, so
 * the settings are in place when time starts. An emitter counts as alive while it can still emit
 * or still has particles, so the tests look at the particle count and IsAlive separately.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Engine.Tests.Rendering;

public class EffectLifetimeTests
{
    [Fact]
    public void OneShotBurst_PlaysOnActivation_ThenDies()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var e = new SceneObject("Fx").AddComponent<ParticleEmitter>();
        e.EmissionRate = 0; e.Duration = 0.5f;
        e.Bursts.Add(new ParticleBurst(0, 20));
        e.MinLifetime = e.MaxLifetime = 0.3f;
        host.Step();
        Assert.True(e.IsPlaying);
        Assert.Equal(20, e.ParticleCount);
        // Brings the time to about 0.22 s, under the 0.3 s lifetime; the next 0.2 s passes it.
        host.RunSeconds(0.2f);
        Assert.Equal(20, e.ParticleCount);
        host.RunSeconds(0.2f);
        Assert.Equal(0, e.ParticleCount);
        // At about 0.42 s the particles are gone but the 0.5 s duration is not over, so more time
        // is needed before the emitter counts as dead.
        host.RunSeconds(0.2f);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void LoopingBurst_RepeatsEachCycle_UntilStopped()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var e = new SceneObject("Fx").AddComponent<ParticleEmitter>();
        e.EmissionRate = 0; e.Duration = 0.5f; e.Looping = true;
        e.Bursts.Add(new ParticleBurst(0.1f, 5));
        e.MinLifetime = e.MaxLifetime = 10f;
        // The bursts fall at 0.1, 0.6, 1.1 and 1.6 s, giving 4 × 5 = 20 particles. Ending at 2.05
        // s stays clear of the fifth at 2.1 s, and the 10 s lifetime keeps any from expiring.
        host.RunSeconds(2.05f);
        Assert.Equal(20, e.ParticleCount);
        e.Stop();
        host.RunSeconds(1f);
        Assert.Equal(20, e.ParticleCount);
        Assert.True(e.IsAlive);
        e.Stop(clear: true);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void Gravity_PullsParticlesDown_AndRateEmitsSteadily()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var e = new SceneObject("Fx").AddComponent<ParticleEmitter>();
        e.EmissionRate = 50; e.Duration = 1f; e.GravityModifier = 1f;
        // With no starting speed, the velocity seen below comes from gravity alone.
        e.MinSpeed = e.MaxSpeed = 0f;
        e.MinLifetime = e.MaxLifetime = 5f;
        host.RunSeconds(1f);
        Assert.InRange(e.ParticleCount, 49, 51);
        float fastest = 0;
        foreach (var p in e.Particles) { Assert.True(p.Velocity.Y <= 0 && p.Position.Y <= 0); fastest = MathF.Min(fastest, p.Velocity.Y); }
        // the oldest fell for about a second
        Assert.InRange(fastest, -10.5f, -9f);
    }

    [Fact]
    public void NoPlayOnEnable_StaysQuiet_UntilPlayed_AndDeactivationClears()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var o = new SceneObject("Fx");
        var e = o.AddComponent<ParticleEmitter>();
        // Set after the component was added but before any frame has run, which is early enough to
        // keep it quiet.
        e.PlayOnEnable = false;
        host.RunFrames(10);
        Assert.False(e.IsAlive);
        e.Play();
        host.RunFrames(10);
        Assert.True(e.ParticleCount > 0);
        o.SetActive(false);
        Assert.False(e.IsAlive);
        // Switching the object back on neither resumes the earlier Play nor starts a new one,
        // because PlayOnEnable is still off.
        o.SetActive(true);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void Trail_KeepsTheLastTimeSeconds_AndMinusOneClearsIt()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var o = new SceneObject("Mover");
        var t = o.AddComponent<TrailRenderer>();
        t.Time = 0.5f; t.MinVertexDistance = 0.01f;
        for (int i = 0; i < 100; i++) { o.Transform.Position = new Vector3(i * 0.1f, 0, 0); host.Step(); }
        // 0.5 s at 50 frames a second, one point per frame
        Assert.InRange(t.PointCount, 25, 27);
        // Points run from oldest to newest; the last position set was 99 × 0.1 = 9.9.
        Assert.Equal(9.9f, t.GetPoint(t.PointCount - 1).X, 3);

        t.Time = -1;
        Assert.Equal(0, t.PointCount);
        o.Transform.Position = new Vector3(20, 0, 0);
        host.Step();
        Assert.Equal(0, t.PointCount);
        // Recording starts again from the present position with a single point, so no streak is
        // drawn from 9.9 to 20.
        t.Time = 0.5f;
        host.Step();
        Assert.Equal(1, t.PointCount);
        Assert.Equal(20f, t.GetPoint(0).X);
    }

    [Fact]
    public void Trail_StandingStill_AddsNoPoints_AndShrinksAway()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var o = new SceneObject("Mover");
        var t = o.AddComponent<TrailRenderer>();
        t.Time = 0.2f;
        for (int i = 0; i < 10; i++) { o.Transform.Position = new Vector3(i, 0, 0); host.Step(); }
        Assert.True(t.PointCount > 1);
        // Longer than the trail's 0.2 s, so the points left along the way all expire.
        host.RunSeconds(0.3f);
        // only the point where it stands is left: nothing to draw
        Assert.Equal(1, t.PointCount);
        Assert.Equal(9f, t.GetPoint(0).X);
    }
}
