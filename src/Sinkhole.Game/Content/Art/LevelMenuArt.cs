using Sinkhole.Engine.UI;
using static Sinkhole.Game.Content.Art.ShapeMath;

namespace Sinkhole.Game.Content.Art;

/// <summary>Artwork of the level menu: its home-screen icon, a grid of level tiles with a flag.</summary>
public static class LevelMenuArt
{
    static Sprite? _levels;

    /// <summary>Four rounded tiles, the last one gold.</summary>
    public static Sprite Levels => LazyInitializer.EnsureInitialized(ref _levels, () => PaintRgba("level-menu", 96, 96, (x, y) =>
    {
        float a = Max(RoundRect(x, y, 14, 14, 30, 30, 8), RoundRect(x, y, 52, 14, 30, 30, 8), RoundRect(x, y, 14, 52, 30, 30, 8));
        float gold = RoundRect(x, y, 52, 52, 30, 30, 8);
        return gold > a ? (1f, 0.82f, 0.2f, gold) : (1f, 1f, 1f, a);
    }));
}
