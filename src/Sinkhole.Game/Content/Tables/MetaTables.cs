using Sinkhole.Engine;
using Sinkhole.Game.Rewards;

namespace Sinkhole.Game.Content.Tables;

/// <summary>
/// The reward tables of the home-screen extras: the daily cards (with the alternates given once a skin
/// is owned or the cycle has wrapped), the wheel's sectors with their weights, and the chest contents.
/// Every call returns fresh records, so a scene may shuffle or edit its copy.
/// </summary>
public static class MetaTables
{
    /// <summary>One daily card: its reward and the one given instead when that is not possible.</summary>
    public readonly record struct DailyCard(RewardData Reward, RewardData Alternate);

    /// <summary>One wheel sector as authored: caption, reward, amount, weight and colour.</summary>
    public readonly record struct WheelSector(string Label, RewardType Type, int Amount, float Chance, Color4 Color);

    /// <summary>The daily cards, day 1 first.</summary>
    public static DailyCard[] DailyRewards() => new[]
    {
        Card(RewardType.Coins, 100, RewardType.Coins, 100),
        Card(RewardType.Gems, 5, RewardType.Gems, 5),
        Card(RewardType.Coins, 250, RewardType.Coins, 250),
        Card(RewardType.Skin, 3, RewardType.Coins, 500),     // Forest
        Card(RewardType.Gems, 10, RewardType.Gems, 10),
        Card(RewardType.Coins, 750, RewardType.Coins, 750),
        Card(RewardType.Skin, 8, RewardType.Gems, 25),       // Zebra
    };

    /// <summary>The wheel's sectors, clockwise from the one under the pointer at rest.</summary>
    public static WheelSector[] WheelSectors() => new[]
    {
        new WheelSector("", RewardType.Coins, 50, 100, Color4.Hex("#FFB703")),
        new WheelSector("", RewardType.Gems, 2, 60, Color4.Hex("#3B8BEB")),
        new WheelSector("", RewardType.Coins, 100, 100, Color4.Hex("#FF6B6B")),
        new WheelSector("", RewardType.Gems, 5, 30, Color4.Hex("#8E5CF6")),
        new WheelSector("", RewardType.Coins, 250, 40, Color4.Hex("#2EC4B6")),
        new WheelSector("", RewardType.Gems, 10, 10, Color4.Hex("#FF9F1C")),
        new WheelSector("", RewardType.Coins, 500, 20, Color4.Hex("#3DCB5A")),
        new WheelSector("Jackpot", RewardType.Coins, 1000, 5, Color4.Hex("#EF476F")),
    };

    /// <summary>The chest contents: one per key, shuffled every time the chests are opened.</summary>
    public static RewardData[] ChestRewards() => new[]
    {
        new RewardData(RewardType.Coins, 200),
        new RewardData(RewardType.Coins, 400),
        new RewardData(RewardType.Gems, 10),
    };

    static DailyCard Card(RewardType type, int amount, RewardType altType, int altAmount)
        => new(new RewardData(type, amount), new RewardData(altType, altAmount));
}
