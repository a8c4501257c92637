using Sinkhole.Game.Economy;
using Sinkhole.Game.Rewards;

namespace Sinkhole.Game.Flow;

// The end screen, its fail-mode twin and the hole-skin shop the end screen fills up.
public sealed partial class GameManager
{
    /// <summary>The end screen every outcome is shown on (win mode).</summary>
    public EndScreen? winPanel;
    /// <summary>The fail-mode end screen ("TRY AGAIN!", pays by itself).</summary>
    public EndScreen? losePanel;
    /// <summary>The hole-skin shop.</summary>
    public ShopManager? shopManager;

    /// <summary>Currency name of coins in resource events.</summary>
    public const string KEY_COINS = "Coins";
    /// <summary>Currency name of gems in resource events.</summary>
    public const string KEY_DIAMONDS = "Diamonds";
}
