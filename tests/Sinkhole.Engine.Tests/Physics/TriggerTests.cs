/*
 * Checks that triggers report each enter and exit the right number of times, to the right objects,
 * however the overlap starts or ends. Scenes come from the fixture's builders, and a NoteCounter
 * on an object records what it is told while the host runs frames. Most of the pair cases share
 * one path: the theory calls Run, which builds the scene for a case, attaches counters through
 * Wire before the first frame, plays the motion and returns the trigger's counts. The remaining
 * tests cover a pit full of items, a trigger on a child of a body, and scene changes made from
 * inside a notification.
 */
using System.Numerics;
using static Sinkhole.Engine.Tests.Physics.PhysicsFixture;

namespace Sinkhole.Engine.Tests.Physics;

public class TriggerTests
{
    // four large boxes around a 0.12-unit square gap; the boxes are 2 units tall so the gap is a walled shaft
    // with a floor at y = -2
    static void BuildPit()
    {
        // Half the gap's width. The left box is centred at -1.06 with half width 1, so its inner
        // face is at -0.06; the other three walls follow the same sum.
        const float g = 0.06f;
        StaticBox("left", new Vector3(-g - 1, -1, 0), new Vector3(2, 2, 4));
        StaticBox("right", new Vector3(g + 1, -1, 0), new Vector3(2, 2, 4));
        StaticBox("front", new Vector3(0, -1, g + 1), new Vector3(2 * g, 2, 2));
        StaticBox("back", new Vector3(0, -1, -g - 1), new Vector3(2 * g, 2, 2));
        StaticBox("pit floor", new Vector3(0, -2.25f, 0), new Vector3(1, 0.5f, 1));
    }

    [Fact]
    public void ObjectsDroppedIntoGap_TumbleIntoPit_OneEnterAndOneExitEach()
    {
        using var host = Host();
        BuildPit();
        // No item can slip past the sphere in a corner: an upright 0.03 box pressed into one
        // starts 0.03 from the axis both ways, about 0.042 away, inside the radius of 0.05.
        var pit = Trigger("pit detector", new Vector3(0, -0.5f, 0), 0.05f);
        var counter = pit.AddComponent<NoteCounter>();
        var items = new List<Collider>();
        // The first four overhang an edge: 0.05 plus half the item's 0.015 is 0.065 against the
        // gap's 0.06, so they have to tip over the lip. The last falls straight through.
        var offsets = new[] { new Vector3(-0.05f, 0, 0), new Vector3(0.05f, 0, 0.02f), new Vector3(0, 0, -0.05f), new Vector3(0.02f, 0, 0.05f), Vector3.Zero };
        for (int i = 0; i < offsets.Length; i++)
        {
            var (o, rb) = Box("item" + i, new Vector3(0, 0.1f + i * 0.06f, 0) + offsets[i], 0.03f);
            items.Add(o.GetComponent<Collider>()!);
        }
        host.RunFrames(300);
        foreach (var c in items)
        {
            // The pit floor's top is at -2, which leaves 0.1 for items that come to rest on one
            // another.
            Assert.True(c.Transform.Position.Y < -1.9f, $"{c.Name} stuck at {c.Transform.Position}");
            Assert.Equal(1, counter.Enters(c));
            Assert.Equal(1, counter.Exits(c));
        }
        // With every item gone through, no pair may be left behind in the world's bookkeeping.
        Assert.Equal(0, host.Loop.Services.Get<PhysicsWorld>().TriggerPairCount);
    }

    /// <summary>
    /// StaticMeetsStatic has no label in Run and takes the default branch, so a new value without
    /// its own case would silently run as a static pair.
    /// </summary>
    public enum Case { DynamicPassesThrough, KinematicMovedInAndOut, BodyAsleepInside, TriggerMovedOverRestingBody, DisabledInside, DestroyedInside, StaticMeetsStatic }

    [Theory]
    [InlineData(Case.DynamicPassesThrough, 1, 1)]
    [InlineData(Case.KinematicMovedInAndOut, 1, 1)]
    [InlineData(Case.BodyAsleepInside, 1, 0)]
    [InlineData(Case.TriggerMovedOverRestingBody, 1, 1)]
    [InlineData(Case.DisabledInside, 1, 1)]
    [InlineData(Case.DestroyedInside, 1, 1)]
    [InlineData(Case.StaticMeetsStatic, 0, 0)]
    public void TriggerCases_ReportEnterAndExitCounts(Case which, int enters, int exits)
        => Assert.Equal((enters, exits), Run(which));

    // runs one case with counters on both sides from the start; returns the trigger's counts
    static (int, int) Run(Case which)
    {
        using var host = Host();
        NoteCounter t, o;
        Collider tc, oc;
        switch (which)
        {
            case Case.DynamicPassesThrough:
            {
                var trig = Trigger("t", new Vector3(0, 1, 0), 0.2f);
                var ball = Ball("ball", new Vector3(0, 2, 0), 0.05f).Obj;
                (t, o, tc, oc) = Wire(trig, ball);
                // Two seconds are ample: the ball has to fall 1.25 to clear the trigger's
                // underside, which takes about half a second.
                host.RunFrames(100);
                break;
            }
            case Case.KinematicMovedInAndOut:
            {
                var trig = Trigger("t", Vector3.Zero, 0.2f);
                var mover = Box("mover", new Vector3(-1, 0, 0), 0.05f, kinematic: true).Obj;
                (t, o, tc, oc) = Wire(trig, mover);
                host.RunFrames(5);
                // The mover is placed straight at the centre and later straight outside, so the
                // enter and the exit each come from a jump, not from a gradual approach.
                mover.Transform.Position = Vector3.Zero;
                host.RunFrames(10);
                mover.Transform.Position = new Vector3(1, 0, 0);
                host.RunFrames(10);
                break;
            }
            case Case.BodyAsleepInside:
            {
                StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
                var trig = Trigger("t", Vector3.Zero, 0.3f);
                var (box, rb) = Box("sleeper", new Vector3(0, 0.03f, 0), 0.05f);
                (t, o, tc, oc) = Wire(trig, box);
                // Eight seconds let the box settle and fall asleep inside the trigger. The
                // expected exit count of 0 means that falling asleep must not pass for leaving.
                host.RunFrames(400);
                Assert.True(rb.IsSleeping);
                break;
            }
            case Case.TriggerMovedOverRestingBody:
            {
                StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
                var box = Box("resting", new Vector3(0, 0.025f, 0), 0.05f, kinematic: true).Obj;
                var trig = Trigger("t", new Vector3(-1, 0, 0), 0.1f);
                (t, o, tc, oc) = Wire(trig, box);
                host.RunFrames(5);
                // Steps of 0.05 from -1 to 1 are smaller than the trigger's width of 0.2, so it
                // can't jump over the box; at i = 20 it is centred on it.
                for (int i = 0; i <= 40; i++) { trig.Transform.Position = new Vector3(-1 + i * 0.05f, 0, 0); host.Step(); }
                host.RunFrames(5);
                break;
            }
            case Case.DisabledInside:
            case Case.DestroyedInside:
            {
                var trig = Trigger("t", Vector3.Zero, 0.2f);
                var victim = Box("victim", Vector3.Zero, 0.05f, kinematic: true).Obj;
                (t, o, tc, oc) = Wire(trig, victim);
                host.RunFrames(5);
                if (which == Case.DisabledInside) victim.SetActive(false);
                else SceneObject.Destroy(victim);
                host.RunFrames(5);
                // the side that went away hears nothing more; the trigger hears the exit
                Assert.Equal(1, o.Enters(tc));
                // The counter's list is an ordinary managed field, so it can still be read after
                // its object was disabled or destroyed.
                Assert.Equal(0, o.Exits());
                // Returns early because the two sides differ here by design, and the symmetry
                // check after the switch would fail.
                return (t.Enters(oc), t.Exits(oc));
            }
            default:
            {
                var trig = Trigger("t", Vector3.Zero, 0.2f);
                // Neither object has a body, so although they overlap fully from the start, no
                // notification is expected.
                var wall = StaticBox("wall", Vector3.Zero, new Vector3(0.1f));
                (t, o, tc, oc) = Wire(trig, wall);
                host.RunFrames(5);
                break;
            }
        }
        // both sides hear the same, each with the other collider
        Assert.Equal((t.Enters(oc), t.Exits(oc)), (o.Enters(tc), o.Exits(tc)));
        // The trigger must have heard of nothing else. In the two cases with a ground the trigger
        // overlaps that as well, and as both are static it must stay silent.
        Assert.Equal(t.Notes.Count, t.Enters(oc) + t.Exits(oc));
        return (t.Enters(oc), t.Exits(oc));
    }

    /// <summary>
    /// Call before the first frame, or an overlap present from the start goes uncounted. Both
    /// objects must already have their collider. The order is trigger then other, for the counters
    /// and again for the colliders.
    /// </summary>
    static (NoteCounter, NoteCounter, Collider, Collider) Wire(SceneObject trigger, SceneObject other)
        => (trigger.AddComponent<NoteCounter>(), other.AddComponent<NoteCounter>(), trigger.GetComponent<Collider>()!, other.GetComponent<Collider>()!);

    [Fact]
    public void ChildTrigger_NotifiesItsBodysObject_AndRuntimeRadiusChangeCatchesRestingItem()
    {
        using var host = Host();
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var hole = new SceneObject("hole");
        hole.Transform.Position = new Vector3(0, 0.2f, 0);
        hole.AddComponent<RigidBody>().IsKinematic = true;
        // The counter sits on the body's object and not on the collider's, so it hears the child
        // trigger only if notifications go to the attached body.
        var onHole = hole.AddComponent<NoteCounter>();
        var detector = new SceneObject("detector", hole.Transform);
        var sphere = detector.AddComponent<SphereCollider>();
        sphere.Radius = 0.05f;
        sphere.IsTrigger = true;
        // The item's near face is 0.175 from the trigger's centre: outside the first radius of
        // 0.05, well inside the later 0.3. It never moves, so only the radius change can cause the
        // enter.
        var item = Box("item", new Vector3(0.2f, 0.2f, 0), 0.05f, kinematic: true).Obj;
        host.RunFrames(5);
        Assert.Equal(0, onHole.Enters());
        Assert.Same(hole.GetComponent<RigidBody>(), sphere.AttachedRigidBody);

        sphere.Radius = 0.3f; // the hole grew
        host.RunFrames(1);
        Assert.Equal(1, onHole.Enters(item.GetComponent<Collider>()));
        Assert.InRange(sphere.Bounds.Size.X, 0.59f, 0.61f);
    }

    [Fact]
    public void StructuralChangesInsideNotifications_AreSafe()
    {
        using var host = Host();
        // Later compared as a difference, so exceptions counted earlier don't matter.
        int before = host.Loop.ExceptionCount;
        var trig = Trigger("t", new Vector3(0, 0.5f, 0), 0.2f);
        var counter = trig.AddComponent<NoteCounter>();
        var holder = new SceneObject("holder");
        var balls = new List<SceneObject>();
        // With the radius of 0.7 set below, even the outer balls, about 0.67 from the trigger's
        // centre, overlap it from the start.
        for (int i = 0; i < 4; i++) balls.Add(Ball("b" + i, new Vector3(i * 0.3f - 0.45f, 1, 0), 0.05f).Obj);
        int n = 0;
        counter.OnEnter = other =>
        {
            var c = (Collider)other;
            // Each enter makes a different change while notifications are being delivered: turning
            // kinematic, moving to another parent, disabling, destroying. Which ball gets which
            // depends on the order of delivery.
            switch (n++ % 4)
            {
                case 0: c.AttachedRigidBody!.IsKinematic = true; break;
                case 1: c.SceneObject.Transform.SetParent(holder.Transform); break;
                case 2: c.SceneObject.SetActive(false); break;
                default: SceneObject.Destroy(c.SceneObject); break;
            }
        };
        // four balls land in a wide trigger in the same step
        trig.GetComponent<SphereCollider>()!.Radius = 0.7f;
        host.RunFrames(60);
        Assert.Equal(before, host.Loop.ExceptionCount);
        // Exactly four enters means each branch ran once, and that neither the kinematic switch
        // nor the new parent raised a second enter.
        Assert.Equal(4, counter.Enters());
    }
}
