/*
 * Checks which layers and triggers let bodies through each other. The tests set pairs of layers in
 * the collision matrix, drop small bodies on a floor or through a trigger, and judge by height or
 * by counted enter events. The matrix defaults are static and outlive a host, so the test that
 * changes them also resets them.
 */
using System.Numerics;
using static Sinkhole.Engine.Tests.Physics.PhysicsFixture;

namespace Sinkhole.Engine.Tests.Physics;

public class LayerTests
{
    const int Items = 6, Ground = 8;

    [Fact]
    public void RestingBody_FallsThroughGround_OnceItsLayerIgnoresTheGround()
    {
        using var host = Host();
        Engine.Physics.IgnoreLayerCollision(Items, Ground);
        StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), layer: Ground);
        var (item, rb) = Box("item", new Vector3(0, 0.03f, 0), 0.05f);
        host.RunFrames(300);
        // Sleep is a precondition: the layer change that follows must also reach a body that the
        // simulation has stopped moving.
        Assert.True(rb.IsSleeping, "the item should rest and sleep on the ground first");
        Assert.InRange(item.Transform.Position.Y, 0.02f, 0.03f);

        // The pair was ignored from the start, but the item only joins it now, while it is lying
        // on the ground.
        item.Layer = Items;
        host.RunFrames(30);
        // The slab reaches from 0 down to -1, so -0.5 is halfway through it and more than a slight
        // sinking in.
        Assert.True(item.Transform.Position.Y < -0.5f, $"item still at {item.Transform.Position}");
    }

    [Fact]
    public void Matrix_IsSymmetric_PerWorld_AndCopiedFromDefaults()
    {
        try
        {
            // Set before either host exists, so that both worlds start out with this pair ignored.
            CollisionMatrix.Defaults.Ignore(3, 4);
            using (var host = Host())
            {
                Assert.True(Engine.Physics.GetIgnoreLayerCollision(4, 3));
                Engine.Physics.IgnoreLayerCollision(Items, Ground);
                // Covers both orders of an ignored pair, each layer with itself, pairs with an
                // unrelated layer, the default pair, and 31 as the highest layer.
                var cases = new (int A, int B, bool Ignored)[]
                {
                    (Items, Ground, true), (Ground, Items, true), (Items, Items, false), (Ground, Ground, false),
                    (0, Ground, false), (Items, 0, false), (3, 4, true), (31, 0, false),
                };
                foreach (var (a, b, ignored) in cases) Assert.Equal(ignored, Engine.Physics.GetIgnoreLayerCollision(a, b));
                // Clears the pair in the opposite order to the one it was set in, so clearing has
                // to be symmetric too.
                Engine.Physics.IgnoreLayerCollision(Ground, Items, false);
                Assert.False(Engine.Physics.GetIgnoreLayerCollision(Items, Ground));
                // 32 is the first number past the valid layers 0 to 31.
                Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.IgnoreLayerCollision(32, 0));
            }
            using (var host = Host())
            {
                // a change in one world stays there; the defaults still apply
                Assert.False(Engine.Physics.GetIgnoreLayerCollision(Items, Ground));
                Assert.True(Engine.Physics.GetIgnoreLayerCollision(3, 4));
            }
        }
        finally { CollisionMatrix.Defaults.Reset(); }
    }

    [Fact]
    public void IgnoredLayers_NeitherCollideNorTrigger()
    {
        using var host = Host();
        Engine.Physics.IgnoreLayerCollision(Items, Ground);
        var trig = Trigger("t", new Vector3(0, 0.5f, 0), 0.2f);
        trig.Layer = Ground;
        var counter = trig.AddComponent<NoteCounter>();
        var (ball, _) = Ball("ball", new Vector3(0, 1, 0), 0.05f, layer: Items);
        // The second ball is the control: it falls through the same trigger on a layer that is not
        // ignored, which proves that the trigger works.
        var (other, _) = Ball("other", new Vector3(0.05f, 1, 0), 0.05f, layer: 0);
        host.RunFrames(50);
        Assert.Equal(0, counter.Enters(ball.GetComponent<Collider>()));
        Assert.Equal(1, counter.Enters(other.GetComponent<Collider>()));
    }

    [Fact]
    public void TriggerFlagSwitchedOff_BecomesSolid()
    {
        using var host = Host();
        var floor = StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var col = floor.GetComponent<BoxCollider>()!;
        // As a trigger the floor stops nothing, so the first ball sinks into it although its top
        // is at 0.
        col.IsTrigger = true;
        var (ball, _) = Ball("ball", new Vector3(0, 0.2f, 0), 0.05f);
        host.RunFrames(30); // well inside the floor by now
        // From here on the floor is solid for a ball that arrives from above. The one already
        // inside is expected to keep falling and not to be pushed back up.
        col.IsTrigger = false;
        var (ball2, _) = Ball("ball2", new Vector3(1, 0.2f, 0), 0.05f);
        host.RunFrames(60);
        Assert.True(ball.Transform.Position.Y < -0.5f);
        // A ball of radius 0.05 resting on the floor has its centre at 0.05, with 0.01 of
        // tolerance either way.
        Assert.InRange(ball2.Transform.Position.Y, 0.04f, 0.06f);
    }
}
