namespace Sinkhole.Game.Services;

/// <summary>The game's sound effects, each bound to one clip of <see cref="AudioManager"/>.</summary>
public enum AudioType
{
    /// <summary>An ordinary item falls into the hole.</summary>
    ItemCollect = 0,
    /// <summary>A bonus-level item falls into the hole.</summary>
    BonusItemCollect = 1,
    /// <summary>A flying coin reaches the wallet.</summary>
    Coin = 2,
    /// <summary>The timer upgrade is bought.</summary>
    Upgrade_Timer = 3,
    /// <summary>The power upgrade is bought.</summary>
    Upgrade_Power = 4,
    /// <summary>The size upgrade is bought.</summary>
    Upgrade_Size = 5,
    /// <summary>The extra-time powerup is taken.</summary>
    Powerup_Timer = 6,
    /// <summary>The magnet powerup is taken.</summary>
    Powerup_Magnet = 7,
    /// <summary>A weapon is unlocked.</summary>
    Unlock = 8,
    /// <summary>A level is won.</summary>
    Success = 9,
    /// <summary>The hole grows.</summary>
    SizeUp = 10,
}
