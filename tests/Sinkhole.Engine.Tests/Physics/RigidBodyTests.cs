using System.Numerics;
using static Sinkhole.Engine.Tests.Physics.PhysicsFixture;

namespace Sinkhole.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void KinematicBoxOnGround_NeverMoves_AndFallsOnceDynamic()
    {
        using var host = Host();
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var (obj, rb) = Box("crate", new Vector3(0, 0.5f, 0), 0.05f, kinematic: true);
        host.RunFrames(100);
        Assert.Equal(new Vector3(0, 0.5f, 0), obj.Transform.Position);

        rb.IsKinematic = false;
        host.RunFrames(50);
        // lands on the ground: its centre half its size above y = 0
        Assert.InRange(obj.Transform.Position.Y, 0.02f, 0.03f);
        Assert.InRange(obj.Transform.Position.X, -0.001f, 0.001f);
    }

    // a kinematic body has no pairs with what it touches unless one side is dynamic (the hole's rim moving
    // under resting items): once it turns dynamic it must find them at once, not after it has sunk out of its
    // margin in the broad phase
    [Theory]
    [InlineData(false, 100)] // both asleep
    [InlineData(true, 100)]
    [InlineData(false, 2)]   // still awake
    [InlineData(true, 2)]
    public void KinematicBoxTouchingAFloor_RestsOnItOnceDynamic(bool kinematicFloor, int framesBefore)
    {
        using var host = Host();
        var (obj, rb) = Box("crate", new Vector3(0, 0.025f, 0), 0.05f, kinematic: true);
        var floor = StaticBox("floor", new Vector3(5, -0.025f, 0), new Vector3(1, 0.05f, 1));
        if (kinematicFloor) floor.AddComponent<RigidBody>().IsKinematic = true;
        host.RunFrames(2);
        floor.Transform.Position = new Vector3(0, -0.025f, 0); // filed again under the crate while it is kinematic
        host.RunFrames(framesBefore);
        rb.IsKinematic = false;
        host.RunFrames(100);
        Assert.InRange(obj.Transform.Position.Y, 0.02f, 0.03f);
    }

    // the hole's rim: a kinematic floor that follows its transform slides under what rests on it without
    // dragging it, holds it up as long as it is under it, and lets it fall once it has gone
    [Fact]
    public void KinematicFloorMovedByItsTransform_SlidesUnderAResterWithoutDrag_AndDropsItOnceGone()
    {
        using var host = Host();
        var floor = StaticBox("floor", new Vector3(0, -0.025f, 0), new Vector3(1, 0.05f, 1));
        var frb = floor.AddComponent<RigidBody>();
        frb.IsKinematic = true;
        var (obj, _) = Box("crate", new Vector3(0, 0.025f, 0), 0.05f);
        host.RunFrames(30);
        for (int i = 1; i <= 40; i++) // 0.4 of the floor's half width 0.5
        {
            floor.Transform.Position = new Vector3(i * 0.01f, -0.025f, 0);
            host.RunFrames(1);
            Assert.InRange(obj.Transform.Position.Y, 0.02f, 0.03f);
        }
        Assert.InRange(obj.Transform.Position.X, -0.01f, 0.01f);
        Assert.Equal(0.4f, frb.Position.X, 4);
        for (int i = 1; i <= 20; i++)
        {
            floor.Transform.Position = new Vector3(0.4f + i * 0.05f, -0.025f, 0);
            host.RunFrames(1);
        }
        host.RunFrames(30);
        Assert.True(obj.Transform.Position.Y < -0.3f, $"still held up at {obj.Transform.Position}");
    }

    [Fact]
    public void DynamicBody_TransformFollowsSimulation_AndTeleportKeepsVelocity()
    {
        using var host = Host();
        var (obj, rb) = Ball("ball", new Vector3(0, 10, 0), 0.05f);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        host.RunFrames(50); // one second
        Assert.InRange(obj.Transform.Position.X, 0.9f, 1.0f);

        obj.Transform.Position = new Vector3(-5, 10, 0);
        host.RunFrames(1);
        Assert.InRange(obj.Transform.Position.X, -5f, -4.97f);
        Assert.InRange(rb.Velocity.X, 0.9f, 1.0f);
    }

    [Fact]
    public void SwitchingToKinematic_StopsTheBody_AndGravityOffFloats()
    {
        using var host = Host();
        var (obj, rb) = Ball("ball", new Vector3(0, 10, 0), 0.05f);
        host.RunFrames(10);
        rb.IsKinematic = true;
        var at = obj.Transform.Position;
        host.RunFrames(20);
        Assert.Equal(at, obj.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false;
        rb.UseGravity = false;
        host.RunFrames(20);
        Assert.InRange(obj.Transform.Position.Y, at.Y - 1e-4f, at.Y + 1e-4f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 0.5f)]          // J / m at once
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]     // dv at once
    [InlineData(ForceMode.Force, 2f, 0.01f)]           // F / m * dt over the next step
    [InlineData(ForceMode.Acceleration, 2f, 0.04f)]    // a * dt
    public void AddForce_ModesChangeVelocityAsDocumented(ForceMode mode, float amount, float expectedSpeed)
    {
        using var host = Host();
        var (_, rb) = Ball("ball", new Vector3(0, 10, 0), 0.05f);
        rb.UseGravity = false;
        rb.LinearDamping = 0;
        rb.Mass = 4;
        host.RunFrames(1);
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        host.RunFrames(1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
    }

    [Fact]
    public void AngularImpulse_SpinsWithoutMoving_AndIsClampedToMaximum()
    {
        using var host = Host();
        var (obj, rb) = Box("box", new Vector3(0, 10, 0), 0.1f);
        rb.UseGravity = false;
        rb.AngularDamping = 0;
        host.RunFrames(1);
        rb.AddTorque(new Vector3(0, 1e-4f, 0), ForceMode.Impulse);
        host.RunFrames(1);
        // a 0.1 cube of mass 1 has an inertia of 1 * (0.01 + 0.01) / 12 about each axis
        Assert.Equal(1e-4f / (0.02f / 12f), rb.AngularVelocity.Y, 0.003f);
        Assert.InRange(rb.Velocity.Length(), 0f, 1e-4f);

        rb.MaxAngularVelocity = 2f;
        rb.AngularVelocity = new Vector3(0, 50, 0);
        host.RunFrames(2);
        Assert.InRange(rb.AngularVelocity.Length(), 0f, 2.001f);
        Assert.InRange(obj.Transform.Position.Y, 9.999f, 10.001f);
    }

    [Fact]
    public void MovePosition_MovesKinematicAndPushesDynamic()
    {
        using var host = Host();
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var (pusher, prb) = Box("pusher", new Vector3(-1, 0.1f, 0), 0.2f, kinematic: true);
        var (item, _) = Box("item", new Vector3(0, 0.025f, 0), 0.05f);
        host.RunFrames(10);
        for (int i = 0; i < 50; i++)
        {
            prb.MovePosition(new Vector3(-1 + i * 0.04f, 0.1f, 0));
            host.Step();
        }
        Assert.Equal(-1 + 49 * 0.04f, pusher.Transform.Position.X, 4);
        Assert.True(item.Transform.Position.X > 0.5f, $"item at {item.Transform.Position}");
    }

    // after a step only the simulation's awake bodies have their pose written: one woken during the step by
    // a hit must still show where it went, one left asleep keeps its transform untouched
    [Fact]
    public void ASleepingBodyKnockedDuringTheStep_FollowsOnItsTransform()
    {
        using var host = Host();
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var (target, rb) = Box("target", new Vector3(0, 0.025f, 0), 0.05f);
        var (asleep, other) = Box("asleep", new Vector3(1, 0.025f, 0), 0.05f);
        host.RunFrames(200);
        Assert.True(rb.IsSleeping && other.IsSleeping);
        var start = target.Transform.Position;
        var otherStart = asleep.Transform.Position;
        var (_, ball) = Ball("ball", new Vector3(-0.3f, 0.025f, 0), 0.025f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(3f, 0, 0);
        host.RunFrames(20);
        Assert.True(target.Transform.Position.X > start.X + 0.01f, $"target at {target.Transform.Position}");
        Assert.Equal(rb.Position, target.Transform.Position);
        Assert.Equal(otherStart, asleep.Transform.Position);
    }

    [Fact]
    public void DetectCollisionsOff_FallsThroughGround()
    {
        using var host = Host();
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var (obj, rb) = Box("crate", new Vector3(0, 0.03f, 0), 0.05f);
        host.RunFrames(50);
        Assert.True(obj.Transform.Position.Y > 0.02f);
        rb.DetectCollisions = false;
        host.RunFrames(50);
        Assert.True(obj.Transform.Position.Y < -1f);
    }
}
