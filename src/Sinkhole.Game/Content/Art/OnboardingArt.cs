using Sinkhole.Engine.UI;
using static Sinkhole.Game.Content.Art.ShapeMath;

namespace Sinkhole.Game.Content.Art;

/// <summary>Art of the guides for new players: the arrow towards a weapon and the progress bar's star (white, tinted by images).</summary>
public static class OnboardingArt
{
    static Sprite? _arrow, _star;

    /// <summary>A fat arrow pointing up.</summary>
    public static Sprite Arrow => LazyInitializer.EnsureInitialized(ref _arrow, () => PaintRgba("guide-arrow", 96, 96, (x, y) =>
        (1f, 1f, 1f, Max(Triangle(x, y, 48, 4, 88, 52, 8, 52), RoundRect(x, y, 32, 44, 32, 48, 8)))));

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star => LazyInitializer.EnsureInitialized(ref _star, () => PaintRgba("star", 96, 96, (x, y) =>
    {
        const float cx = 48, cy = 51, outer = 46, inner = 19;
        float a = 0;
        for (int i = 0; i < 5; i++)
        {
            float t0 = (-90 + i * 72) * MathF.PI / 180f, t1 = t0 + 36 * MathF.PI / 180f, t2 = t0 + 72 * MathF.PI / 180f;
            float ox = cx + outer * MathF.Cos(t0), oy = cy + outer * MathF.Sin(t0);
            float ix = cx + inner * MathF.Cos(t1), iy = cy + inner * MathF.Sin(t1);
            float nx = cx + outer * MathF.Cos(t2), ny = cy + outer * MathF.Sin(t2);
            a = Max(a, Triangle(x, y, cx, cy, ox, oy, ix, iy), Triangle(x, y, cx, cy, ix, iy, nx, ny));
        }
        return (1f, 1f, 1f, a);
    }));
}
