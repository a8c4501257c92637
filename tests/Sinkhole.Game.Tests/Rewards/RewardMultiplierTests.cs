/*
 * Exercises the RewardMultiplier bar: which showing gets the super values, how the hand moves
 * between way points, what the label offers and what is paid. Each test opens a Rig, which starts
 * the headless services and an ABTest, and then takes a bar from Make, still inactive, or from
 * Show, activated and stepped one frame. Bars made in one Rig share its save store, so the showing
 * count carries over from one bar to the next. ABTest settings and saved counts have to be set
 * before Show, because the tests read the outcome as soon as it returns.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Services;

namespace Sinkhole.Game.Tests.Rewards;

public class RewardMultiplierTests
{
    // a bar of five segments on a headless loop with the stores installed; no session controller
    sealed class Rig : IDisposable
    {
        public ServicesFixture Fx { get; }
        public ABTest Ab { get; }
        /// <summary>
        /// Z angles of the way points, 20° apart and 80° from end to end; the sweep time expected
        /// further down is worked out from them.
        /// </summary>
        static readonly float[] Angles = { 40f, 20f, 0f, -20f, -40f };

        public Rig()
        {
            Log.ToConsole = false;
            Fx = new ServicesFixture();
            // Added once the services are up; the step that follows gives it a frame before a bar
            // is made.
            Ab = new SceneObject("AB").AddComponent<ABTest>();
            Fx.Host.Step();
        }

        /// <summary>
        /// Returns the bar inactive, so a test can call NextWayPoint by hand or activate it itself.
        /// A null array falls back to 2, 3, 5, 3, 2, the same in both directions.
        /// </summary>
        public RewardMultiplier Make(long baseCoins, float[]? up = null, float[]? down = null)
        {
            var root = new SceneObject("RewardMultiplier");
            // Kept inactive while the references below are assigned; callers activate it only once
            // they are all set.
            root.SetActive(false);
            var rm = root.AddComponent<RewardMultiplier>();
            var canvas = Canvas.Create("Panel");
            rm.rewardValue = UiRect.Create("Value", canvas.Rect).Add<UiLabel>();
            rm.hand = new SceneObject("Hand", root.Transform).Transform;
            // The hand starts on the first way point's angle, in line with a wayPoint of 0.
            rm.hand.LocalEulerAngles = new Vector3(0, 0, Angles[0]);
            rm.wayPoints = Angles.Select(a =>
            {
                var w = new SceneObject("WayPoint", root.Transform).Transform;
                w.LocalEulerAngles = new Vector3(0, 0, a);
                return w;
            }).ToArray();
            rm.multiplierValues_clockwise = up ?? new[] { 2f, 3f, 5f, 3f, 2f };
            rm.multiplierValues_counterClockwise = down ?? new[] { 2f, 3f, 5f, 3f, 2f };
            // The first super value, 3, differs from the ordinary 2, so the opening label alone
            // tells which set is in use.
            rm.superMultiplierValues_clockwise = new[] { 3f, 5f, 10f, 5f, 3f };
            rm.superMultiplierValues_counterClockwise = new[] { 3f, 5f, 10f, 5f, 3f };
            rm.gemReward = new SceneObject("Gem", root.Transform);
            rm.gemReward.SetActive(false);
            rm.noThanksButton = new SceneObject("NoThanks", root.Transform);
            rm.touchBlocker = new SceneObject("Blocker", root.Transform);
            rm.touchBlocker.SetActive(false);
            rm.baseCoinsEarned = baseCoins;
            return rm;
        }

        public RewardMultiplier Show(long baseCoins = 100)
        {
            var rm = Make(baseCoins);
            rm.SceneObject.SetActive(true);
            Fx.Host.Step();
            return rm;
        }

        public void Dispose() => Fx.Dispose();
    }

    /// <summary>
    /// Ten bars run on one save store. The count is not reset by a super showing: showing 5 leaves
    /// 6 and showing 10 leaves 11. The load default of -1 makes a missing key fail the check.
    /// </summary>
    [Fact]
    public void SuperBar_EveryFifthShowing_CountStoredAsNextShowing()
    {
        using var r = new Rig();
        var super = new List<bool>();
        for (int showing = 1; showing <= 10; showing++)
        {
            var rm = r.Show();
            super.Add(rm.isSuperMultiplierActive);
            Assert.Equal(showing + 1, SaveManager.LoadLong(RewardMultiplier.KEY_SUPERMULTIPLIERCOUNT, -1));
            Assert.Equal(rm.isSuperMultiplierActive, rm.gemReward!.ActiveSelf);
            if (showing == 5)
            {
                // On a super showing the ordinary clockwise array itself holds the super values,
                // so the first segment offers 3 × 100 = 300.
                Assert.Equal(new[] { 3f, 5f, 10f, 5f, 3f }, rm.multiplierValues_clockwise);
                Assert.Equal("<sprite=0> 300", rm.rewardValue!.Text);
            }
        }
        Assert.Equal(new[] { false, false, false, false, true, false, false, false, false, true }, super);
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 0)]
    public void SuperBarOff_OrFrequencyZero_NeverSuper(bool enabled, int frequency)
    {
        using var r = new Rig();
        r.Ab.super_coin_multiplier = enabled;
        r.Ab.super_coin_multiplier_frequency = frequency;
        // Showing 5 would be super at a frequency of 5, so in the first case only the switch can
        // keep the bar ordinary. In the second, a frequency of zero must give an ordinary bar
        // without failing.
        SaveManager.SaveLong(RewardMultiplier.KEY_SUPERMULTIPLIERCOUNT, 5);
        var rm = r.Show();
        Assert.False(rm.isSuperMultiplierActive);
        // switched off, the count is neither read nor written
        Assert.Equal(enabled ? 6 : 5, SaveManager.LoadLong(RewardMultiplier.KEY_SUPERMULTIPLIERCOUNT, -1));
    }

    [Fact]
    public void NextWayPoint_SweepsUpAndDown_WithDirection()
    {
        using var r = new Rig();
        var rm = r.Make(100);
        // Holds the starting way point as well, so it ends up one entry longer than dirs.
        var visited = new List<int> { rm.wayPoint };
        var dirs = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            rm.NextWayPoint();
            visited.Add(rm.wayPoint);
            dirs.Add(rm.dir);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 3, 2, 1, 0, 1 }, visited);
        // The direction flips on the step that leaves an end, not on reaching it: arriving at 4
        // still has dir 1, and the move to 3 sets -1.
        Assert.Equal(new[] { 1, 1, 1, 1, -1, -1, -1, -1, 1 }, dirs);
    }

    [Fact]
    public void Hand_SweepsAt150DegreesASecond_LabelFollowsTheHeadedSegment_ClaimPaysIt()
    {
        using var r = new Rig();
        // distinct values up and down so the label tells which array it reads
        var rm = r.Make(100, new[] { 1f, 2f, 3f, 4f, 5f }, new[] { 1.5f, 2.5f, 3.5f, 4.5f, 5.5f });
        rm.SceneObject.SetActive(true);
        r.Fx.Host.Step();
        Assert.Equal("<sprite=0> 100", rm.rewardValue!.Text);
        Assert.False(rm.noThanksButton!.ActiveSelf);

        // -1 means not seen yet. The return counts only after way point 1 has been headed for and
        // with dir -1, so the opening way point 0 is not taken for it.
        double start = -1, back = -1;
        var clock = r.Fx.Host.Loop.Clock;
        double t0 = clock.UnscaledTime;
        Assert.True(r.Fx.Host.RunUntil(() =>
        {
            // Works out the expected label anew on each frame. At way point 2 the bar offers 300
            // on the way up and 350 on the way down, so reading the wrong array fails here.
            float v = rm.dir == -1 ? rm.multiplierValues_counterClockwise[rm.wayPoint] : rm.multiplierValues_clockwise[rm.wayPoint];
            Assert.Equal("<sprite=0> " + (long)(v * 100f), rm.rewardValue.Text);
            if (start < 0 && rm.wayPoint == 1) start = clock.UnscaledTime;
            if (start >= 0 && rm.wayPoint == 0 && rm.dir == -1) back = clock.UnscaledTime;
            return back >= 0;
        }, 60 * 5));
        // 1 → 4 → 0 turns the hand 60° + 80° (a frame of slack per step)
        double expected = 140.0 / RewardMultiplier.HandSpeed;
        // At 150° a second, 140° takes about 0.93 s; the eight frames of slack add about 0.13 s.
        Assert.InRange(back - start, expected, expected + 8 / 60.0);
        Assert.False(rm.noThanksButton.ActiveSelf);
        Assert.True(r.Fx.Host.RunUntil(() => rm.noThanksButton.ActiveSelf, 60 * 3));
        // no thanks shows 2 s after the bar (the controller's default delay)
        Assert.InRange(clock.UnscaledTime - t0, 2.0 - 2 / 60.0, 2.0 + 2 / 60.0);

        r.Fx.Host.RunFrames(7);
        // Read just before the claim, so it is the value the claim has to freeze. The ten frames
        // after it show that the hand stands still.
        float heading = rm.GetRewardValue();
        rm.ClaimClicked();
        Assert.False(rm.IsSweeping);
        var angle = rm.hand!.LocalEulerAngles;
        r.Fx.Host.RunFrames(10);
        Assert.Equal(angle, rm.hand.LocalEulerAngles);
        Assert.Equal(heading, rm.multiplierValue);
        rm.RVCallback();
        Assert.Equal((long)(heading * 100f), rm.PaidCoins);
        Assert.True(rm.touchBlocker!.ActiveSelf);
        // a second tap pays nothing more
        rm.NoThanksClicked();
        Assert.Equal((long)(heading * 100f), rm.PaidCoins);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BaseOfZero_OffersAndPaysZero(bool claim)
    {
        using var r = new Rig();
        var rm = r.Show(0);
        Assert.Equal("<sprite=0> 0", rm.rewardValue!.Text);
        // Half a second of sweeping takes the hand over several segments, so zero is checked
        // against more than the first multiplier.
        r.Fx.Host.RunFrames(30);
        Assert.Equal("<sprite=0> 0", rm.rewardValue.Text);
        if (claim) { rm.ClaimClicked(); rm.RVCallback(); }
        else rm.NoThanksClicked();
        Assert.Equal(0, rm.PaidCoins);
    }

    /// <summary>
    /// 1.1 × 999 is about 1098.9, so the expected 1098 tells truncation from rounding, which would
    /// give 1099.
    /// </summary>
    [Theory]
    // multiplier × base in single precision, truncated
    [InlineData(2f, 1875L, 3750L)]
    [InlineData(1.1f, 999L, 1098L)]
    [InlineData(3f, 0L, 0L)]
    public void Multiplied_SinglePrecisionTruncated(float m, long b, long expected)
        => Assert.Equal(expected, RewardMultiplier.Multiplied(m, b));
}
