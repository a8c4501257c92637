/*
 * Checks the daily login cards by driving Init and ClaimButtonClicked by hand on a MetaRig. Init
 * reads the saved state and the rig's clock and leaves the claimable card in DueIndex, or -1 when
 * none is due. The rig's clock stands still while frames run, so the tests set rig.Now and call
 * Init again to see what a later visit would show.
 */
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Meta;

public class DailyRewardsTests
{
    [Fact]
    public void First_evaluation_makes_day_one_claimable_and_a_claim_pays_and_ticks_it()
    {
        using var rig = new MetaRig();
        var daily = rig.Parts.Daily;
        daily.Init(false);
        // Over a fresh save the first card, index 0, is due without any waiting time.
        Assert.Equal(0, daily.DueIndex);
        Assert.True(daily._newRewardAlert!.ActiveSelf);

        daily.ClaimButtonClicked();
        // The claim is given two simulated seconds before the balance is read.
        rig.Run(2f);
        Assert.Equal(100, rig.Coins._currencyOwned);
        Assert.Equal(1, SaveManager.LoadInt(DailyRewardsHandler.KEY_DAILY_LOGIN_COUNT));
        Assert.Equal(1, SaveManager.LoadInt(DailyRewardsHandler.KEY_TOTAL_LOGIN_COUNT));
        Assert.True(daily._rewardItems[0].IsCollected);
        Assert.Equal(-1, daily.DueIndex);
        Assert.False(daily._newRewardAlert.ActiveSelf);
    }

    // claimed day 1 at 20:00; what is due at a later (or earlier) clock reading
    [Theory]
    [InlineData(12.0, -1)]          // next morning: still the claimed state
    [InlineData(23.9, -1)]
    [InlineData(24.0, 1)]           // that evening: day 2
    [InlineData(240.0, 1)]          // away ten days: still day 2, not a later card
    [InlineData(-120.0, -1)]        // clock set back: nothing new
    public void Next_card_is_due_a_whole_day_after_the_last_claim(double hoursLater, int due)
    {
        using var rig = new MetaRig();
        var daily = rig.Parts.Daily;
        daily.Init(false);
        daily.ClaimButtonClicked();
        var claimedAt = rig.Now;

        // The claim was at 20:00, so 23.9 hours later is 19:54 the next day and still too early,
        // while exactly 24 hours already counts as due.
        rig.Now = claimedAt.AddHours(hoursLater);
        daily.Init(false);
        Assert.Equal(due, daily.DueIndex);
        Assert.Equal(due >= 0, daily._newRewardAlert!.ActiveSelf);
        Assert.Equal(due < 0, daily._claimedText!.ActiveSelf);
        Assert.True(daily._rewardItems[0].IsCollected);
        Assert.False(daily._rewardItems[1].IsCollected);
    }

    [Fact]
    public void After_the_last_card_the_cycle_restarts_with_skin_cards_on_their_alternates()
    {
        using var rig = new MetaRig();
        var daily = rig.Parts.Daily;
        daily.Init(false);
        // Each visit comes 25 hours after the last claim, safely past the 24-hour limit. The Init
        // at the end of the last turn is the one that wraps the cycle back to card 0.
        for (int day = 0; day < daily._rewardItems.Length; day++)
        {
            Assert.Equal(day, daily.DueIndex);
            daily.ClaimButtonClicked();
            rig.Now = rig.Now.AddHours(25);
            daily.Init(false);
        }
        Assert.Equal(0, daily.DueIndex);
        // The fallback of -1 tells a stored zero from a missing entry.
        Assert.Equal(0, SaveManager.LoadInt(DailyRewardsHandler.KEY_DAILY_LOGIN_COUNT, -1));
        Assert.True(SaveManager.LoadBool(DailyRewardsHandler.KEY_HAS_RESET_REWARDS));
        Assert.DoesNotContain(daily._rewardItems, i => i.CurrentReward.rewardType == RewardType.Skin);
        // The fourth card now holds its alternate, 500 coins, compared by its text form.
        Assert.Equal(new RewardData(RewardType.Coins, 500).ToString(), daily._rewardItems[3].CurrentReward.ToString());
    }

    [Fact]
    public void A_skin_card_for_an_owned_skin_shows_and_pays_its_alternate()
    {
        using var rig = new MetaRig();
        var daily = rig.Parts.Daily;
        var shop = Sinkhole.Game.Economy.ShopManager.Create(new Engine.SceneObject("Shop").Transform);
        shop.EnsureLoaded();
        // Only the skin behind card 3 is unlocked, so card 6 must still offer its skin. The shop
        // is handed over before Init because the cards are checked right after it.
        shop.shopItems[3].data.isUnlocked = true;
        daily.shop = shop;
        daily.Init(false);
        Assert.Equal(RewardType.Coins, daily._rewardItems[3].CurrentReward.rewardType);
        Assert.Equal("+500", daily._rewardItems[3]._amountText!.Text);
        Assert.Equal(RewardType.Skin, daily._rewardItems[6].CurrentReward.rewardType);
    }
}
