using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Rewards;

/// <summary>Pays coin and gem rewards of the home-screen extras: they fly from the screen centre into their counter.</summary>
public static class RewardGrant
{
    /// <summary>
    /// Flies a coin or gem reward into its wallet (the session controller's when none is given) and reports
    /// the resource event; skin kinds pay nothing here. Returns whether anything was paid.
    /// </summary>
    public static bool Pay(RewardData data, string itemType, CurrencyManager? coins = null, CurrencyManager? gems = null)
    {
        var gm = GameManager.gm;
        CurrencyManager? wallet = data.rewardType switch
        {
            RewardType.Coins => coins ?? gm?.coinManager,
            RewardType.Gems => gems ?? gm?.diamondManager,
            _ => null,
        };
        if (data.rewardType is RewardType.Skin or RewardType.SkinTrial) return false;
        if (data.rewardAmount <= 0) return false;
        if (wallet == null)
        {
            Log.Warning($"{itemType}: no {data.rewardType} wallet in this scene; {data.rewardAmount} not paid");
            return false;
        }
        wallet.SpawnCoins2D(Vector3.Zero, data.rewardAmount);
        gm?.TrackResourceEvent(ResourceFlow.Source, data.rewardType == RewardType.Coins ? GameManager.KEY_COINS : GameManager.KEY_DIAMONDS,
            data.rewardAmount, itemType, "Reward");
        return true;
    }
}
