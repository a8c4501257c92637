/*
 * Measures what the engine's physics layer costs on top of the bare library by building each scene
 * twice and timing single steps. Adapter and Raw run the falling-items scene, HoleField and
 * RawHoleField the field under a moving compound, and both members of a pair take their positions
 * from the same helper functions so the layouts agree. Run calls them in alternating rounds that
 * append to shared sample lists, then prints medians and ratios. A few results come back through
 * static fields, which hold the values of the latest run and so must be read after it. A change to
 * one scene has to be made in its twin too, or the ratio stops meaning anything.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sinkhole.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Bench;

/// <summary>
/// 500 small bodies (half resting kinematic, half falling dynamic) and five triggers, stepped 750 times
/// through the engine's physics world and, in the same run, the same scene in the bare library (with the
/// per-step trigger queries any user of it needs). Prints the median step of four rounds each. Then a field
/// of 300 and 3000 resting items under a large kinematic compound moved every step, as the hole's rim is,
/// with the same field in the bare library (moved and filtered the same way), and the growth of the step
/// from 300 to 3000 items.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    /// <summary>
    /// 750 steps of 0.02 s are 15 simulated seconds, long enough for the falling items to land.
    /// </summary>
    const int Steps = 750, Kinematic = 250, Falling = 250, Triggers = 5;
    const float Dt = 0.02f;

    public string Name => "physics";

    public void Run(string[] args)
    {
        // a first round of each warms the JIT; then four rounds each, alternating, and the median step
        var samples = new List<double>();
        var rawSamples = new List<double>();
        Adapter(new List<double>(), out _, out _);
        Raw(new List<double>(), out _);
        double bytesPerStep = 0;
        int enters = 0, rawOverlaps = 0;
        for (int round = 0; round < 4; round++)
        {
            // alternate which goes first, so neither always runs on a warmer or colder machine
            if (round % 2 == 1) Raw(rawSamples, out rawOverlaps);
            // Step times pile up over the rounds, while the byte and enter counts are overwritten,
            // so the last round's values are printed.
            Adapter(samples, out bytesPerStep, out enters);
            if (round % 2 == 0) Raw(rawSamples, out rawOverlaps);
        }
        double mean = samples.Average(), rawMean = rawSamples.Average();
        double ms = Median(samples), rawMs = Median(rawSamples);
        Measure.Print("physics step", ms, "ms");
        Measure.Print("physics step raw", rawMs, "ms");
        Measure.PrintRatio("physics step", ms / rawMs);
        Measure.Print("physics bytes per step", bytesPerStep, "B");
        // The mean keeps the rare slow steps that the median hides, so the two ratios can differ.
        Measure.PrintRatio("physics step mean", mean / rawMean);
        Console.WriteLine($"physics trigger enters: {enters} (raw overlaps at the end: {rawOverlaps}); awake at the end: {AwakeAdapter} (raw {AwakeRaw})");

        // a field of resting items with a large kinematic compound (a ring of twelve slabs, as the hole's rim)
        // teleported every step; the same scene in the bare library next to it
        HoleField(300, new List<double>(), out _);
        RawHoleField(300, new List<double>());
        // The runs above only warm up the code, and their samples are thrown away.
        var small = new List<double>();
        var large = new List<double>();
        var rawLarge = new List<double>();
        double fieldBytes = 0;
        // Three rounds of 400 steps give 1200 samples per list. The bare library runs only the
        // large field, as the growth figure compares the engine with itself.
        for (int round = 0; round < 3; round++)
        {
            HoleField(300, small, out _);
            HoleField(3000, large, out fieldBytes);
            RawHoleField(3000, rawLarge);
        }
        double s300 = Median(small), s3000 = Median(large), raw3000 = Median(rawLarge);
        Measure.Print("physics field step(300)", s300, "ms");
        Measure.Print("physics field step(3000)", s3000, "ms");
        Measure.Print("physics field step(3000) raw", raw3000, "ms");
        Measure.PrintRatio("physics field step(3000)", s3000 / raw3000);
        Measure.PrintRatio("physics scale", s3000 / s300);
        Console.WriteLine("(physics scale ratio: step(3000)/step(300); linear growth is 10)");
        Measure.Print("physics field bytes per step", fieldBytes, "B");
        Measure.Print("physics field bytes per step raw", RawFieldBytes, "B");
    }

    const int FieldSteps = 400, RimSlabs = 12;

    // items on a square grid, one in three dynamic (they settle and sleep), the rest kinematic
    static Vector3 FieldAt(int i, int n)
    {
        // The smallest square that holds n items: 18 a side for 300, 55 for 3000. Item 20 of 300
        // is in column 2, row 1, so x = (2 - 9) * 0.08 = -0.56 and z = (1 - 9) * 0.08 = -0.64. The
        // height is half of the 0.03 box plus a hair, so items start just clear of the ground.
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        float step = 0.08f;
        return new Vector3((i % side - side * 0.5f) * step, 0.0151f, (i / side - side * 0.5f) * step);
    }

    /// <summary>
    /// A circle of radius 1.2 at 0.02 radians a step, about 0.024 units each time. 400 steps go
    /// round a little more than once.
    /// </summary>
    static Vector3 RimPathAt(int step) => new(MathF.Cos(step * 0.02f) * 1.2f, 0f, MathF.Sin(step * 0.02f) * 1.2f);

    // the rim's slabs: inner faces on a 0.06 opening, reaching 1.1 units out
    static (Vector3 Center, Vector3 Size, Quaternion Turn) RimSlab(int i)
    {
        float r = 0.06f, reach = 1.1f;
        // The tangent gives the side of a regular twelve-sided ring at the outer radius, and the
        // factor 1.2 makes neighbouring slabs overlap so no gap is left: 2 * 1.16 * 0.268 * 1.2 is
        // about 0.75.
        float side = 2f * (r + reach) * MathF.Tan(MathF.PI / RimSlabs) * 1.2f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.Tau / RimSlabs);
        // The centre lies half a thickness below zero, which puts the slab's top level with the
        // ground's top at y = 0.
        return (Vector3.Transform(new Vector3(0, -0.03f, r + reach * 0.5f), turn), new Vector3(side, 0.06f, reach), turn);
    }

    static void HoleField(int n, List<double> samples, out double bytesPerStep)
    {
        Log.ToConsole = false;
        using var host = new HeadlessHost(frameTime: Dt);
        var world = host.Loop.Services.Get<PhysicsWorld>();
        // Matches the deterministic solve mode set on the bare world.
        world.Deterministic = true;
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        // Items 0, 3, 6 and so on are dynamic: 100 of 300, or 1000 of 3000.
        for (int i = 0; i < n; i++) Body(FieldAt(i, n), kinematic: i % 3 != 0);
        var rim = new SceneObject("rim");
        var rb = rim.AddComponent<Sinkhole.Engine.RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        for (int i = 0; i < RimSlabs; i++)
        {
            var (c, size, turn) = RimSlab(i);
            var slab = new SceneObject("slab" + i, rim.Transform);
            slab.Transform.LocalPosition = c;
            slab.Transform.LocalRotation = turn;
            slab.AddComponent<BoxCollider>().Size = size;
        }
        rim.Transform.Position = RimPathAt(0);
        host.Step();
        for (int i = 0; i < 100; i++) world.Step(Dt); // the dynamic items settle

        var sw = new Stopwatch();
        long allocated = 0;
        for (int i = 0; i < FieldSteps; i++)
        {
            // The rim is moved before the clock and the byte count start, as in the raw twin, so
            // both measure the step alone.
            rim.Transform.Position = RimPathAt(i);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step(Dt);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Added after both readings, so the list's own growth is not counted.
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        bytesPerStep = allocated / (double)FieldSteps;
    }

    static void RawHoleField(int n, List<double> samples)
    {
        // Lengths, positions and gravity are all multiplied by this factor, while time is not, so
        // the motion stays the same at the larger or smaller size.
        const float k = PhysicsWorld.Scale;
        using var world = new World();
        world.Gravity = new JVector(0, -9.81f * k, 0);
        world.SolveMode = SolveMode.Deterministic;
        world.CcdIterations = 2; // as the engine's world
        world.DynamicTree.Filter = KeepPair;
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0, -0.5f * k, 0);
        ground.AddShape(new BoxShape(20 * k, 1 * k, 20 * k));
        for (int i = 0; i < n; i++)
        {
            var b = world.CreateRigidBody();
            bool kin = i % 3 != 0;
            b.Position = FieldAt(i, n) * k;
            b.AddShape(new BoxShape(0.03f * k));
            b.MotionType = kin ? MotionType.Kinematic : MotionType.Dynamic;
            // Fixes the mass at 1 whatever the scaled volume. It must follow AddShape, which works
            // out the mass from the shapes again.
            if (!kin) b.SetMassInertia(1f);
        }
        var rim = world.CreateRigidBody();
        rim.MotionType = MotionType.Kinematic;
        rim.AffectedByGravity = false;
        for (int i = 0; i < RimSlabs; i++)
        {
            var (c, size, turn) = RimSlab(i);
            // Preserve keeps each added slab from recomputing the body's mass.
            rim.AddShape(new TransformedShape(new BoxShape(size.X * k, size.Y * k, size.Z * k), c * k, JMatrix.CreateFromQuaternion(turn)),
                MassInertiaUpdateMode.Preserve);
        }
        rim.Position = RimPathAt(0) * k;
        // 101 steps stand for the host's first frame and the hundred settling steps on the engine
        // side. Passing false keeps the work on this thread, which the per-thread byte count below
        // relies on.
        for (int i = 0; i < 101; i++) world.Step(Dt, false);

        var sw = new Stopwatch();
        long allocated = 0;
        for (int i = 0; i < FieldSteps; i++)
        {
            // moved as the engine moves a kinematic body: straight into its data, contacts found again, awake
            rim.Data.Position = RimPathAt(i) * k;
            rim.ClearContactCache();
            rim.SetActivationState(true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step(Dt, false);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        RawFieldBytes = allocated / (double)FieldSteps;
    }

    /// <summary>
    /// Bytes per step of the latest RawHoleField run.
    /// </summary>
    static double RawFieldBytes;

    /// <summary>
    /// Bodies still active when the latest run of each side ended. Similar numbers suggest both
    /// scenes settled alike, which the time comparison depends on.
    /// </summary>
    static int AwakeAdapter, AwakeRaw;

    /// <summary>
    /// Sorts the caller's list in place, which is harmless to a mean but loses the step order. It
    /// takes the upper middle value, index 1500 of 3000, and needs at least one sample.
    /// </summary>
    static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }

    /// <summary>
    /// Ten rows of 25: item 30 is in column 5, row 1, at x = -0.6 and z = -0.32. The last row is at
    /// z = 0.32, short of the triggers, which begin at z = 0.48.
    /// </summary>
    static Vector3 KinematicAt(int i) => new((i % 25) * 0.08f - 1f, 0.0151f, (i / 25) * 0.08f - 0.4f);
    /// <summary>
    /// Layers of ten, 0.06 apart from height 0.3 up, with odd layers shifted by 0.03 so items do
    /// not fall in straight columns. Item 13 starts at x = 0.27 - 0.45 + 0.03 = -0.15, y = 0.36, z
    /// = 0.8.
    /// </summary>
    static Vector3 FallingAt(int i) => new((i % 10) * 0.09f - 0.45f + (i / 10 % 2) * 0.03f, 0.3f + (i / 10) * 0.06f, (i % 7) * 0.05f + 0.5f);
    static Vector3 TriggerAt(int i) => new(i * 0.3f - 0.6f, 0.05f, 0.6f);

    /// <summary>
    /// Adds up enter events over the whole run. The raw side reports overlaps at the last step
    /// instead, so the two printed numbers are not meant to be equal.
    /// </summary>
    sealed class EnterCounter : Component
    {
        public int Enters;
        protected override void OnTriggerEnter(object other) => Enters++;
    }

    static void Adapter(List<double> samples, out double bytesPerStep, out int enters)
    {
        Log.ToConsole = false;
        using var host = new HeadlessHost(frameTime: Dt);
        var world = host.Loop.Services.Get<PhysicsWorld>();
        world.Deterministic = true;
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        for (int i = 0; i < Kinematic; i++) Body(KinematicAt(i), kinematic: true);
        for (int i = 0; i < Falling; i++) Body(FallingAt(i), kinematic: false);
        var counters = new List<EnterCounter>();
        for (int i = 0; i < Triggers; i++)
        {
            var t = new SceneObject("trigger" + i);
            t.Transform.Position = TriggerAt(i);
            var s = t.AddComponent<SphereCollider>();
            s.Radius = 0.12f;
            s.IsTrigger = true;
            counters.Add(t.AddComponent<EnterCounter>());
        }
        host.Step(); // one frame enables everything

        var sw = new Stopwatch();
        long allocated = 0;
        for (int i = 0; i < Steps; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step(Dt);
            sw.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            // Only steps 500 to 749 count, when the drop is mostly over, so buffers growing early
            // on do not blur the steady figure. The divisor below must match this window.
            if (i >= Steps - 250) allocated += after - before;
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        bytesPerStep = allocated / 250.0;
        enters = counters.Sum(c => c.Enters);
        AwakeAdapter = world.World.RigidBodies.Count(b => b.IsActive);
    }

    static void Body(Vector3 at, bool kinematic)
    {
        var o = new SceneObject("item");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.03f);
        o.AddComponent<Sinkhole.Engine.RigidBody>().IsKinematic = kinematic;
    }

    // the leanest trigger exclusion: the only spheres in the scene are the triggers
    sealed class TriggerFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// Returning false drops the pair before contacts are made, so items fall through the
        /// triggers. Overlaps are found by the queries in Raw instead.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => a is not SphereShape && b is not SphereShape;
    }

    // the broad phase lists only pairs with a dynamic body, as the engine's world does
    static bool KeepPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // Proxies that are not body shapes pass untouched. Pairs within one body are dropped, as
        // the rim's slabs overlap each other, and so are pairs with no dynamic body, which spares
        // the rim any pairs with the kinematic two thirds of the field.
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        if (sa.RigidBody == sb.RigidBody) return false;
        return sa.RigidBody.MotionType == MotionType.Dynamic || sb.RigidBody.MotionType == MotionType.Dynamic;
    }

    /// <summary>
    /// The tree's query writes its hits through this struct. It only wraps the caller's list, so
    /// even a copy of it fills the same list.
    /// </summary>
    struct ListSink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    static void Raw(List<double> samples, out int overlaps)
    {
        // the same scene at the size the engine simulates it
        const float k = PhysicsWorld.Scale;
        using var world = new World();
        world.Gravity = new JVector(0, -9.81f * k, 0);
        world.SolveMode = SolveMode.Deterministic;
        world.CcdIterations = 2; // as the engine's world
        world.BroadPhaseFilter = new TriggerFilter();
        world.DynamicTree.Filter = KeepPair;
        var dynamicBodies = new List<JBody>();
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0, -0.5f * k, 0);
        ground.AddShape(new BoxShape(4 * k, 1 * k, 4 * k));
        for (int i = 0; i < Kinematic + Falling; i++)
        {
            var b = world.CreateRigidBody();
            bool kin = i < Kinematic;
            b.Position = (kin ? KinematicAt(i) : FallingAt(i - Kinematic)) * k;
            b.AddShape(new BoxShape(0.03f * k));
            b.MotionType = kin ? MotionType.Kinematic : MotionType.Dynamic;
            // Kept apart because the continuous detection check below concerns only bodies that
            // can fall.
            if (!kin) { b.SetMassInertia(1f); dynamicBodies.Add(b); }
        }
        var triggers = new List<JBody>();
        for (int i = 0; i < Triggers; i++)
        {
            var t = world.CreateRigidBody();
            t.MotionType = MotionType.Static;
            t.Position = TriggerAt(i) * k;
            var s = new SphereShape(0.12f * k);
            t.AddShape(s);
            triggers.Add(t);
        }
        var hits = new List<IDynamicTreeProxy>();
        // What each trigger held after its latest query. These sets and the spare one are reused,
        // so the queries do not build new sets each step.
        var inside = new HashSet<RigidBodyShape>[Triggers];
        for (int i = 0; i < Triggers; i++) inside[i] = new HashSet<RigidBodyShape>();
        var now = new HashSet<RigidBodyShape>();
        // One untimed step, in place of the frame the engine side runs before its clock starts.
        world.Step(Dt, false);

        var sw = new Stopwatch();
        for (int step = 0; step < Steps; step++)
        {
            sw.Restart();
            // continuous detection as the engine does it: awake bodies that move or turn a quarter of their size
            // per step, or drop a fiftieth of it
            const float size = 0.03f * k, reach = 0.866f * size;
            foreach (var b in dynamicBodies)
            {
                var v = (Vector3)b.Velocity;
                float travel = (v.Length() + ((Vector3)b.AngularVelocity).Length() * reach) * Dt;
                // Per step of 0.02 s and in unscaled units, a 0.03 box crosses the first limit at
                // 0.375 units a second and the second when falling at 0.03. Sleeping bodies have
                // it switched off.
                b.EnableCcd = b.IsActive && (travel > 0.25f * size || -v.Y * Dt > 0.02f * size);
            }
            world.Step(Dt, false);
            for (int i = 0; i < Triggers; i++)
            {
                var t = triggers[i];
                var ts = t.Shapes[0];
                JVector tp = t.Position;
                JQuaternion tq = t.Orientation;
                // The triggers do not move, yet the box is worked out on each step, inside the
                // timed part.
                ts.CalculateBoundingBox(tq, tp, out JBoundingBox box);
                hits.Clear();
                var sink = new ListSink(hits);
                world.DynamicTree.Query(ref sink, box);
                // After the swap at the end of the loop this holds an older result of the previous
                // trigger, so it must be emptied before use.
                now.Clear();
                foreach (var h in hits)
                {
                    // Leaves out the trigger itself, the ground and the other triggers, which are
                    // static too.
                    if (h is not RigidBodyShape s || s == ts || s.RigidBody.MotionType == MotionType.Static) continue;
                    JVector p = s.RigidBody.Position;
                    JQuaternion q = s.RigidBody.Orientation;
                    // The tree only compares boxes, so a hit near a corner of the box may still
                    // miss the sphere. This tests the shapes themselves.
                    if (NarrowPhase.Overlap(ts, s, tq, q, tp, p)) now.Add(s);
                }
                (inside[i], now) = (now, inside[i]);
            }
            sw.Stop();
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Counts the items inside the triggers after the last step only.
        overlaps = inside.Sum(s => s.Count);
        AwakeRaw = world.RigidBodies.Count(b => b.IsActive);
    }
}
