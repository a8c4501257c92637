using Sinkhole.Engine.UI;
using static Sinkhole.Game.Content.Art.ShapeMath;

namespace Sinkhole.Game.Content.Art;

/// <summary>Icons of the two shops: the weapon shop's crosshair, the arrows of the single-item view and its toggle.</summary>
public static class ShopArt
{
    static Sprite? _crosshair, _left, _right, _cards, _single;

    static Sprite White(string name, int w, int h, Func<float, float, float> alpha) => PaintRgba(name, w, h, (x, y) => (1f, 1f, 1f, alpha(x, y)));

    /// <summary>A crosshair: a ring, four ticks and a centre dot.</summary>
    public static Sprite Crosshair => LazyInitializer.EnsureInitialized(ref _crosshair, () => White("crosshair", 96, 96, (x, y) =>
        MathF.Max(MathF.Max(MathF.Min(Disc(x, y, 48, 48, 34), 1f - Disc(x, y, 48, 48, 26)), Disc(x, y, 48, 48, 7)),
            MathF.Max(MathF.Max(Line(x, y, 48, 4, 48, 26, 4), Line(x, y, 48, 70, 48, 92, 4)),
                MathF.Max(Line(x, y, 4, 48, 26, 48, 4), Line(x, y, 70, 48, 92, 48, 4))))));

    /// <summary>A chevron pointing left.</summary>
    public static Sprite ArrowLeft => LazyInitializer.EnsureInitialized(ref _left, () => White("arrow-left", 64, 96, (x, y) =>
        MathF.Max(Line(x, y, 46, 12, 16, 48, 8), Line(x, y, 16, 48, 46, 84, 8))));

    /// <summary>A chevron pointing right.</summary>
    public static Sprite ArrowRight => LazyInitializer.EnsureInitialized(ref _right, () => White("arrow-right", 64, 96, (x, y) =>
        MathF.Max(Line(x, y, 18, 12, 48, 48, 8), Line(x, y, 48, 48, 18, 84, 8))));

    /// <summary>A grid of six cards (the card view).</summary>
    public static Sprite Cards => LazyInitializer.EnsureInitialized(ref _cards, () => White("cards", 96, 96, (x, y) =>
    {
        float a = 0f;
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 3; c++)
                a = MathF.Max(a, RoundRect(x, y, 8 + c * 28, 18 + r * 32, 24, 28, 5));
        return a;
    }));

    /// <summary>One big card between two small ones (the single-item view).</summary>
    public static Sprite Single => LazyInitializer.EnsureInitialized(ref _single, () => White("single", 96, 96, (x, y) =>
        MathF.Max(RoundRect(x, y, 26, 10, 44, 76, 8), MathF.Max(RoundRect(x, y, 4, 26, 16, 44, 5), RoundRect(x, y, 76, 26, 16, 44, 5)))));
}
