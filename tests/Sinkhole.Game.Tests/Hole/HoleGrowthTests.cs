/*
 * Checks how the hole sizes up from its power, and how its level, speed, colliders, thresholds and
 * camera follow. Most tests call Fresh first to get a known small hole, set PlayerPower and call
 * CheckSize directly, which performs the size-up at once; the camera then moves over time, so
 * frames are run before its distance is compared. That distance is the length of the local
 * position, one zoomOutMag per step.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Tests.Hole;

public class HoleGrowthTests
{
    /// <summary>Puts the scene's hole back to hole level 1 at the smallest size, camera at its built place.</summary>
    static Vector3 Fresh(HoleTestScene s)
    {
        var pc = s.Pc;
        pc.holeLevel = 1;
        pc.speed = 1f;
        pc.PlayerPower = 0;
        pc.scale = 0.12f;
        pc.visuals!.LocalScale = new Vector3(0.12f);
        var cam = s.Gm.cam!.Transform;
        // A tween still running would pull the camera away from the position set next, and the
        // returned baseline would be wrong.
        Runtime.Tweens.KillTarget(cam);
        cam.LocalPosition = new Vector3(0f, 1.55f, -0.95f);
        return cam.LocalPosition;
    }

    [Fact]
    public void AStartingSizeOfPointTwo_GivesHoleLevelThree_TwoMoreSpeedSteps_AndTwoCameraSteps()
    {
        using var s = new HoleTestScene();
        var cam0 = Fresh(s);
        // 0.2 is past the sizes 0.12 and 0.16, which makes hole level 3. That is two levels above
        // 1, hence two speed steps of 0.1 and two camera steps.
        s.Pc.SetInitialScale(0.2f);
        Assert.Equal(3, s.Pc.holeLevel);
        Assert.Equal(1f * s.Gm.holeSpeed + 0.2f, s.Pc.speed, 4);
        var cam = s.Gm.cam!;
        Assert.Equal(cam0.Length() + 2 * cam.zoomOutMag, cam.Transform.LocalPosition.Length(), 4);
        Assert.Equal(0.2f / 2.3f, s.Pc.overlapSphereRadius, 5);
        Assert.Equal(new Vector3(0, -1.1f, 0), s.Pc.detector!.Center);
        // The radius is half the size, 0.2 / 2.
        Assert.Equal(0.1f, s.Pc.detector.Radius, 5);
        // each rim box's inner face sits on the rim: 0.5 x size from the centre
        foreach (var box in s.Pc.colliders) Assert.Equal(0.1f, box.Center.Length() - box.Size.Z / 2f, 4);
        // the first requirement used is the third entry
        s.Pc.PlayerPower = 84f;
        s.Pc.CheckSize();
        Assert.Equal(3, s.Pc.holeLevel);
        // The power must exceed the requirement: 84 leaves the level at 3, 84.5 raises it. The
        // entry used is the hole level minus one, as with the 16 at index 0 for level 1.
        s.Pc.PlayerPower = 84.5f;
        s.Pc.CheckSize();
        Assert.Equal(4, s.Pc.holeLevel);
    }

    [Fact]
    public void AHoleAtLevelOne_SizesUpWhenItsPowerFirstExceedsSixteen_AndStartsAgainAtOne()
    {
        using var s = new HoleTestScene();
        Fresh(s);
        Assert.Equal(16, s.Gm.upgradeRequirement[0]);
        float speed = s.Pc.speed;
        s.Pc.PlayerPower = 16f;
        s.Pc.CheckSize();
        Assert.Equal(1, s.Pc.holeLevel);
        s.Pc.PlayerPower = 16.01f;
        s.Pc.CheckSize();
        Assert.Equal(2, s.Pc.holeLevel);
        // The power starts again at exactly 1; the 0.01 above the requirement is not carried over.
        Assert.Equal(1f, s.Pc.PlayerPower);
        Assert.Equal(speed + 0.1f, s.Pc.speed, 4);
        Assert.Equal(0f, s.Pc.playerFill!.FillAmount);
    }

    [Theory]
    [InlineData(6, 400f)]   // level index 6: +100
    [InlineData(7, 310f)]   // from level index 7 on: +10
    public void PastHoleLevelTen_EachSizeUpRaisesTheThreshold_ByLevelIndex(int levelIndex, float next)
    {
        using var s = new HoleTestScene();
        Fresh(s);
        s.Gm.attempt.LevelIndex = levelIndex;
        s.Pc.holeLevel = 11;
        s.Pc.scale = 0.9f;
        // At this hole level the manager's threshold decides in place of the requirement table,
        // again only when exceeded: 300 does nothing, 301 sizes up.
        s.Gm.playerHoleSizeUpThreshold = 300f;
        s.Pc.PlayerPower = 300f;
        s.Pc.CheckSize();
        Assert.Equal(11, s.Pc.holeLevel);
        s.Pc.PlayerPower = 301f;
        s.Pc.CheckSize();
        Assert.Equal(12, s.Pc.holeLevel);
        Assert.Equal(next, s.Gm.playerHoleSizeUpThreshold);
        // One size-up here adds 0.08 to the scale.
        Assert.Equal(0.98f, s.Pc.scale, 4);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ASizeUp_StepsTheCameraOut_ExceptDuringTheFinishSequence(bool finishing, bool moves)
    {
        using var s = new HoleTestScene();
        var cam0 = Fresh(s);
        // Only the camera step depends on this flag; the hole level rises in both cases.
        s.Gm.isGameplayDone = finishing;
        s.Pc.PlayerPower = 17f;
        s.Pc.CheckSize();
        Assert.Equal(2, s.Pc.holeLevel);
        s.Host.RunSeconds(0.7f);
        var cam = s.Gm.cam!;
        float expected = cam0.Length() + (moves ? cam.zoomOutMag : 0f);
        Assert.Equal(expected, cam.Transform.LocalPosition.Length(), 4);
    }

    [Fact]
    public void TwoSizeUpsInQuickSuccession_MoveTheCameraTwoFullSteps()
    {
        using var s = new HoleTestScene();
        var cam0 = Fresh(s);
        s.Pc.PlayerPower = 17f;
        s.Pc.CheckSize();
        // Short enough that the first camera move is still under way. The second step has to add
        // to where the first was heading; counted from the camera's current place, the total would
        // fall short of two steps.
        s.Host.RunSeconds(0.1f);
        s.Pc.PlayerPower = 60f;
        s.Pc.CheckSize();
        Assert.Equal(3, s.Pc.holeLevel);
        s.Host.RunSeconds(1f);
        var cam = s.Gm.cam!;
        Assert.Equal(cam0.Length() + 2 * cam.zoomOutMag, cam.Transform.LocalPosition.Length(), 4);
    }

    [Fact]
    public void ASizeUpPastTheTable_SkipsSizesTheHoleHasAlreadyPassed()
    {
        using var s = new HoleTestScene();
        Fresh(s);
        // Only the visuals grow; the scale field keeps the 0.12 from Fresh. The size-up must still
        // land on 0.25, so it goes by the size the hole really shows.
        s.Pc.visuals!.LocalScale = new Vector3(0.2f); // bigger than the second table size already
        s.Pc.PlayerPower = 17f;
        s.Pc.CheckSize();
        Assert.Equal(0.25f, s.Pc.scale, 5);
        Assert.Equal(4, s.Pc.holeLevel); // passed 0.12 and 0.16 already, now past 0.25
    }

    [Fact]
    public void A_size_up_label_fades_out_after_its_half_second_and_no_extra_haptic_plays()
    {
        using var t = new Sinkhole.Game.Tests.Flow.GameTestHost();
        Assert.True(t.RunToHomeScreen());
        var pc = t.Gm!.pc!;
        var group = pc.sizeUpText!.GetComponent<Sinkhole.Engine.UI.CanvasGroup>()!;
        var haptics = t.Host.Loop.Services.Get<HapticsService>();
        // Haptics may have played on the way to the home screen, so the count is compared with
        // this one and not with zero.
        int played = haptics.History.Count;
        pc.RefreshScale(true);
        Assert.True(pc.sizeUpText.ActiveSelf);
        // the fade-in ends at 0.5 s and the fade-out runs from there to 1 s
        t.Host.RunSeconds(0.45f);
        Assert.InRange(group.Alpha, 0.9f, 1f);
        // Now 0.75 s in, halfway through the fade-out; the next step ends at 1.05 s, just after
        // it.
        t.Host.RunSeconds(0.3f);
        Assert.InRange(group.Alpha, 0.3f, 0.9f);
        t.Host.RunSeconds(0.3f);
        Assert.InRange(group.Alpha, 0f, 0.01f);
        Assert.Equal(played, haptics.History.Count);
    }
}
