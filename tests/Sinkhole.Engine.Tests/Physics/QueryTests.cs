/*
 * Checks ray casts, box overlaps, run-time gravity and repeatability against small scenes whose
 * distances can be worked out by hand. Each test opens its own host, builds a scene with the
 * fixture's builders and runs frames before it asks the physics anything. Gravity and the queries
 * go through the static Engine.Physics, while the thread setting is made on the host's own
 * PhysicsWorld.
 */
using System.Numerics;
using static Sinkhole.Engine.Tests.Physics.PhysicsFixture;

namespace Sinkhole.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void Raycast_HonoursMaskAndDistance_AndReportsPointNormalDistance()
    {
        using var host = Host();
        var near = StaticBox("near", new Vector3(1, 0, 0), new Vector3(0.2f), layer: 0);
        var far = StaticBox("far", new Vector3(3, 0, 0), new Vector3(0.2f), layer: 3);
        Trigger("trigger", new Vector3(0.5f, 0, 0), 0.1f, withKinematicBody: true);
        host.RunFrames(1);

        // The direction has length 2, yet the distance must come back in world units: the near
        // face is at 1 - 0.1 = 0.9. The trigger at 0.5 is closer but is skipped by default.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var hit));
        Assert.Same(near.GetComponent<Collider>(), hit.Collider);
        Assert.Equal(0.9f, hit.Distance, 3);
        Assert.Equal(0.9f, hit.Point.X, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);

        // Only layer 3 is in the mask, so the ray passes the near box and meets the far one at 3 -
        // 0.1 = 2.9.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 10f, 1 << 3));
        Assert.Same(far.GetComponent<Collider>(), hit.Collider);
        Assert.Equal(2.9f, hit.Distance, 3);

        // The limit of 0.8 ends short of the near face at 0.9; the next call's 2.5 ends short of
        // the far face at 2.9.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 0.8f));
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 2.5f, 1 << 3));
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _));
        // A mask of -1 has every layer bit set. The trigger's surface at 0.4 now comes first, and
        // its kinematic body is what makes hit.RigidBody non-null.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 10f, -1, hitTriggers: true));
        Assert.Equal("trigger", hit.SceneObject.Name);
        Assert.NotNull(hit.RigidBody);
    }

    [Fact]
    public void OverlapBox_ReturnsAllCollidersOfOneLayerOnly()
    {
        using var host = Host();
        var a = StaticBox("a", new Vector3(0, 0, 0), new Vector3(0.1f), layer: 6);
        var b = Box("b", new Vector3(0.2f, 0, 0), 0.1f, kinematic: true, layer: 6).Obj;
        StaticBox("c", new Vector3(0.1f, 0, 0.1f), new Vector3(0.1f), layer: 7);
        StaticBox("d", new Vector3(2, 0, 0), new Vector3(0.1f), layer: 6);        // outside
        StaticBox("e", new Vector3(0.4f, 0.4f, 0), new Vector3(0.1f), layer: 6);  // inside the box's AABB only
        host.RunFrames(1);

        var hits = Engine.Physics.OverlapBox(new Vector3(0.1f, 0, 0), new Vector3(0.2f, 0.1f, 0.2f), 1 << 6);
        // c also lies in the queried volume, so only the mask keeps it out. Names are sorted
        // because the order of the hits isn't part of the check.
        Assert.Equal(new[] { "a", "b" }, hits.Select(h => h.Name).OrderBy(n => n));

        // a box turned 45 degrees about Z covers (0.4, 0.4) with its corner no more
        var turned = Engine.Physics.OverlapBox(Vector3.Zero, new Vector3(0.3f, 0.05f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4), 1 << 6);
        // The turned box reaches about 0.3 along the diagonal, while the nearest corner of e,
        // (0.35, 0.35), is about 0.49 from the centre.
        Assert.DoesNotContain(turned, h => h.Name == "e");
        Assert.Contains(turned, h => h.Name == "a");

        var list = new List<Collider>();
        Assert.Equal(1, Engine.Physics.OverlapBoxNonAlloc(new Vector3(0.1f, 0, 0.1f), new Vector3(0.02f), Quaternion.Identity, list, 1 << 7));
        Assert.Equal("c", list[0].Name);
    }

    [Fact]
    public void GravityChange_TakesEffectAtRunTime()
    {
        using var host = Host();
        var (ball, rb) = Ball("ball", Vector3.Zero, 0.05f);
        Assert.Equal(new Vector3(0, -9.81f, 0), Engine.Physics.Gravity);
        host.RunFrames(10);
        Assert.True(rb.Velocity.Y < 0);
        Engine.Physics.Gravity = new Vector3(0, 20f, 0);
        host.RunFrames(50);
        // Ten frames of falling give about -2, then one second at +20 brings roughly +18, so 10
        // leaves wide room for damping.
        Assert.True(rb.Velocity.Y > 10f, $"velocity {rb.Velocity}");
        Assert.True(ball.Transform.Position.Y > 1f);
        Engine.Physics.Gravity = Vector3.Zero;
        var v = rb.Velocity;
        host.RunFrames(10);
        // Zero decimals compares whole numbers, which lets damping take a little speed.
        Assert.Equal(v.Y, rb.Velocity.Y, 0);
    }

    [Fact]
    public void DeterministicMode_SameSceneTwice_GivesSamePositions_OnOneThreadOrMany()
    {
        static Vector3[] RunPile(bool threads)
        {
            using var host = Host();
            host.Loop.Services.Get<PhysicsWorld>().MultiThreaded = threads;
            StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
            var bodies = new List<SceneObject>();
            for (int i = 0; i < 40; i++)
            {
                // Five columns and three rows closer together than the items are wide, each item
                // 0.03 higher than the last, so they collide on the way down. For i = 7: x =
                // 0.002, y = 0.26, z = -0.001.
                var p = new Vector3((i % 5) * 0.021f - 0.04f, 0.05f + i * 0.03f, ((i / 5) % 3) * 0.019f - 0.02f);
                bodies.Add(i % 2 == 0 ? Box("b" + i, p, 0.03f).Obj : Ball("s" + i, p, 0.015f).Obj);
                bodies[^1].Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.1f, 0);
            }
            host.RunFrames(150);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }
        var first = RunPile(false);
        // Positions are compared exactly, without a tolerance, so any difference in the order of
        // the arithmetic can fail this.
        Assert.Equal(first, RunPile(false));
        Assert.Equal(first, RunPile(true)); // the filters are safe from the solver's threads
    }
}
