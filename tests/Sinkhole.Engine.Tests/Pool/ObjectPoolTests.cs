/*
 * Checks the object pool through its whole cycle: register a builder under a name, spawn, return
 * at once or after a delay, and rebuild after a scene change. BuildTrail is the builder, and it
 * counts its calls in a static field, which tells a reused object from a newly built one. Trail
 * counts its enable and disable callbacks, showing that reuse goes through the normal component
 * lifecycle. The pool is reached through Runtime, so a host has to exist first.
 */
using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Pool;

public class ObjectPoolTests
{
    sealed class Trail : Component
    {
        public int Enables, Disables;
        protected override void OnEnabled() => Enables++;
        protected override void OnDisabled() => Disables++;
    }

    /// <summary>
    /// Static and therefore shared by the tests of this class; a test that checks it sets it to 0
    /// before Register, because prewarming already calls the builder.
    /// </summary>
    static int _built;
    static SceneObject BuildTrail(Transform? parent)
    {
        _built++;
        var o = new SceneObject("Trail", parent);
        o.AddComponent<Trail>();
        return o;
    }

    [Fact]
    public void Spawn_PlacesUnderParent_ReturnDisables_ReuseEnablesTheSameObject()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var pool = Runtime.Pool;
        _built = 0;
        pool.Register("Trail", BuildTrail, prewarm: 2);
        Assert.Equal(2, _built);
        Assert.Equal(2, pool.IdleCount("Trail"));

        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 1, 0);
        // The parent stands at y = 1. Were the position taken as local, the object would end up at
        // (2, 1, 0), so the distance check below proves that it is a world position.
        var t = pool.Spawn("Trail", new Vector3(2, 0, 0), EulerMath.FromEuler(0, 90, 0), parent.Transform)!;
        Assert.Same(parent.Transform, t.Parent);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), t.Position) < 1e-4f);
        Assert.True(t.SceneObject.ActiveInHierarchy);
        var trail = t.SceneObject.GetComponent<Trail>()!;
        // Read as a baseline, since building and prewarming may already have raised the counters.
        int enables = trail.Enables, disables = trail.Disables;

        pool.Return(t);
        Assert.False(t.SceneObject.ActiveSelf);
        Assert.Equal(disables + 1, trail.Disables);
        var again = pool.Spawn("Trail", Vector3.Zero, Quaternion.Identity)!;
        // Two objects are idle here, the returned one and the second prewarmed one. Taking both
        // means the test doesn't depend on which the pool hands out first.
        var other = pool.Spawn("Trail", Vector3.Zero, Quaternion.Identity)!;
        Assert.Contains(t, new[] { again, other });
        Assert.Equal(enables + 1, trail.Enables);
        Assert.Equal(2, _built);
        pool.Spawn("Trail", Vector3.Zero, Quaternion.Identity);
        Assert.Equal(3, _built); // the pool grows when empty
        Assert.Null(again.Parent);
    }

    [Fact]
    public void UnknownName_ReturnsNullWithOneLogLine()
    {
        using var host = new HeadlessHost();
        Log.ToConsole = false;
        var lines = new List<string>();
        void Listen(LogLevel l, string m) { if (m.Contains("Nope")) lines.Add(m); }
        // The event is static and outlives the host, so the handler is removed in the finally
        // block even when an assertion fails.
        Log.LineWritten += Listen;
        try
        {
            Assert.Null(Runtime.Pool.Spawn("Nope", Vector3.Zero, Quaternion.Identity));
            Assert.Null(Runtime.Pool.Spawn("Nope", Vector3.Zero, Quaternion.Identity));
        }
        finally { Log.LineWritten -= Listen; }
        Assert.Single(lines);
    }

    [Fact]
    public void DelayedReturn_UsesScaledTime()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var pool = Runtime.Pool;
        pool.Register("Trail", BuildTrail);
        var t = pool.Spawn("Trail", Vector3.Zero, Quaternion.Identity)!;
        pool.Return(t, 0.1f);
        // Four frames of 0.02 s make 0.08 s, just short of the 0.1 s delay.
        host.RunFrames(4);
        Assert.True(t.SceneObject.ActiveSelf);
        host.Loop.Clock.TimeScale = 0;
        // These 30 frames would be 0.6 s of real time, but at scale 0 they add nothing to the
        // delay; the single frame afterwards brings it to 0.1 s.
        host.RunFrames(30);
        Assert.True(t.SceneObject.ActiveSelf);
        host.Loop.Clock.TimeScale = 1;
        host.RunFrames(1);
        Assert.False(t.SceneObject.ActiveSelf);
        Assert.Equal(1, pool.IdleCount("Trail"));
    }

    [Fact]
    public void SceneUnload_DropsPooledObjects_KeepsRegistrations()
    {
        using var host = new HeadlessHost();
        host.Loop.Scenes.Register("Game", _ => { });
        host.Loop.Scenes.LoadNow("Game");
        var pool = Runtime.Pool;
        _built = 0;
        pool.Register("Trail", BuildTrail, prewarm: 3);
        var t = pool.Spawn("Trail", Vector3.Zero, Quaternion.Identity)!;
        host.Loop.Scenes.Load("Game");
        host.Step();
        Assert.True(t.SceneObject.IsDestroyed);
        Assert.Equal(0, pool.SpawnedCount("Trail"));
        Assert.Equal(3, pool.IdleCount("Trail")); // prewarmed again for the new scene
        // Three built by the first prewarm and three by the second; the spawn in between took an
        // idle object and built none.
        Assert.Equal(6, _built);
        var fresh = pool.Spawn("Trail", Vector3.Zero, Quaternion.Identity)!;
        Assert.False(fresh.SceneObject.IsDestroyed);
        Assert.Same(host.Loop.Scenes.ActiveScene, fresh.SceneObject.Scene);
    }
}
