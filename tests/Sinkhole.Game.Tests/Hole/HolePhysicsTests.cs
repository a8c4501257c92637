using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Tests.Hole;

public class HolePhysicsTests
{
    [Fact]
    public void ItemsOverTheOpening_FallThrough_Score_AndLeaveTheLevel_ItemsFarAway_StayPut()
    {
        using var s = new HoleTestScene();
        var near = new[]
        {
            s.Weapon(WeaponType.Bullet, 0.01f, 0.0f),
            s.Weapon(WeaponType.ShotgunShell, -0.02f, 0.015f),
            s.Weapon(WeaponType.Bullet, 0.0f, -0.025f),
        };
        var prop = SampleField.BuildProp(s.Field, Sinkhole.Game.Content.Models.PropKind.Rock, new Vector3(0.015f, 0, 0.02f));
        var far = s.Weapon(WeaponType.Bullet, 0.6f, 0.6f);
        var farStart = far.Transform.Position;
        int weaponsBefore = RunStats.Current.WeaponsSwallowed;
        s.Play();
        s.Host.RunSeconds(0.1f);
        foreach (var o in near) Assert.False(o.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(far.GetComponent<RigidBody>()!.IsKinematic);

        Assert.True(s.Host.RunUntil(() => near.All(o => !o.ActiveInHierarchy), 60 * 5));
        Assert.Equal(3, RunStats.Current.WeaponsSwallowed - weaponsBefore);
        Assert.Equal(1f + 2f + 1f, s.Pc.totalPower, 3);
        Assert.Equal(3, s.Pc.collectedWeapons.Count);
        foreach (var o in near) Assert.DoesNotContain(o.GetComponent<SuckableItem>()!, SuckableItem.Instances);
        // the plain rock falls through too and is switched off well below the pit
        Assert.True(s.Host.RunUntil(() => !prop.ActiveInHierarchy, 60 * 5));
        Assert.Equal(farStart, far.Transform.Position);
        Assert.True(far.GetComponent<RigidBody>()!.IsKinematic);
    }

    // sweeping is for thin floors: an item falling wholly inside the opening has none under it, one that still
    // lies across the rim's edge may drop onto the rim
    [Fact]
    public void AnItemFallingInsideTheOpening_IsNotSwept_OneAcrossTheRimsEdgeIs()
    {
        using var s = new HoleTestScene();
        float size = s.Pc.scale;
        var middle = s.Weapon(WeaponType.Bullet, 0f, 0f).GetComponent<RigidBody>()!;
        var edge = s.Weapon(WeaponType.Bullet, 0f, 0.4f * size).GetComponent<RigidBody>()!;
        s.Play();
        Assert.True(s.Host.RunUntil(() => !middle.IsKinematic && !edge.IsKinematic, 60));
        Assert.True(edge.Reach > 0.1f * size, $"reach {edge.Reach}"); // past the opening's edge
        s.Host.RunFrames(2); // the hole's next physics step has seen both
        Assert.False(middle.ContinuousDetection, $"middle at {middle.Position}");
        Assert.True(edge.ContinuousDetection, $"edge at {edge.Position}");
        Assert.True(s.Host.RunUntil(() => !middle.SceneObject.ActiveInHierarchy && !edge.SceneObject.ActiveInHierarchy, 60 * 5));
        Assert.Equal(2, s.Pc.collectedWeapons.Count);
    }

    // down the shaft, below the rim's slabs, only upright walls are left: dropping fast is no reason to sweep,
    // moving sideways fast is; the rule holds once the item has left the pull list too
    [Fact]
    public void AnItemDownTheShaft_IsSweptOnlyWhileItMovesFastSideways()
    {
        using var s = new HoleTestScene();
        float size = s.Pc.scale;
        var edge = s.Weapon(WeaponType.Bullet, 0f, 0.4f * size).GetComponent<RigidBody>()!;
        var item = edge.SceneObject.GetComponent<SuckableItem>()!;
        s.Play();
        Assert.True(s.Host.RunUntil(() => !edge.IsKinematic, 60));
        Assert.True(edge.ContinuousDetection || s.Host.RunUntil(() => edge.ContinuousDetection, 5), "across the rim's edge it is swept");
        Assert.True(s.Host.RunUntil(() => edge.Position.Y + edge.Reach < -Sinkhole.Game.Scenes.HoleSetup.RimThickness, 60 * 2), $"at {edge.Position}");
        Assert.True(edge.Position.Y > -PlayerController.SweepDepth, $"at {edge.Position}");
        s.Host.RunFrames(1);
        Assert.True(edge.Velocity.Y < -0.5f, $"falling at {edge.Velocity}");
        Assert.False(edge.ContinuousDetection, $"at {edge.Position}, moving {edge.Velocity}");

        // off the pull list (as after the pit's detector), pushed sideways
        s.Pc.victims.Remove(item);
        edge.Velocity = new Vector3(2f, edge.Velocity.Y, 0f);
        s.Host.RunFrames(1);
        Assert.DoesNotContain(item, s.Pc.victims);
        Assert.True(edge.ContinuousDetection, $"at {edge.Position}, moving {edge.Velocity}");
    }

    [Fact]
    public void AHoleDrivenAcrossARowOfBullets_SwallowsEveryOne_NoneIsLostUnderTheField()
    {
        using var s = new HoleTestScene();
        var row = Enumerable.Range(1, 6).Select(i => s.Weapon(WeaponType.Bullet, i * 0.1f, 0f)).ToList();
        s.Play();
        // drag the joystick fully to the right
        s.Host.PointerDown(150, 600);
        s.Host.RunFrames(2);
        s.Host.PointerMove(new System.Numerics.Vector2(350, 600));
        s.Host.RunSeconds(0.5f);
        Assert.True(s.Pc.isInteracting, $"held={s.Pc.floatingJoystick?.IsHeld} active={s.Pc.floatingJoystick?.IsActiveAndEnabled} over={s.Pc.IsAttemptOver} h={s.Pc.floatingJoystick?.Horizontal} claimed={s.Host.Loop.Input.PressClaimedByUI}");
        Assert.True(s.Host.RunUntil(() => s.Pc.Transform.Position.X > 0.8f, 60 * 3));
        s.Host.PointerUp();
        Assert.True(s.Host.RunUntil(() => row.All(o => !o.ActiveInHierarchy), 60 * 3),
            string.Join("; ", row.Where(o => o.ActiveInHierarchy).Select(o => $"{o.Transform.Position} kin={o.GetComponent<RigidBody>()!.IsKinematic}")) + $" hole={s.Pc.Transform.Position}");
        Assert.Equal(6, s.Pc.collectedWeapons.Count);
    }

    [Fact]
    public void AnItemTheHoleLeftBehind_StandsOnTheGround_AndFallsInWhenTheHoleComesBack()
    {
        using var s = new HoleTestScene();
        var shell = s.Weapon(WeaponType.ShotgunShell, 0.3f, 0f);
        var item = shell.GetComponent<SuckableItem>()!;
        s.Play();
        item.SetPhysicsEnabled(); // as if the hole had brushed past it: it rests on the rim's ground
        s.Host.RunSeconds(1f);
        var rest = shell.Transform.Position;
        // drive the hole away to the left, well past the rim's reach
        s.Host.PointerDown(350, 600);
        s.Host.RunFrames(2);
        s.Host.PointerMove(new Vector2(150, 600));
        Assert.True(s.Host.RunUntil(() => s.Pc.Transform.Position.X < -1.25f, 60 * 4), $"hole at {s.Pc.Transform.Position}");
        s.Host.PointerUp();
        s.Host.RunSeconds(1f);
        Assert.False(item.OnRim);
        Assert.False(item.Rigidbody!.IsKinematic);
        Assert.True(Vector3.Distance(rest, shell.Transform.Position) < 0.005f, $"rested at {rest}, now at {shell.Transform.Position}");
        Assert.Empty(s.Pc.collectedWeapons);

        // and back: the item goes to the hole's side again and falls in
        s.Host.PointerDown(150, 600);
        s.Host.RunFrames(2);
        s.Host.PointerMove(new Vector2(350, 600));
        Assert.True(s.Host.RunUntil(() => !shell.ActiveInHierarchy, 60 * 6), $"shell at {shell.Transform.Position}, hole at {s.Pc.Transform.Position}");
        Assert.Single(s.Pc.collectedWeapons);
    }
}
