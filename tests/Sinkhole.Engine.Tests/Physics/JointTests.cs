/*
 * Checks ball and hinge joints in a running physics world: limits, breaking, removal and late
 * creation. Bone makes a box-shaped body and Link joins two of them at a point given in world
 * space. To see whether a joint holds, the tests express its anchor in the parent's frame, run on,
 * and measure the gap between the two anchor points. Some figures allow slack, since a simulated
 * joint may give a little.
 */
using System.Numerics;
using static Sinkhole.Engine.Tests.Physics.PhysicsFixture;

namespace Sinkhole.Engine.Tests.Physics;

public class JointTests
{
    static RigidBody Bone(string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        return o.AddComponent<RigidBody>();
    }

    /// <summary>
    /// The world anchor becomes a local one by subtracting the child's position. That holds only
    /// while the child has no rotation and a scale of 1, as is the case for a new bone.
    /// </summary>
    static T Link<T>(RigidBody child, RigidBody parent, Vector3 worldAnchor, Vector3 axis) where T : Joint, new()
    {
        var j = child.SceneObject.AddComponent<T>();
        j.ConnectedBody = parent;
        j.Anchor = worldAnchor - child.Transform.Position;
        j.Axis = axis;
        return j;
    }

    [Fact]
    public void Ragdoll_OfThirteenBodies_FallsAndSettlesWithinItsLimits()
    {
        using var host = Host();
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // Lifts the whole figure: the soles start at 0.1 + 0.3 - 0.03 = 0.37 above the ground,
        // whose top is at 0.
        float y = 0.3f;
        var pelvis = Bone("pelvis", new Vector3(0, 1.0f + y, 0), new Vector3(0.3f, 0.2f, 0.15f));
        var torso = Bone("torso", new Vector3(0, 1.32f + y, 0), new Vector3(0.34f, 0.4f, 0.18f));
        var head = Bone("head", new Vector3(0, 1.66f + y, 0), new Vector3(0.18f, 0.2f, 0.18f));
        var balls = new List<BallJoint>();
        var hinges = new List<HingeJoint>();
        // The twist range is symmetric, so 20 stands for -20 to 20. Each joint is also listed, for
        // the limit checks at the end.
        BallJoint Ball(RigidBody c, RigidBody p, Vector3 a, float swing, float twist)
        {
            var j = Link<BallJoint>(c, p, a, Vector3.UnitY);
            j.SwingLimit = swing; j.TwistMin = -twist; j.TwistMax = twist;
            balls.Add(j);
            return j;
        }
        HingeJoint Hinge(RigidBody c, RigidBody p, Vector3 a, float min, float max)
        {
            var j = Link<HingeJoint>(c, p, a, Vector3.UnitX);
            j.MinAngle = min; j.MaxAngle = max;
            hinges.Add(j);
            return j;
        }
        Ball(torso, pelvis, new Vector3(0, 1.11f + y, 0), 30, 20);
        Ball(head, torso, new Vector3(0, 1.54f + y, 0), 40, 40);
        var bodies = new List<RigidBody> { pelvis, torso, head };
        // Mirrors the limbs over x. Five bodies on each side and the three of the trunk make the
        // 13 asserted below.
        foreach (float side in new[] { -1f, 1f })
        {
            var upperArm = Bone("upper arm", new Vector3(side * 0.24f, 1.33f + y, 0), new Vector3(0.08f, 0.28f, 0.08f));
            var lowerArm = Bone("lower arm", new Vector3(side * 0.24f, 1.04f + y, 0), new Vector3(0.07f, 0.28f, 0.07f));
            var thigh = Bone("thigh", new Vector3(side * 0.09f, 0.71f + y, 0), new Vector3(0.12f, 0.36f, 0.12f));
            var shin = Bone("shin", new Vector3(side * 0.09f, 0.33f + y, 0), new Vector3(0.1f, 0.38f, 0.1f));
            var foot = Bone("foot", new Vector3(side * 0.09f, 0.1f + y, 0.05f), new Vector3(0.09f, 0.06f, 0.2f));
            Ball(upperArm, torso, new Vector3(side * 0.24f, 1.48f + y, 0), 80, 45);
            // The elbow sits in the small gap between the arm boxes, which end at 1.19 and begin
            // at 1.18. It bends only towards negative angles, the knee below only towards positive
            // ones.
            Hinge(lowerArm, upperArm, new Vector3(side * 0.24f, 1.185f + y, 0), -120, 0);
            Ball(thigh, pelvis, new Vector3(side * 0.09f, 0.9f + y, 0), 60, 20);
            Hinge(shin, thigh, new Vector3(side * 0.09f, 0.52f + y, 0), 0, 120);
            Hinge(foot, shin, new Vector3(side * 0.09f, 0.13f + y, 0), -30, 30);
            bodies.AddRange(new[] { upperArm, lowerArm, thigh, shin, foot });
        }
        Assert.Equal(13, bodies.Count);
        // each anchor in its parent's frame, to see that the two halves of every joint stay together
        var anchorInParent = new Dictionary<Joint, Vector3>();
        // One frame runs before the anchors are measured, so the reference is the pose in the
        // running simulation.
        host.RunFrames(1);
        foreach (var j in balls.Cast<Joint>().Concat(hinges))
            anchorInParent[j] = j.ConnectedBody!.Transform.InverseTransformPoint(j.Transform.TransformPoint(j.Anchor));
        torso.AddForce(new Vector3(0, 0, 3f), ForceMode.VelocityChange); // topple forwards

        host.RunFrames(400);
        foreach (var b in bodies)
        {
            var p = b.Transform.Position;
            // The sum is finite only if none of the coordinates is NaN or infinite, so one test
            // covers all three.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{b.Name} at {p}");
            // The lower bound lets a body sink slightly into the ground. The next check keeps
            // everything within 2.5 of the centre, well inside the slab's half width of 5.
            Assert.InRange(p.Y, -0.02f, 1.0f);
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, 2.5f);
            Assert.True(b.Velocity.Length() < 0.05f, $"{b.Name} still moving at {b.Velocity}");
        }
        // The head started at 1.96, so ending below 0.5 means the figure really fell over rather
        // than staying upright.
        Assert.True(head.Transform.Position.Y < 0.5f, "the ragdoll should lie on the ground");
        foreach (var j in balls.Cast<Joint>().Concat(hinges))
        {
            Assert.True(j.IsActive);
            var onChild = j.Transform.TransformPoint(j.Anchor);
            var onParent = j.ConnectedBody!.Transform.TransformPoint(anchorInParent[j]);
            // Both points coincided when measured; more than 0.02 between them now means that the
            // joint has pulled apart.
            Assert.True(Vector3.Distance(onChild, onParent) < 0.02f, $"{j.Name} came apart by {Vector3.Distance(onChild, onParent)}");
        }
        // The 8 on either side is tolerance: a limit may be overrun a little without failing the
        // test.
        foreach (var h in hinges) Assert.InRange(h.Angle, h.MinAngle - 8f, h.MaxAngle + 8f);
        foreach (var b in balls) Assert.InRange(b.SwingAngle, 0f, b.SwingLimit + 8f);
    }

    [Fact]
    public void BreakableHinge_BreaksUnderLoad_AndRemovedJointFreesTheBody()
    {
        using var host = Host();
        var anchor = Bone("anchor", new Vector3(0, 2, 0), new Vector3(0.1f));
        anchor.IsKinematic = true;
        var door = Bone("door", new Vector3(0.3f, 2, 0), new Vector3(0.5f, 0.05f, 0.05f));
        // The hinge lies on the door's near edge, 0.3 - 0.25 = 0.05. Turning about Z lets the door
        // swing down in the vertical plane.
        var hinge = Link<HingeJoint>(door, anchor, new Vector3(0.05f, 2, 0), Vector3.UnitZ);
        hinge.BreakForce = 50f;
        int broken = 0;
        hinge.Broken += _ => broken++;
        host.RunFrames(30);
        Assert.True(hinge.IsActive);
        // The door's centre is 0.25 from the hinge, so a door that hangs on gets no lower than
        // about 1.75.
        Assert.InRange(door.Transform.Position.Y, 1.4f, 2.1f); // swings, does not drop

        door.Mass = 50f; // now the weight exceeds the break force
        host.RunFrames(30);
        Assert.True(hinge.IsBroken);
        // The frames continue after the break, yet the event must have been raised just once.
        Assert.Equal(1, broken);
        Assert.True(door.Transform.Position.Y < 1.0f);

        // a pin to the world, removed at run time
        var (ball, rb) = Box("hanging", new Vector3(3, 2, 0), 0.1f);
        var pin = ball.AddComponent<BallJoint>();
        host.RunFrames(20);
        // The body hangs in the air with nothing beneath it, so staying within 0.01 of its height
        // shows that the pin carries it.
        Assert.InRange(ball.Transform.Position.Y, 1.99f, 2.01f);
        // Disabling the component is enough to release the body, which has to start falling again
        // from rest.
        pin.Enabled = false;
        host.RunFrames(20);
        Assert.True(ball.Transform.Position.Y < 1.5f);
    }

    [Fact]
    public void Joint_BetweenKinematicBones_WaitsAndIsBuiltFromThePoseTheyFallFrom()
    {
        using var host = Host();
        var upper = Bone("upper", new Vector3(0, 2f, 0), new Vector3(0.3f, 0.6f, 0.3f));
        var lower = Bone("lower", new Vector3(0, 1.4f, 0), new Vector3(0.3f, 0.6f, 0.3f));
        upper.IsKinematic = lower.IsKinematic = true;
        // The anchor at 1.7 is where the two boxes meet: 2 - 0.3 from above and 1.4 + 0.3 from
        // below.
        var j = Link<BallJoint>(lower, upper, new Vector3(0, 1.7f, 0), Vector3.UnitY);
        host.RunFrames(5);
        Assert.False(j.IsActive);

        // the animation moved the lower bone before the fall; the joint takes that pose
        lower.Transform.Position += new Vector3(0.2f, 0, 0);
        // The moved pose gets a frame while both bones are still kinematic, before they are
        // released together.
        host.RunFrames(1);
        upper.IsKinematic = lower.IsKinematic = false;
        host.RunFrames(1);
        Assert.True(j.IsActive);
        // Measured after the sideways move, so the later check compares with the shifted pose and
        // not with the one in which the joint was set up.
        var onUpper = upper.Transform.InverseTransformPoint(lower.Transform.TransformPoint(j.Anchor));
        // Only the upper bone is pushed, so any forward speed of the lower one has to be passed on
        // to it.
        upper.AddForce(new Vector3(0, 0, 4f), ForceMode.VelocityChange);
        host.RunFrames(30);
        Assert.True(Vector3.Distance(lower.Transform.TransformPoint(j.Anchor), upper.Transform.TransformPoint(onUpper)) < 0.02f);
        Assert.True(lower.Velocity.Z > 0.5f, "the lower bone should be dragged along");
    }
}
