using Sinkhole.Engine;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Economy;

namespace Sinkhole.Game.Content.Tables;

/// <summary>
/// One hole skin as authored: its name (also the "HoleSkins/" model name), the rim colour and the accent
/// used by its icon and model, the shop tab it sits on and its unlock record.
/// </summary>
/// <param name="Name">Display and model name.</param>
/// <param name="Rim">Colour of the hole's rim ring.</param>
/// <param name="Accent">Second colour (inner ring of the icon, stripes of the model).</param>
/// <param name="TabIndex">Shop tab.</param>
/// <param name="Type">How it unlocks.</param>
/// <param name="Value">Level, gem price, videos or plays, by <paramref name="Type"/>.</param>
/// <param name="StartsFrom">First level or play of its progress bar (level and plays types).</param>
/// <param name="AlwaysUnlocked">Available to every player without being unlocked.</param>
public sealed record HoleSkin(string Name, Color4 Rim, Color4 Accent, int TabIndex, ShopItemType Type, int Value, int StartsFrom = 0, bool AlwaysUnlocked = false)
{
    /// <summary>Version of the authoring record; raise it to re-apply changed values to locked saved records.</summary>
    public float Version { get; init; } = 1f;

    /// <summary>What stands on the rim (the model's silhouette).</summary>
    public RimShape Shape { get; init; }

    /// <summary>How the model moves.</summary>
    public SkinMotion Motion { get; init; }

    /// <summary>Bonuses while the skin is worn.</summary>
    public SkinPerks Perks { get; init; }

    /// <summary>Third colour (jewels, stars, the last stripe); the accent when unset.</summary>
    public Color4? Detail { get; init; }

    /// <summary>A fresh authoring record of this skin.</summary>
    public ShopItemData CreateData() => new()
    {
        itemType = Type,
        isUnlocked = AlwaysUnlocked,
        UID = "skin_" + Name.ToLowerInvariant().Replace(' ', '_'),
        unlocksAtLevel = Type == ShopItemType.LevelUnlockable ? Value : 0,
        unlockStartsFromLevel = Type == ShopItemType.LevelUnlockable ? StartsFrom : 0,
        unlockCost = Type == ShopItemType.CurrencyUnlockable ? Value : 0,
        RVsNeededToUnlock = Type == ShopItemType.RvUnlockable ? Value : 0,
        playsToUnlock = Type == ShopItemType.PlaysUnlockable ? Value : 0,
        unlockStartsFromPlay = Type == ShopItemType.PlaysUnlockable ? StartsFrom : 0,
        version = Version,
    };
}
