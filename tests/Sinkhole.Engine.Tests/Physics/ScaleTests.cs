using System.Numerics;
using static Sinkhole.Engine.Tests.Physics.PhysicsFixture;

namespace Sinkhole.Engine.Tests.Physics;

/// <summary>The game's own sizes: items of a few hundredths of a unit around a 0.06-unit opening.</summary>
public class ScaleTests
{
    [Fact]
    public void SmallItems_StackAndRest_WithoutCreeping()
    {
        using var host = Host();
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var stack = new List<SceneObject>();
        // taller stacks of boxes this small topple or stand depending on the order the bodies were made in
        for (int i = 0; i < 2; i++) stack.Add(Box("s" + i, new Vector3(0, 0.0201f + i * 0.0402f, 0), 0.04f).Obj);
        var loose = new List<SceneObject>();
        for (int i = 0; i < 10; i++) loose.Add(Box("l" + i, new Vector3(0.2f + i * 0.08f, 0.0101f + i * 0.0025f, 0.1f), 0.02f + i * 0.005f).Obj);
        host.RunFrames(50);
        var settled = stack.Concat(loose).Select(o => o.Transform.Position).ToArray();
        host.RunFrames(250);
        var later = stack.Concat(loose).Select(o => o.Transform.Position).ToArray();
        for (int i = 0; i < settled.Length; i++)
            Assert.True(Vector3.Distance(settled[i], later[i]) < 0.001f, $"body {i} crept from {settled[i]} to {later[i]}");
        // resting on the ground and on each other, each contact sunk by 0.005 at most
        for (int i = 0; i < stack.Count; i++) Assert.InRange(stack[i].Transform.Position.Y, 0.02f + 0.04f * i - 0.005f * (i + 1), 0.02f + 0.04f * i + 0.001f);
        for (int i = 0; i < loose.Count; i++) Assert.InRange(loose[i].Transform.Position.Y, 0.006f + i * 0.0025f, 0.0105f + i * 0.0025f);
    }

    [Fact]
    public void FastSmallItem_DoesNotTunnelThinFloor_WithContinuousDetection()
    {
        using var host = Host();
        StaticBox("thin floor", new Vector3(0, -0.025f, 0), new Vector3(1, 0.05f, 1));
        var (ball, rb) = Ball("fast", new Vector3(0, 0.5f, 0), 0.02f);
        Assert.True(rb.ContinuousDetection);
        rb.Velocity = new Vector3(0, -40f, 0);
        host.RunFrames(30);
        Assert.True(ball.Transform.Position.Y > -0.01f, $"tunnelled to {ball.Transform.Position}");
    }

    [Fact]
    public void OnlyFastAwakeDynamicBodies_AreSwept()
    {
        using var host = Host();
        StaticBox("floor", new Vector3(0, -0.025f, 0), new Vector3(1, 0.05f, 1));
        var (_, resting) = Box("resting", new Vector3(0.3f, 0.025f, 0), 0.05f);
        var (_, kinematic) = Box("kinematic", new Vector3(-0.3f, 0.025f, 0), 0.05f);
        kinematic.IsKinematic = true;
        var (_, fast) = Ball("fast", new Vector3(0, 5f, 0), 0.02f);
        host.RunFrames(100);
        Assert.True(resting.IsSleeping);
        Assert.False(resting.SweptThisStep);
        kinematic.MovePosition(new Vector3(-0.2f, 0.025f, 0));
        fast.Velocity = new Vector3(0, -30f, 0);
        host.Loop.Services.Get<PhysicsWorld>().Step(0.02f);
        Assert.False(kinematic.SweptThisStep);
        Assert.True(fast.SweptThisStep);
    }

    // a 0.04-unit ball (thickness 0.04) and a 0.01-thick rod reaching 0.11 from its centre, in free space;
    // a quarter of its thickness per 0.02-s step is 0.5 units/s for the ball
    [Theory]
    [InlineData("ball", 0.2f, 0f, 0f, 0f, false)]   // rolls along: a tenth of itself per step
    [InlineData("ball", 1f, 0f, 0f, 0f, true)]      // half of itself per step
    [InlineData("ball", 0f, -0.2f, 0f, 0f, true)]   // drops onto what is below it: lands swept
    [InlineData("ball", 0f, 0.2f, 0f, 0f, false)]   // rises
    [InlineData("ball", 0.2f, 0f, 0f, 7f, false)]   // rolling at the spin cap
    [InlineData("rod", 0f, 0f, 0f, 7f, true)]       // the spin carries its tip past its own thickness
    [InlineData("rod", 0f, 0f, 0f, 0.5f, false)]
    public void BodiesAreSwept_OnlyWhenTheyCouldPassThroughSomethingThin_OrDropOntoIt(string shape, float vx, float vy, float vz, float spin, bool swept)
    {
        using var host = Host();
        RigidBody rb;
        if (shape == "ball") rb = Ball("ball", Vector3.Zero, 0.02f).Body;
        else
        {
            var (stick, rod) = Box("rod", Vector3.Zero, 0.01f);
            var tip = new SceneObject("tip", stick.Transform);
            tip.Transform.LocalPosition = new Vector3(0, 0, 0.1f);
            tip.AddComponent<SphereCollider>().Radius = 0.01f;
            rb = rod;
        }
        rb.UseGravity = false;
        rb.AngularDamping = 0f;
        host.RunFrames(1);
        rb.Velocity = new Vector3(vx, vy, vz);
        rb.AngularVelocity = new Vector3(0, spin, 0);
        host.Loop.Services.Get<PhysicsWorld>().Step(0.02f);
        Assert.Equal(swept, rb.SweptThisStep);
    }

    [Fact]
    public void Reach_BoundsEveryPointOfTheShapes_HoweverTheBodyTurns()
    {
        using var host = Host();
        var (_, box) = Box("box", new Vector3(0, 1, 0), 0.05f);
        var (_, ball) = Ball("ball", new Vector3(1, 1, 0), 0.02f);
        var (stick, rod) = Box("rod", new Vector3(2, 1, 0), 0.01f);
        var tip = new SceneObject("tip", stick.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 0, 0.1f);
        tip.AddComponent<SphereCollider>().Radius = 0.01f;
        host.RunFrames(1);
        Assert.InRange(box.Reach, 0.0433f, 0.0434f); // half the cube's diagonal
        Assert.InRange(ball.Reach, 0.02f, 0.035f);
        Assert.InRange(rod.Reach, 0.11f, 0.12f);     // the tip 0.1 away, radius 0.01
        box.SceneObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 0.2f);
        host.RunFrames(1);
        Assert.InRange(box.Reach, 0.0433f, 0.0434f);
    }

    [Fact]
    public void ScaledParents_ScaleColliders_AndChildCollidersJoinTheBodyAbove()
    {
        using var host = Host();
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var level = new SceneObject("level");
        level.Transform.LocalScale = new Vector3(0.1f);
        var item = new SceneObject("item", level.Transform);
        item.Transform.LocalPosition = new Vector3(0, 2, 0);
        var rb = item.AddComponent<RigidBody>();
        var leg = new SceneObject("leg", item.Transform);
        leg.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var legBox = leg.AddComponent<BoxCollider>();
        legBox.Size = new Vector3(0.5f, 0.5f, 0.5f);
        Assert.Same(rb, legBox.AttachedRigidBody);
        host.RunFrames(100);
        // the leg (0.05 units after scale) stands on the ground: its centre 0.025 up, the body 0.05 above it
        Assert.InRange(leg.Transform.Position.Y, 0.022f, 0.028f);
        Assert.InRange(item.Transform.Position.Y, 0.072f, 0.078f);
        Assert.InRange(legBox.Bounds.Size.Y, 0.049f, 0.051f);

        // growing the level grows the shape at the next step
        level.Transform.LocalScale = new Vector3(0.2f);
        host.RunFrames(1);
        Assert.InRange(legBox.Bounds.Size.Y, 0.099f, 0.101f);

        // a collider left without its body becomes static where it is
        rb.Enabled = false;
        Assert.Null(legBox.AttachedRigidBody);
        host.RunFrames(1);
        Assert.True(Engine.Physics.Raycast(leg.Transform.Position + new Vector3(0, 1, 0), -Vector3.UnitY, out var hit));
        Assert.Same(legBox, hit.Collider);
    }
}
