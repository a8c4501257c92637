/*
 * Checks the treasure chest from collecting keys to paying rewards, on a MetaRig whose save is
 * seeded with a key count before the chest starts. Keys are stored and spent at once, while the
 * slots, the flying key and the panel follow over later frames. That is why the tests read the
 * save right after a call but run the loop before they look at the visuals.
 */
using System.Numerics;
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Meta;

public class TreasureChestTests
{
    /// <summary>
    /// Save entry for the number of keys held, which the tests seed and read directly.
    /// </summary>
    const string Keys = "RewardChestCollectedKey";

    [Fact]
    public void A_key_fills_the_next_slot_once_per_attempt_and_never_past_three()
    {
        using var rig = new MetaRig(() => SaveManager.SaveInt(Keys, 2));
        var chest = rig.Parts.Chest;
        Assert.Equal(new[] { true, true, false }, chest._chestKeysWhileCollectingKeys.Select(k => k.HasKey));

        chest.CollectKey(Vector3.Zero);
        chest.CollectKey(Vector3.Zero); // a second key in the same attempt is ignored
        // No frame has run yet, so the count is stored before the key's flight begins.
        Assert.Equal(3, SaveManager.LoadInt(Keys));
        // The panel is held back while the key is still on its way to the slot.
        Assert.False(chest.canOpenPanel);
        rig.Run(1.5f);
        Assert.True(chest._chestKeysWhileCollectingKeys[2].HasKey);
        Assert.True(chest._visualKeyHolder!.SceneObject.ActiveSelf);
        rig.Run(2f);
        Assert.False(chest._visualKeyHolder.SceneObject.ActiveSelf); // slid away

        // Clearing the flag stands for a new attempt. The key is then no longer ignored as a
        // second one, so only the limit of three can keep the count unchanged.
        chest._keyCollected = false;
        chest.CollectKey(Vector3.Zero);
        Assert.Equal(3, SaveManager.LoadInt(Keys));
    }

    [Fact]
    public void Too_few_keys_keep_the_panel_shut()
    {
        using var rig = new MetaRig(() => SaveManager.SaveInt(Keys, 2));
        rig.Parts.Chest.ShowChestRewardPanel();
        rig.Run(0.5f);
        Assert.False(rig.Parts.Chest.IsPanelOpen);
    }

    [Fact]
    public void Three_keys_open_three_chests_that_pay_the_shuffled_list_then_the_panel_closes()
    {
        using var rig = new MetaRig(() => SaveManager.SaveInt(Keys, 3));
        var chest = rig.Parts.Chest;
        chest._rewardList = new[] { new RewardData(RewardType.Coins, 30), new RewardData(RewardType.Gems, 4), new RewardData(RewardType.Skin, 2) };
        Assert.True(chest.AreAllKeysCollected());
        chest.ShowChestRewardPanel();
        rig.Run(0.3f);
        Assert.True(chest.IsPanelOpen);
        // Copied after opening, because opening shuffles the list and a copy taken earlier could
        // have another order.
        var order = chest._rewardList.ToArray();

        for (int i = 0; i < 3; i++)
        {
            chest._chestRewardItems[i].button!.Click();
            Assert.Same(order[i], chest._chestRewardItems[i].rewardData);
            Assert.False(chest._chestRewardItems[i].button!.Interactable);
            Assert.False(chest._closeButton!.ActiveSelf);
            // Each click spends its key at once, leaving 2, 1 and then 0.
            Assert.Equal(2 - i, SaveManager.LoadInt(Keys));
            // Gives each chest time to finish before the next is clicked.
            rig.Run(1.1f);
        }
        chest.GiveRewardOnClick(0); // nothing left to pick
        rig.Run(1f);

        Assert.False(chest.IsPanelOpen);
        Assert.Equal(0, SaveManager.LoadInt(Keys));
        Assert.Equal(30, rig.Coins._currencyOwned);
        Assert.Equal(4, rig.Gems._currencyOwned); // the skin entry shows on its chest but pays nothing
        Assert.All(chest._chestKeysWhileCollectingRewards, k => Assert.False(k.HasKey));
    }

    [Fact]
    public void A_reward_list_shorter_than_the_keys_starts_over_and_an_empty_one_keeps_the_chest_shut()
    {
        using var rig = new MetaRig(() => SaveManager.SaveInt(Keys, 3));
        var chest = rig.Parts.Chest;
        // With nothing to give, the panel must refuse to open even though all three keys are held.
        chest._rewardList = Array.Empty<RewardData>();
        chest.ShowChestRewardPanel();
        rig.Run(0.3f);
        Assert.False(chest.IsPanelOpen);
        Assert.Equal(3, SaveManager.LoadInt(Keys)); // nothing spent on empty chests

        chest._rewardList = new[] { new RewardData(RewardType.Coins, 25), new RewardData(RewardType.Coins, 40) };
        chest.ShowChestRewardPanel();
        rig.Run(0.3f);
        var order = chest._rewardList.ToArray();
        for (int i = 0; i < 3; i++)
        {
            chest._chestRewardItems[i].button!.Click();
            rig.Run(1.1f);
        }
        // The third pick goes past the end of two rewards and starts again at the first.
        Assert.Same(order[0], chest._chestRewardItems[2].rewardData);
        // The total depends on the shuffle: 25 + 40 + 25 = 90, or 40 + 25 + 40 = 105.
        Assert.Equal(order[0].rewardAmount * 2 + order[1].rewardAmount, rig.Coins._currencyOwned);
        Assert.Equal(0, SaveManager.LoadInt(Keys));
        rig.Run(0.5f);
        Assert.False(chest.IsPanelOpen);
    }

    [Fact]
    public void Never_more_keys_than_the_chest_needs_are_held_or_stored()
    {
        using var rig = new MetaRig(() => SaveManager.SaveInt(Keys, 7)); // a damaged or older save
        var chest = rig.Parts.Chest;
        // The stored 7 is cut to three when read.
        Assert.Equal(3, chest.GetCollectedKeys());
        chest.CollectKey(Vector3.Zero);
        chest.SaveCollectedKeys(4);
        // Neither another key nor a direct request to save 4 gets past the limit.
        Assert.Equal(3, SaveManager.LoadInt(Keys));
        Assert.All(chest._chestKeysWhileCollectingKeys, k => Assert.True(k.HasKey));
    }
}
