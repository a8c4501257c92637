/*
 * Runs the physics world inside a headless host and checks which collision and trigger callbacks
 * arrive, and what is left of the world when scenes change. Each test creates a host first, builds
 * bodies through the fixture helpers, advances frames so that contacts can form, then reads the
 * NoteCounter components and the PhysicsWorld counters. Scene builders run again on each load, so
 * objects made inside them belong to one attempt, while objects made outside live on only through
 * KeepAcrossScenes.
 */
using System.Numerics;
using static Sinkhole.Engine.Tests.Physics.PhysicsFixture;

namespace Sinkhole.Engine.Tests.Physics;

public class WorldTests
{
    /// <summary>
    /// Throws from the trigger callback so that the test can see the exception counted by the loop
    /// instead of ending the frame.
    /// </summary>
    sealed class Thrower : Component
    {
        protected override void OnTriggerEnter(object other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void CollisionEnter_ArrivesOnceWithTheOtherSide_AndThrowingHandlersAreReported()
    {
        using var host = Host();
        // The box is centred half its height below zero, so its top lies at y = 0 and the ball has
        // a short drop in which to pick up speed.
        var ground = StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var onGround = ground.AddComponent<NoteCounter>();
        var (ball, _) = Ball("ball", new Vector3(0, 0.3f, 0), 0.05f);
        var onBall = ball.AddComponent<NoteCounter>();
        host.RunFrames(100);
        Assert.Equal(1, onBall.Collisions);
        var info = Assert.IsType<CollisionInfo>(onBall.Notes.Single(n => n.Kind == "collision").Other);
        Assert.Same(ground.GetComponent<Collider>(), info.Collider);
        Assert.Null(info.RigidBody);
        Assert.True(info.RelativeVelocity.Y > 1f); // the ground came up at the falling ball
        Assert.Equal(1, onGround.Collisions);

        // Taken as a baseline so that the check below counts only what the thrower adds.
        int before = host.Loop.ExceptionCount;
        var trig = Trigger("t", new Vector3(2, 0, 0), 0.2f);
        // Must be added before the NoteCounter: the counter then sits behind the throwing
        // component and shows that the callback still goes on to it.
        trig.AddComponent<Thrower>();
        var counter = trig.AddComponent<NoteCounter>();
        Box("k", new Vector3(2, 0, 0), 0.05f, kinematic: true);
        host.RunFrames(2);
        Assert.Equal(before + 1, host.Loop.ExceptionCount);
        Assert.Equal(1, counter.Enters()); // the next component still hears it
    }

    [Fact]
    public void SceneLoad_ClearsTheUnloadedScenesBodies_AndKeepsPersistentOnes()
    {
        using var host = Host();
        host.Loop.Scenes.Register("one", _ =>
        {
            StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            for (int i = 0; i < 5; i++) Box("b" + i, new Vector3(i * 0.1f, 0.5f, 0), 0.05f);
            Trigger("t", Vector3.Zero, 1f);
        });
        host.Loop.Scenes.Register("two", _ => { });
        var keeper = Trigger("keeper", new Vector3(0, 0.3f, 0), 0.5f, withKinematicBody: true);
        keeper.KeepAcrossScenes();
        var counter = keeper.AddComponent<NoteCounter>();
        host.Loop.Scenes.LoadNow("one");
        host.RunFrames(30);
        var world = host.Loop.Services.Get<PhysicsWorld>();
        // Ground, five boxes and the scene's trigger make 7, and the persistent keeper makes 8.
        Assert.Equal(8, world.BodyCount);
        Assert.True(counter.Enters() > 0);

        host.Loop.Scenes.LoadNow("two");
        host.RunFrames(3);
        Assert.Equal(1, world.BodyCount);
        Assert.Equal(0, world.TriggerPairCount);
        // The ray runs down through the keeper's trigger at y = 0.3, so triggers are left out; a
        // hit could then only come from a leftover ground or box.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f, -1, hitTriggers: false));
    }

    [Fact]
    public void ReloadingTheSameScene_ClearsTheWorldAtOnce_AndTheNextAttemptStartsClean()
    {
        using var host = Host();
        // Both lists gain one entry per load of "level": index 0 is the first attempt, index 1 the
        // second.
        var enters = new List<NoteCounter>();
        var balls = new List<RigidBody>();
        host.Loop.Scenes.Register("level", _ =>
        {
            StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            var (ball, rb) = Ball("ball", new Vector3(0, 0.3f, 0), 0.05f);
            balls.Add(rb);
            enters.Add(ball.AddComponent<NoteCounter>());
            for (int i = 0; i < 4; i++) Box("b" + i, new Vector3(0.5f + i * 0.2f, 0.2f, 0), 0.05f);
            var (anchor, _) = Box("anchor", new Vector3(-1, 0.5f, 0), 0.05f, kinematic: true);
            var (swing, swingBody) = Box("swing", new Vector3(-1, 0.3f, 0), 0.05f);
            // A joint between two bodies puts a constraint in the scene as well, so the clear and
            // the rebuild also have to cope with that.
            swing.AddComponent<BallJoint>().ConnectedBody = anchor.GetComponent<RigidBody>();
            Trigger("zone", new Vector3(0, 0.1f, 0), 0.3f);
        });
        host.Loop.Scenes.Register("empty", _ => { });
        var world = host.Loop.Services.Get<PhysicsWorld>();

        host.Loop.Scenes.LoadNow("level");
        host.RunFrames(60);
        int bodies = world.BodyCount;
        var firstPose = balls[0].SceneObject.Transform.Position;
        Assert.Equal(1, enters[0].Collisions);
        Assert.Equal(1, enters[0].Enters());
        Assert.True(world.TriggerPairCount > 0);

        host.Loop.Scenes.LoadNow("empty");
        // No frame runs between the load and these checks, so the clearing has to happen inside
        // LoadNow itself.
        Assert.Equal(1, world.SceneClears);
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, world.TriggerPairCount);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));

        host.Loop.Scenes.LoadNow("level");
        host.RunFrames(60);
        // the same attempt again: same bodies, a fresh collision and trigger enter, the same motion
        Assert.Equal(bodies, world.BodyCount);
        Assert.Equal(1, enters[1].Collisions);
        Assert.Equal(1, enters[1].Enters());
        // Compared without a tolerance: both attempts run 60 frames, and any state carried over in
        // the world could shift the result.
        Assert.Equal(firstPose, balls[1].SceneObject.Transform.Position);
        // The zone reaches above the ball, so triggers are skipped to let the ray meet the ball
        // first.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, -1, hitTriggers: false));
        Assert.Equal("ball", hit.SceneObject.Name);
        Assert.Equal(0, enters[0].Exits()); // nothing of the old attempt hears about the new one
    }
}
