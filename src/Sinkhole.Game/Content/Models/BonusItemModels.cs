using Sinkhole.Engine;
using static Sinkhole.Game.Content.Models.RecipeBuilder;

namespace Sinkhole.Game.Content.Models;

/// <summary>Recipes and default coin values of the bonus-level items.</summary>
public static class BonusItemModels
{
    static readonly Color4 Gold = Color4.Hex("#FFC928"), DeepGold = Color4.Hex("#E0A100"), Shine = Color4.Hex("#FFF3B0"),
        Sack = Color4.Hex("#B9855A"), Rope = Color4.Hex("#6D4C41"), Green = Color4.Hex("#2E7D32"),
        Gem = Color4.Hex("#E040FB"), GemLight = Color4.Hex("#F8BBFF");

    /// <summary>Template name of a bonus item model, e.g. "BonusItems/GoldBar".</summary>
    public static string TemplateName(BonusItemKind kind) => $"BonusItems/{kind}";

    /// <summary>The recipe of a bonus item.</summary>
    public static ModelRecipe Get(BonusItemKind kind) => Cache[kind];

    /// <summary>
    /// Coins a bonus item pays when a level file gives no value of its own: a whole bonus field pays about as
    /// much as a good run on a normal level does after its multiplier.
    /// </summary>
    public static int DefaultBonusScore(BonusItemKind kind) => kind switch
    {
        BonusItemKind.Coin => 2,
        BonusItemKind.CoinStack => 6,
        BonusItemKind.GoldBar => 12,
        BonusItemKind.MoneyBag => 25,
        BonusItemKind.Gem => 40,
        _ => 2,
    };

    /// <summary>Parses an item name as written in level files (case ignored).</summary>
    public static bool TryParse(string? name, out BonusItemKind kind)
    {
        kind = default;
        if (string.IsNullOrWhiteSpace(name) || int.TryParse(name, out _)) return false;
        return Enum.TryParse(name.Trim(), ignoreCase: true, out kind) && Enum.IsDefined(kind);
    }

    // after the colours: static fields initialise in order
    static readonly Dictionary<BonusItemKind, ModelRecipe> Cache = Enum.GetValues<BonusItemKind>().ToDictionary(k => k, Build);

    static ModelRecipe Build(BonusItemKind kind)
    {
        var b = new RecipeBuilder(TemplateName(kind));
        var collider = ColliderShape.Box;
        switch (kind)
        {
            case BonusItemKind.Coin:
                // standing on its edge so it reads as a coin from the slanted camera
                b.Cylinder(0.045f, 0.008f, P(0, 0.0225f, 0), Gold, new(90, 0, 0))
                 .Cylinder(0.032f, 0.009f, P(0, 0.0225f, 0), DeepGold, new(90, 0, 0))
                 .Box(0.006f, 0.018f, 0.0095f, P(0, 0.0225f, 0), Shine);
                break;
            case BonusItemKind.CoinStack:
                for (int i = 0; i < 5; i++)
                    b.Cylinder(0.045f, 0.008f, P(0.002f * (i % 2 == 0 ? 1 : -1), 0.004f + i * 0.0085f, 0.0015f * i), i % 2 == 0 ? Gold : DeepGold);
                break;
            case BonusItemKind.GoldBar:
                b.Box(0.07f, 0.022f, 0.035f, P(0, 0.011f, 0), DeepGold)
                 .Box(0.058f, 0.01f, 0.025f, P(0, 0.027f, 0), Gold)
                 .Box(0.03f, 0.002f, 0.01f, P(0, 0.033f, 0), Shine);
                break;
            case BonusItemKind.MoneyBag:
                b.Sphere(0.065f, 0.06f, 0.065f, P(0, 0.03f, 0), Sack)
                 .Cylinder(0.024f, 0.016f, P(0, 0.064f, 0), Sack)
                 .Torus(0.028f, 0.005f, P(0, 0.06f, 0), Rope)
                 .Sphere(0.034f, 0.014f, 0.034f, P(0, 0.076f, 0), Sack)
                 .Box(0.018f, 0.026f, 0.004f, P(0, 0.032f, 0.032f), Green);
                collider = ColliderShape.Sphere;
                break;
            case BonusItemKind.Gem:
                b.Cone(0.05f, 0.02f, P(0, 0.04f, 0), GemLight)
                 .Cone(0.05f, 0.03f, P(0, 0.015f, 0), Gem, new(180, 0, 0));
                collider = ColliderShape.Sphere;
                break;
        }
        return b.Build(collider);
    }
}
