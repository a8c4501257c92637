using Sinkhole.Engine;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Rewards;

namespace Sinkhole.Game.Flow;

// The home-screen extras: the treasure chest and its keys, the daily rewards and the fortune wheel.
public sealed partial class GameManager
{
    /// <summary>The treasure chest and the keys held.</summary>
    public ChestRewardHandler? chestRewardHandler;
    /// <summary>The daily reward cards.</summary>
    public DailyRewardsHandler? dailyRewardHandler;
    /// <summary>The fortune wheel.</summary>
    public PickerWheel? fortuneWheel;
    /// <summary>The "new" badge of the chest button (all keys held).</summary>
    public SceneObject? chestRewardButtonNewTag;
    /// <summary>The home-screen daily rewards button.</summary>
    public SceneObject? dailyRewardButton;
    /// <summary>Panels of the extras, closed when play starts.</summary>
    public List<SceneObject> metaPanels = new();

    void PrepareDailyRewards()
    {
        // read here, after the start routine fetched the remote values: a key frequency of 0 turns the chest off
        ChestAvailable = chestRewardHandler != null && (ABTest.instance?.treasure_chest_key_frequency ?? 0) != 0;
        dailyRewardHandler?.Init(false);
        dailyRewardButton?.SetActive(dailyRewardHandler != null);
        chestRewardHandler?.RefreshKeyRow();
        chestRewardButtonNewTag?.SetActive(chestRewardHandler?.AreAllKeysCollected() ?? false);
    }

    void CloseHomeScreenExtras()
    {
        if (chestRewardHandler != null) chestRewardHandler.canOpenPanel = false;
        dailyRewardButton?.SetActive(false);
        foreach (var p in metaPanels) p.SetActive(false);
    }
}
