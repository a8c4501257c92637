using Sinkhole.Game.Flow;
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Rewards;

/// <summary>
/// The game ends at the worst moment of a reward (its coins still flying, the wheel still turning) and is
/// launched again on the same data: the balance holds the reward exactly once.
/// </summary>
public class RewardCrashTests
{
    const string Keys = "RewardChestCollectedKey";

    // one launch of the real game on a data folder that outlives it, as a returning player with the extras shown
    static GameTestHost Launch(string dir, Action? seed = null)
    {
        var t = GameTestHost.Relaunch(dir);
        SaveManager.SaveInt(GameManager.KEY_ISFIRSTLAUNCH, 0);
        SaveManager.SaveInt(GameManager.KEY_GAMESESSIONS, 5);
        seed?.Invoke();
        Assert.True(t.RunToHomeScreen());
        return t;
    }

    static (long Coins, long Gems) Balance(GameManager gm) => (gm.coinManager!.GetTotalCurrencyOwned(), gm.diamondManager!.GetTotalCurrencyOwned());

    // grants a reward, lets the loop run on for `seconds`, ends it there; returns what the next launch shows
    // (after a few more seconds, so a second payment would have arrived) and what the reward was
    static ((long Coins, long Gems) Before, (long Coins, long Gems) After, (long Coins, long Gems) Reward) CrashAfter(
        float seconds, Func<GameTestHost, (long, long)> grant, Action? seed = null, Action<GameTestHost>? beforeEnd = null, Action<GameTestHost>? afterRelaunch = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sinkhole-crash-" + Guid.NewGuid().ToString("N"));
        try
        {
            (long, long) before, reward;
            using (var t = Launch(dir, seed))
            {
                before = Balance(t.Gm!);
                reward = grant(t);
                t.Host.RunSeconds(seconds);
                beforeEnd?.Invoke(t);
            } // the loop ends here: no quit, no scene teardown
            using var again = Launch(dir);
            afterRelaunch?.Invoke(again);
            again.Host.RunSeconds(10f);
            return (before, Balance(again.Gm!), reward);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static void AssertPaidOnce(((long Coins, long Gems) Before, (long Coins, long Gems) After, (long Coins, long Gems) Reward) r)
    {
        Assert.True(r.Reward.Coins + r.Reward.Gems > 0, "the case should grant something");
        Assert.Equal((r.Before.Coins + r.Reward.Coins, r.Before.Gems + r.Reward.Gems), r.After);
    }

    [Fact]
    public void Closed_a_tenth_of_a_second_after_a_daily_claim()
    {
        var r = CrashAfter(0.1f, t =>
        {
            var daily = t.Gm!.dailyRewardHandler!;
            int due = daily.DueIndex;
            Assert.True(due >= 0);
            var reward = daily._rewardItems[due].CurrentReward;
            daily.ClaimButtonClicked();
            // mid-flight: the counter still shows the old balance, the saved one has the reward
            Assert.Equal(t.Gm.coinManager!.GetTotalCurrencyOwned() - (reward.rewardType == RewardType.Coins ? reward.rewardAmount : 0), t.Gm.coinManager.ShownBalance);
            return reward.rewardType == RewardType.Coins ? (reward.rewardAmount, 0) : (0, reward.rewardAmount);
        }, afterRelaunch: t => Assert.Equal(-1, t.Gm!.dailyRewardHandler!.DueIndex)); // and it is not due again
        AssertPaidOnce(r);
    }

    [Fact]
    public void Closed_a_tenth_of_a_second_after_a_chest_pick()
    {
        var r = CrashAfter(0.1f, t =>
        {
            var chest = t.Gm!.chestRewardHandler!;
            chest._rewardList = new[] { new RewardData(RewardType.Coins, 70), new RewardData(RewardType.Gems, 5), new RewardData(RewardType.Coins, 90) };
            chest.ShowChestRewardPanel();
            t.Host.RunSeconds(0.3f);
            Assert.True(chest.IsPanelOpen);
            var first = chest._rewardList[0];
            chest._chestRewardItems[1].button!.Click();
            return first.rewardType == RewardType.Coins ? (first.rewardAmount, 0) : (0, first.rewardAmount);
        }, seed: () => SaveManager.SaveInt(Keys, 3), afterRelaunch: _ => Assert.Equal(2, SaveManager.LoadInt(Keys)));
        AssertPaidOnce(r);
    }

    [Fact]
    public void Closed_during_the_wheels_turn()
    {
        var r = CrashAfter(3f, t =>
        {
            var wheel = t.Gm!.fortuneWheel!;
            t.Host.RunSeconds(0.1f);
            Assert.True(wheel.SpinReady);
            wheel.Spin();
            var piece = wheel.wheelPieces[wheel.LastPickedIndex];
            return piece.rewardType == RewardType.Coins ? (piece.Amount, 0) : piece.rewardType == RewardType.Gems ? (0, piece.Amount) : (0, 0);
        }, beforeEnd: t => Assert.True(t.Gm!.fortuneWheel!.IsSpinning),
           afterRelaunch: t => { t.Host.RunSeconds(0.1f); Assert.False(t.Gm!.fortuneWheel!.SpinReady); }); // the day's spin is used
        AssertPaidOnce(r);
    }

    [Fact]
    public void Closed_during_the_multipliers_coin_flight()
    {
        var r = CrashAfter(0.8f, t =>
        {
            var rm = t.Gm!.winPanel!.rewardMultiplier!;
            rm.baseCoinsEarned = 400;
            rm.multiplierValue = 2f;
            rm.isSuperMultiplierActive = true;
            rm.RVCallback();
            return (800, 1); // the multiplied coins and the super bar's gem
        }, beforeEnd: t => Assert.Contains(t.Gm!.coinManager!.LastSpawned, o => !o.IsDestroyed)); // coins still in the air
        AssertPaidOnce(r);
    }
}
