using Sinkhole.Game.RemoteAds;

namespace Sinkhole.Game.Content.Tables;

/// <summary>The coin rewards of the levels as the scene sets them.</summary>
public static class LevelRewards
{
    /// <summary>Fallback coin reward by level index − 1, used when the reward text does not parse.</summary>
    public static readonly int[] RewardsList =
        { 800, 1000, 1200, 1200, 1300, 1400, 1500, 2000, 2250, 2500, 2700, 2900, 3100, 3300, 3500, 3700, 3900, 4100, 4300, 4500, 4700 };

    /// <summary>Coins of the tutorial level before its multiplier: enough for a first upgrade or two.</summary>
    public const int Level0Reward = 300;

    /// <summary>Multiplier of the tutorial reward.</summary>
    public const float Level0Multiplier = 1f;

    /// <summary>The reward text the scene gives the A/B values (the same list in its JSON form).</summary>
    public const string LevelwiseRewardsText = DVR.DefaultLevelwiseRewards;
}
