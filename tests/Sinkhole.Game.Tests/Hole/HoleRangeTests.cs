/*
 * Checks which items the hole's range queries return at a given distance along the ground, and
 * what the magnet does with those it finds. Each test places weapons in a fresh HoleTestScene,
 * mostly through At, and runs two frames before it queries. The magnet flag is set by hand after
 * those frames, because it decides whether the distance buffer counts.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Tests.Hole;

public class HoleRangeTests
{
    static SuckableItem At(HoleTestScene s, WeaponType type, float d, float height)
    {
        // Weapon builds at ground height, so the height is put in afterwards.
        var o = s.Weapon(type, d, 0f);
        o.Transform.LocalPosition = new Vector3(d, height, 0f);
        return o.GetComponent<SuckableItem>()!;
    }

    /// <summary>
    /// Only X and Z count: at 0.15 and height 0.7 the straight distance is about 0.72, far outside
    /// 0.2, yet the item is in.
    /// </summary>
    [Theory]
    // distance, height, in the ring of 0.1 to 0.2
    [InlineData(0.1f, 0f, true)]
    [InlineData(0.2f, 0f, true)]
    [InlineData(0.0999f, 0f, false)]
    [InlineData(0.2001f, 0f, false)]
    [InlineData(0.15f, 0.7f, true)]
    [InlineData(0.15f, -0.4f, true)]
    [InlineData(0.25f, -0.4f, false)]
    public void TheRing_IncludesBothRadii_AndIgnoresHeight(float d, float height, bool inside)
    {
        using var s = new HoleTestScene();
        var item = At(s, WeaponType.Bullet, d, height);
        s.Host.RunFrames(2);
        s.Pc.isMagnetActive = true; // no buffer
        Assert.Equal(inside, s.Pc.GetAllItemsBetweenRange(0.1f, 0.2f, false).Contains(item));
    }

    /// <summary>
    /// The item stands at 0.25 and the ring starts at 0.3: taking 0.1 off the inner radius makes it
    /// 0.2, which lets the item in.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.Landmine, true, true)]      // level 7: the ring reaches 0.1 further in
    [InlineData(WeaponType.Pistol, true, true)]        // level 6
    [InlineData(WeaponType.CherryBomb, true, false)]   // level 5: no reduction
    [InlineData(WeaponType.Landmine, false, false)]
    public void BigWeapons_ReachTheMagnetRingFromATenthCloser(WeaponType type, bool reduce, bool inside)
    {
        using var s = new HoleTestScene();
        var item = At(s, type, 0.25f, 0f);
        s.Host.RunFrames(2);
        s.Pc.isMagnetActive = true;
        Assert.Equal(inside, s.Pc.GetAllItemsBetweenRange(0.3f, 0.5f, reduce).Contains(item));
    }

    [Fact]
    public void TheBuffer_WidensThePullOnlyWhileTheMagnetIsOff()
    {
        using var s = new HoleTestScene();
        float r = 0.1f;
        // The buffer works on squared distances: half of it on top of r * r lands between the bare
        // limit and the widened one.
        float justOut = MathF.Sqrt(r * r + s.Pc._distanceCheckBuffer * 0.5f);
        var item = At(s, WeaponType.Bullet, justOut, 0f);
        s.Host.RunFrames(2);
        s.Pc.isMagnetActive = false;
        Assert.Contains(item, s.Pc.GetAllItemsInRange(r));
        s.Pc.isMagnetActive = true;
        Assert.DoesNotContain(item, s.Pc.GetAllItemsInRange(r));
    }

    [Fact]
    public void TheMagnet_PullsWeaponsThatFit_LeavesTooBigOnes_AndSkipsFallingItems()
    {
        using var s = new HoleTestScene();
        float ring = s.Pc.overlapSphereRadius + 0.5f * s.Pc.GetMagnetRangeFactor();
        var small = At(s, WeaponType.Bullet, ring, 0f);
        var big = s.Weapon(WeaponType.Nuke, -ring, 0f).GetComponent<SuckableItem>()!;
        var falling = s.Weapon(WeaponType.Shuriken, 0f, ring);
        // The ring ignores height, so distance alone would not leave this one out; lying 0.2 below
        // the ground does.
        falling.Transform.LocalPosition = new Vector3(0f, -0.2f, ring);
        s.Host.RunFrames(2);
        s.Play();
        s.Pc.isMagnetActive = true;
        // Called directly, so the list is read before another frame moves anything.
        s.Pc.UpdateSuckableItemMagnetList();
        Assert.Contains(small, s.Pc.magnetizedItems);
        Assert.DoesNotContain(big, s.Pc.magnetizedItems);
        Assert.False(big.PhysicsEnabled);
        Assert.DoesNotContain(falling.GetComponent<SuckableItem>()!, s.Pc.magnetizedItems);
        Assert.True(falling.GetComponent<SuckableItem>()!.PhysicsEnabled);

        // the magnet walks the small weapon into the opening
        var start = small.Rigidbody!.Position;
        s.Host.RunSeconds(0.5f);
        // It started on the positive X side, so a smaller X is nearer the hole.
        Assert.True(small.Rigidbody.Position.X < start.X);
    }
}
