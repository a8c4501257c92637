/*
 * Checks the camera's zoom button, its saved zoom state and the rig that follows the hole. Zoom is
 * measured as the length of the camera's local position, so a step out adds zoomOutButtonMag to
 * it. The restore test uses two hosts in turn, the first for the plain distance and the second for
 * the distance with the zoom saved.
 */
using Sinkhole.Engine;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Hole;

public class CameraTests
{
    static float Distance(GameTestHost t) => t.Gm!.cam!.Transform.LocalPosition.Length();

    [Fact]
    public void TwoZoomTapsWithinHalfASecond_MoveOnce_AndTheStateIsSaved()
    {
        using var s = new HoleTestScene();
        var cam = s.Gm.cam!;
        float d0 = cam.Transform.LocalPosition.Length();
        cam.ZoomOutButton();
        // Still within the half second, so the second tap is dropped; had it counted, the camera
        // would be back at d0.
        s.Host.RunSeconds(0.2f);
        cam.ZoomOutButton();
        s.Host.RunSeconds(0.6f);
        Assert.True(cam.isZoomedOut);
        Assert.Equal(d0 + cam.zoomOutButtonMag, cam.Transform.LocalPosition.Length(), 4);
        Assert.Equal(1, SaveManager.LoadInt(CameraController.KEY_ZOOMVALUE, 0));
        // 0.8 s after the first tap this one is accepted and zooms back in.
        cam.ZoomOutButton();
        s.Host.RunSeconds(0.6f);
        Assert.Equal(d0, cam.Transform.LocalPosition.Length(), 4);
        Assert.Equal(0, SaveManager.LoadInt(CameraController.KEY_ZOOMVALUE, 0));
    }

    [Fact]
    public void APlayerWhoLeftZoomedOut_StartsZoomedOut_WithoutAnimation()
    {
        float plain;
        using (var t = new GameTestHost())
        {
            Assert.True(t.RunToHomeScreen());
            plain = Distance(t);
        }
        using (var t = new GameTestHost())
        {
            // Saved before the first frame of this host, so the camera finds it when it is built.
            SaveManager.SaveInt(CameraController.KEY_ZOOMVALUE, 1);
            Assert.True(t.Host.RunUntil(() => t.Gm?.cam != null, 600));
            t.Host.RunFrames(1);
            var cam = t.Gm!.cam!;
            Assert.True(cam.isZoomedOut);
            Assert.False(Runtime.Tweens.IsTweening(cam.Transform));
            Assert.True(t.RunToHomeScreen());
            Assert.Equal(plain + cam.zoomOutButtonMag, Distance(t), 4);
        }
    }

    [Fact]
    public void TheRig_FollowsTheHole_WithSmoothDamping()
    {
        using var s = new HoleTestScene();
        var rig = CameraFollow.Instance!;
        var offset = rig.Offset;
        s.Pc.Transform.Position = new System.Numerics.Vector3(0.5f, 0, 0.5f);
        s.Pc._rbMover!.Transform.Position = s.Pc.Transform.Position;
        s.Host.RunFrames(3);
        var early = rig.Transform.Position;
        // After three frames the rig must have left its start but not yet arrived, which rules out
        // a jump.
        Assert.True(early.X > offset.X && early.X < 0.5f + offset.X, $"rig at {early}, offset {offset}");
        s.Host.RunSeconds(3f);
        Assert.Equal(0.5f + offset.X, rig.Transform.Position.X, 3);
        Assert.Equal(0.5f + offset.Z, rig.Transform.Position.Z, 3);
    }
}
