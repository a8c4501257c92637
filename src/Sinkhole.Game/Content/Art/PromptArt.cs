using System.Numerics;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Content.Art;

/// <summary>Icons of the rating and connectivity popups, painted once (white, tinted by the image colour).</summary>
public static class PromptArt
{
    static Sprite? _star, _wifi;

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star => LazyInitializer.EnsureInitialized(ref _star, () => Paint("prompt-star", 128, 128, InStar));

    /// <summary>The wireless sign: three arcs over a dot, crossed out by a bar.</summary>
    public static Sprite NoWifi => LazyInitializer.EnsureInitialized(ref _wifi, () => Paint("prompt-nowifi", 128, 128, InNoWifi));

    static bool InStar(float x, float y)
    {
        // even-odd test against the ten corners of the star
        var c = new Vector2(64, 68);
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 62f : 26f;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            if ((pts[i].Y > y) != (pts[j].Y > y) && x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside;
    }

    static bool InNoWifi(float x, float y)
    {
        var c = new Vector2(64, 100);
        var d = new Vector2(x, y) - c;
        float r = d.Length();
        if (r < 10) return true;
        // arcs within 45° either side of straight up
        bool upward = d.Y < 0 && MathF.Abs(d.X) <= -d.Y;
        if (upward && ((r > 26 && r < 38) || (r > 50 && r < 62) || (r > 74 && r < 86))) return true;
        // the bar from top-left to bottom-right
        float dist = MathF.Abs((x - 16) - (y - 16)) / MathF.Sqrt(2);
        return dist < 7 && x > 14 && x < 114;
    }

    // 4 × 4 samples per pixel for soft edges
    static Sprite Paint(string name, int w, int h, Func<float, float, bool> inside)
    {
        return Sprite.Painted(name, w, h, () =>
        {
            var px = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int hits = 0;
                    for (int sy = 0; sy < 4; sy++)
                        for (int sx = 0; sx < 4; sx++)
                            if (inside(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f)) hits++;
                    int i = (y * w + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = 255;
                    px[i + 3] = (byte)(hits * 255 / 16);
                }
            return px;
        });
    }
}
