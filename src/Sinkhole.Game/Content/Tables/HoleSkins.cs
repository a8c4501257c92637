using Sinkhole.Engine;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Economy;

namespace Sinkhole.Game.Content.Tables;

/// <summary>
/// The game's hole skins in shop order. Skin 0 is the default everyone owns. Plays skins follow one
/// another: each one's bar starts on the play after the previous one unlocked, so the end screen always
/// has a next skin filling up for the first hundred plays. Names are the saved keys ("skin_lava"): never
/// rename one. Perks stay small (a few percent of power, a few seconds, a little speed) so a skin is a
/// treat, not a requirement.
/// </summary>
public static class HoleSkins
{
    static readonly HoleSkin[] _all =
    {
        // tab 0: common
        new("Classic", Color4.Hex("#F5F7FA"), Color4.Hex("#8E96A3"), 0, ShopItemType.LevelUnlockable, 0, 0, AlwaysUnlocked: true),
        new("Lava", Color4.Hex("#FF5A1F"), Color4.Hex("#FFD23F"), 0, ShopItemType.PlaysUnlockable, 5, 1)
            { Shape = RimShape.Flames, Motion = SkinMotion.Pulse, Perks = new(0, 5, 0, 0) },
        new("Ocean", Color4.Hex("#1E90FF"), Color4.Hex("#7FDBFF"), 0, ShopItemType.PlaysUnlockable, 12, 6)
            { Shape = RimShape.Waves, Motion = SkinMotion.Bob, Perks = new(0, 0, 2, 0) },
        new("Forest", Color4.Hex("#2ECC71"), Color4.Hex("#145A32"), 0, ShopItemType.LevelUnlockable, 10, 1)
            { Shape = RimShape.Leaves, Perks = new(0, 0, 0, 0.05f) },
        new("Candy", Color4.Hex("#FF6FB5"), Color4.Hex("#FFFFFF"), 0, ShopItemType.PlaysUnlockable, 22, 13)
            { Shape = RimShape.Stripes, Motion = SkinMotion.Spin, Perks = new(0, 5, 1, 0) },
        new("Desert", Color4.Hex("#E9C46A"), Color4.Hex("#A0522D"), 0, ShopItemType.LevelUnlockable, 20, 11)
            { Shape = RimShape.Studs, Perks = new(0, 0, 3, 0) },
        // tab 1: rare
        new("Galaxy", Color4.Hex("#6A0DAD"), Color4.Hex("#E0B0FF"), 1, ShopItemType.PlaysUnlockable, 35, 23)
            { Shape = RimShape.Stars, Motion = SkinMotion.Spin, Detail = Color4.Hex("#FFF3B0"), Perks = new(0, 8, 0, 0) },
        new("Neon", Color4.Hex("#39FF14"), Color4.Hex("#FF00E6"), 1, ShopItemType.CurrencyUnlockable, 50)
            { Shape = RimShape.DoubleRing, Motion = SkinMotion.Hue, Perks = new(0, 0, 0, 0.1f) },
        new("Zebra", Color4.Hex("#FFFFFF"), Color4.Hex("#111111"), 1, ShopItemType.RvUnlockable, 3)
            { Shape = RimShape.Stripes, Perks = new(0, 0, 3, 0) },
        new("Toxic", Color4.Hex("#B6FF00"), Color4.Hex("#3D5A00"), 1, ShopItemType.PlaysUnlockable, 50, 36)
            { Shape = RimShape.Bubbles, Motion = SkinMotion.Bob, Perks = new(0, 10, 0, 0) },
        new("Ice", Color4.Hex("#BDEFFF"), Color4.Hex("#3B8BEB"), 1, ShopItemType.RvUnlockable, 5)
            { Shape = RimShape.Crystals, Perks = new(0, 0, 4, 0.05f) },
        // tab 2: epic
        new("Gold", Color4.Hex("#FFC93C"), Color4.Hex("#B8860B"), 2, ShopItemType.CurrencyUnlockable, 150)
            { Shape = RimShape.Crown, Detail = Color4.Hex("#E63946"), Perks = new(0, 12, 0, 0) },
        new("Rainbow", Color4.Hex("#FF4D6D"), Color4.Hex("#3A86FF"), 2, ShopItemType.PlaysUnlockable, 75, 51)
            { Shape = RimShape.Stripes, Motion = SkinMotion.Hue, Detail = Color4.Hex("#FFD23F"), Perks = new(0, 8, 3, 0) },
        new("Hacker", Color4.Hex("#00FF66"), Color4.Hex("#002211"), 2, ShopItemType.CurrencyUnlockable, 300)
            { Shape = RimShape.Gear, Motion = SkinMotion.Spin, Perks = new(0, 15, 0, 0.1f) },
        new("Inferno", Color4.Hex("#B00020"), Color4.Hex("#FF9F1C"), 2, ShopItemType.PlaysUnlockable, 100, 76)
            { Shape = RimShape.Spikes, Motion = SkinMotion.Spin, Perks = new(0, 15, 5, 0) },
    };

    /// <summary>Every skin in shop order.</summary>
    public static IReadOnlyList<HoleSkin> All => _all;

    /// <summary>Number of shop tabs (common, rare, epic).</summary>
    public const int TabCount = 3;
}
