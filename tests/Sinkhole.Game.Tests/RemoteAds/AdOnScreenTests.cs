using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.RemoteAds;

namespace Sinkhole.Game.Tests.RemoteAds;

public class AdOnScreenTests
{
    /// <summary>Stands in for the level's once-a-second timer tick.</summary>
    sealed class LevelTimer : Component
    {
        public int Seconds;
        /// <summary>
        /// The schedule follows the scaled game clock, so it stops ticking while an ad holds the
        /// time scale at zero.
        /// </summary>
        protected override void OnStarted() => ScheduleRepeating("TimerTick", 1f, 1f, () => Seconds++);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpenAd_FreezesLevelTimerAndSound_BothResumeAtTheClose(bool rewarded)
    {
        using var rig = new AdRig(tune: ab => ab.isByAttempt = 1);
        rig.Advert.FetchABValues();
        rig.SetAttempts(5);
        var audio = Runtime.Audio;
        var level = new SceneObject("level").AddComponent<LevelTimer>();
        // The extra 0.05 s carries the run safely past the third tick, whatever the frame
        // rounding.
        rig.Host.RunSeconds(3.05f);
        Assert.Equal(3, level.Seconds);
        if (rewarded) rig.Advert.showRewardedAd("Revive");
        else rig.Advert.ShowInterstitial("TimerUp");
        rig.Host.Step();
        Assert.True(rig.Ads.IsAdOpen);
        Assert.Equal(0f, Runtime.Clock.TimeScale);
        Assert.Equal(0f, audio.MasterVolume);
        float adTimer = rig.Advert.timer;

        // The rig's ads last 2 s, so after 1.5 s the ad is still on screen and the level must not
        // have ticked.
        rig.Host.RunSeconds(1.5f);
        Assert.Equal(3, level.Seconds);
        Assert.Equal(adTimer, rig.Advert.timer, 3);

        Assert.True(rig.Host.RunUntil(() => rig.Ads.CanClose, 600));
        rig.Ads.CloseCurrentAd();
        rig.Host.Step();
        Assert.Equal(1f, Runtime.Clock.TimeScale);
        Assert.Equal(1f, audio.MasterVolume);
        // The count continues from where it froze: the ticks at level seconds 4 and 5 fall within
        // these 2.05 s, making 5 in all.
        rig.Host.RunSeconds(2.05f);
        Assert.Equal(5, level.Seconds);
    }

    [Theory]
    [InlineData("open", 0f)]
    [InlineData("close", 1f)]
    [InlineData("Open", 0.5f)]
    [InlineData("", 0.5f)]
    public void AdState_OnlyOpenAndCloseChangeAnything(string state, float expected)
    {
        using var rig = new AdRig();
        // Half is neither the open nor the closed value, so an ignored state can be told from one
        // that set 0 or 1. The capitalised "Open" shows that the match is case-sensitive.
        Runtime.Clock.TimeScale = 0.5f;
        Runtime.Audio.MasterVolume = 0.5f;
        rig.Advert.adState(state);
        Assert.Equal(expected, Runtime.Clock.TimeScale);
        Assert.Equal(expected, Runtime.Audio.MasterVolume);
    }

    static (RVLoadingOverlay Overlay, SceneObject Cover) MakeButton()
    {
        var button = new SceneObject("RVButton");
        var cover = new SceneObject("Loading", button.Transform);
        // The references are set before the component is added, because enabling it can already
        // switch the cover.
        var overlay = new RVLoadingOverlay { _loadingOverlay = cover, _transformToShake = button.Transform };
        button.AddComponent(overlay);
        return (overlay, cover);
    }

    [Fact]
    public void Cover_ShowsWhileNoVideoIsReady_AndGoesWhenOneArrives()
    {
        using var rig = new AdRig(ads: "never");
        var (_, cover) = MakeButton();
        rig.Host.Step();
        Assert.True(cover.ActiveSelf);

        // The ad service starts to fill again, and the button has to notice without being
        // re-enabled.
        rig.Ads.Fill = AdFill.Always;
        rig.Host.RunFrames(2);
        Assert.False(cover.ActiveSelf);
    }

    [Fact]
    public void Cover_StaysHiddenWhileCheckingIsOff()
    {
        using var rig = new AdRig(ads: "never");
        var (overlay, cover) = MakeButton();
        overlay.canCheck = false;
        overlay.CheckIfRVIsAvailable();
        Assert.False(cover.ActiveSelf);

        // enabling again turns checking back on
        overlay.Enabled = false;
        overlay.Enabled = true;
        Assert.True(overlay.canCheck);
        Assert.True(cover.ActiveSelf);
    }

    [Fact]
    public void Cover_ListensOnceHoweverOftenItIsEnabled_AndNotAfterItIsGone()
    {
        using var rig = new AdRig();
        rig.Game.Available = () => true;
        var (overlay, _) = MakeButton();
        for (int i = 0; i < 3; i++) { overlay.Enabled = false; overlay.Enabled = true; }

        // Enabling makes a check of its own, so the count is cleared to measure only the event.
        rig.Game.AvailabilityChecks = 0;
        rig.Advert.RaiseRVAvailabilityChanged();
        // If disabling did not unsubscribe, the first enable and the three toggles would leave
        // four listeners, and this would count 4.
        Assert.Equal(1, rig.Game.AvailabilityChecks);

        SceneObject.Destroy(overlay.SceneObject);
        // The step lets the destruction take effect before the event is raised again.
        rig.Host.Step();
        rig.Game.AvailabilityChecks = 0;
        rig.Advert.RaiseRVAvailabilityChanged();
        Assert.Equal(0, rig.Game.AvailabilityChecks);
    }

    [Fact]
    public void Shake_SwingsBetweenMinusAndPlusFive_ThenRestsAtZero()
    {
        using var rig = new AdRig(ads: "never");
        var (overlay, cover) = MakeButton();
        var t = overlay.SceneObject.Transform;
        rig.Host.Step();
        overlay.ShowShakeFeedback();
        // The shake jumps to one extreme at once, before any frame has run.
        Assert.Equal(-5f, Signed(t.LocalEulerAngles.Z), 2);
        Assert.True(cover.ActiveSelf);

        float min = 0, max = 0;
        for (int i = 0; i < 6; i++)
        {
            rig.Host.Step();
            float z = Signed(t.LocalEulerAngles.Z);
            min = Math.Min(min, z); max = Math.Max(max, z);
        }
        // The swing must pass at least one degree to each side; the extra 0.01 absorbs rounding at
        // the limits.
        Assert.InRange(min, -5.01f, -1f);
        Assert.InRange(max, 1f, 5.01f);

        rig.Host.RunSeconds(0.2f);
        Assert.Equal(0f, Signed(t.LocalEulerAngles.Z), 2);
        // The rest position must be exactly zero, or repeated shakes could leave the button
        // slightly tilted.
        Assert.Equal(Vector3.Zero, t.LocalEulerAngles);
    }

    /// <summary>
    /// Maps an angle from 0 to 360 onto a signed one, so 355 reads as -5.
    /// </summary>
    static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;
}
