namespace Sinkhole.Game.Flow;

/// <summary>The reward table text {"rewardsList": [...]}: one coin reward per level index, from index 1.</summary>
public sealed class LevelRewardData
{
    /// <summary>Coin reward by level index − 1.</summary>
    public int[]? rewardsList { get; set; }
}
