namespace Sinkhole.Game.Content.Models;

/// <summary>Coin items of bonus levels: they score coins instead of power. Names are used as-is in level files.</summary>
public enum BonusItemKind
{
    Coin,
    CoinStack,
    GoldBar,
    MoneyBag,
    Gem,
}
