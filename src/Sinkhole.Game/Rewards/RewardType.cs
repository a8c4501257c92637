namespace Sinkhole.Game.Rewards;

/// <summary>What a chest, a daily card or a wheel sector gives (stored as its number).</summary>
public enum RewardType
{
    /// <summary>Coins into the coin wallet.</summary>
    Coins = 0,
    /// <summary>Gems into the gem wallet.</summary>
    Gems = 1,
    /// <summary>A hole skin; the amount is the skin's shop index.</summary>
    Skin = 2,
    /// <summary>A hole skin to try; the amount is the skin's shop index.</summary>
    SkinTrial = 3,
}
