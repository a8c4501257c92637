using System.Text.Json.Serialization;

namespace Sinkhole.Game.Rewards;

/// <summary>One reward: its kind and its amount (for the skin kinds, the skin's shop index).</summary>
public sealed class RewardData
{
    /// <summary>The kind of reward.</summary>
    [JsonInclude] public RewardType rewardType;
    /// <summary>Coins or gems given, or the skin index.</summary>
    [JsonInclude] public int rewardAmount;

    /// <summary>An empty coin reward (for serialisers).</summary>
    public RewardData() { }

    /// <summary>A reward of <paramref name="amount"/> of <paramref name="type"/>.</summary>
    public RewardData(RewardType type, int amount)
    {
        rewardType = type;
        rewardAmount = amount;
    }

    /// <inheritdoc />
    public override string ToString() => rewardType + " " + rewardAmount;
}
