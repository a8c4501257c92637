using System.Collections.Concurrent;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using static Sinkhole.Game.Content.Art.ShapeMath;

namespace Sinkhole.Game.Content.Art;

/// <summary>
/// Artwork of the home-screen extras, drawn procedurally once: the key, the treasure chest (closed and
/// open), the gift box of the daily rewards, the tick, the wheel's pointer and its sector disc.
/// </summary>
public static class MetaArt
{
    static Sprite? _key, _chest, _chestOpen, _gift, _tick, _pointer, _wheelIcon, _cross;
    static readonly ConcurrentDictionary<int, Sprite> _discs = new();

    static readonly (float, float, float) Wood = (0.62f, 0.36f, 0.16f), WoodDark = (0.45f, 0.25f, 0.1f), Gold = (1f, 0.8f, 0.2f);

    /// <summary>A golden key: ring bow, shaft and two teeth.</summary>
    public static Sprite Key => LazyInitializer.EnsureInitialized(ref _key, () => Paint("key", 96, 96, (x, y) =>
    {
        float bow = MathF.Min(ShapeMath.Disc(x, y, 30, 48, 22), 1f - ShapeMath.Disc(x, y, 30, 48, 11));
        float shaft = RoundRect(x, y, 46, 43, 44, 10, 4);
        float teeth = MathF.Max(RoundRect(x, y, 72, 50, 8, 18, 2), RoundRect(x, y, 82, 50, 8, 13, 2));
        float a = MathF.Max(bow, MathF.Max(shaft, teeth));
        return (1f, 0.78f, 0.18f, a);
    }));

    /// <summary>A closed wooden chest with a gold band and lock.</summary>
    public static Sprite Chest => LazyInitializer.EnsureInitialized(ref _chest, () => Paint("chest", 128, 112, (x, y) =>
    {
        float body = RoundRect(x, y, 8, 30, 112, 76, 12);
        float lid = RoundRect(x, y, 8, 8, 112, 34, 14);
        float band = RoundRect(x, y, 8, 38, 112, 8, 2);
        float lockPlate = RoundRect(x, y, 54, 30, 20, 26, 5);
        float a = MathF.Max(body, lid);
        var c = y < 40 ? Wood : WoodDark;
        if (band > 0.5f || lockPlate > 0.5f || MathF.Abs(x - 24) < 4 || MathF.Abs(x - 104) < 4) c = Gold;
        return (c.Item1, c.Item2, c.Item3, a);
    }));

    /// <summary>An open chest: the lid tipped back and a glow of gold inside.</summary>
    public static Sprite ChestOpen => LazyInitializer.EnsureInitialized(ref _chestOpen, () => Paint("chest-open", 128, 112, (x, y) =>
    {
        float body = RoundRect(x, y, 8, 48, 112, 58, 12);
        float lid = RoundRect(x, y, 14, 4, 100, 22, 10);
        float inside = RoundRect(x, y, 14, 28, 100, 26, 6);
        float a = MathF.Max(body, MathF.Max(lid, inside));
        var c = inside > 0.5f && body < 0.5f ? (1f, 0.92f, 0.5f) : y < 30 ? WoodDark : Wood;
        if (MathF.Abs(y - 60) < 4 && body > 0.5f) c = Gold;
        return (c.Item1, c.Item2, c.Item3, a);
    }));

    /// <summary>A gift box with a ribbon and bow (the daily rewards).</summary>
    public static Sprite Gift => LazyInitializer.EnsureInitialized(ref _gift, () => Paint("gift", 96, 96, (x, y) =>
    {
        float box = RoundRect(x, y, 14, 40, 68, 48, 8);
        float lid = RoundRect(x, y, 8, 28, 80, 16, 6);
        float bow = MathF.Max(ShapeMath.Disc(x, y, 38, 20, 10), ShapeMath.Disc(x, y, 58, 20, 10));
        float a = MathF.Max(box, MathF.Max(lid, bow));
        bool ribbon = MathF.Abs(x - 48) < 7 || bow > 0.5f;
        return ribbon ? (1f, 0.85f, 0.25f, a) : (0.95f, 0.3f, 0.42f, a);
    }));

    /// <summary>A check mark.</summary>
    public static Sprite Tick => LazyInitializer.EnsureInitialized(ref _tick, () => Paint("tick", 96, 96, (x, y) =>
    {
        float a = MathF.Max(Line(x, y, 20, 50, 40, 70, 8), Line(x, y, 40, 70, 78, 28, 8));
        return (1f, 1f, 1f, a);
    }));

    /// <summary>A cross (close buttons).</summary>
    public static Sprite Cross => LazyInitializer.EnsureInitialized(ref _cross, () => Paint("cross", 96, 96, (x, y) =>
        (1f, 1f, 1f, MathF.Max(Line(x, y, 26, 26, 70, 70, 8), Line(x, y, 70, 26, 26, 70, 8)))));

    /// <summary>The wheel's pointer: a red drop pointing down.</summary>
    public static Sprite Pointer => LazyInitializer.EnsureInitialized(ref _pointer, () => Paint("wheel-pointer", 96, 120, (x, y) =>
    {
        float a = MathF.Max(ShapeMath.Disc(x, y, 48, 36, 32), Triangle(x, y, 20, 50, 76, 50, 48, 116));
        float dot = ShapeMath.Disc(x, y, 48, 36, 12);
        return dot > 0.5f ? (1f, 1f, 1f, a) : (0.94f, 0.28f, 0.4f, a);
    }));

    /// <summary>A small wheel of eight coloured sectors (the wheel's home-screen button).</summary>
    public static Sprite WheelIcon => LazyInitializer.EnsureInitialized(ref _wheelIcon, () => Paint("wheel-icon", 96, 96, (x, y) =>
    {
        float dx = x - 48, dy = y - 48;
        float a = ShapeMath.Disc(x, y, 48, 48, 44);
        if (ShapeMath.Disc(x, y, 48, 48, 8) > 0.5f) return (1f, 1f, 1f, a);
        if (a > 0.5f && 1f - ShapeMath.Disc(x, y, 48, 48, 38) > 0.5f) return (1f, 0.82f, 0.25f, a);
        int s = (int)MathF.Floor(((MathF.Atan2(dx, -dy) * 180f / MathF.PI) + 360f) % 360f / 45f);
        var c = Sectors[s % Sectors.Length];
        return (c.R, c.G, c.B, a);
    }));

    static readonly Color4[] Sectors =
    {
        Color4.Hex("#FFB703"), Color4.Hex("#3B8BEB"), Color4.Hex("#FF6B6B"), Color4.Hex("#8E5CF6"),
        Color4.Hex("#2EC4B6"), Color4.Hex("#FF9F1C"), Color4.Hex("#3DCB5A"), Color4.Hex("#EF476F"),
    };

    /// <summary>
    /// The wheel's disc: <paramref name="colors"/>.Length sectors of <paramref name="pieceAngle"/> degrees
    /// clockwise, the first one centred at the top, inside a gold rim with studs.
    /// </summary>
    public static Sprite Disc(Color4[] colors, float pieceAngle)
    {
        int key = HashCode.Combine(colors.Length, pieceAngle, colors.Length > 0 ? colors[0].GetHashCode() : 0);
        if (_discs.TryGetValue(key, out var s)) return s;
        colors = (Color4[])colors.Clone(); // painted later, when first drawn
        const int size = 512;
        const float c = size / 2f, rim = 250f, inner = 228f;
        s = Paint("wheel-disc", size, size, (x, y) =>
        {
            float a = ShapeMath.Disc(x, y, c, c, rim);
            if (a <= 0f) return (0f, 0f, 0f, 0f);
            float dx = x - c, dy = y - c;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > inner)
            {
                // studs around the rim
                float ang = MathF.Atan2(dx, -dy);
                float step = MathF.PI * 2f / 24f;
                float k = MathF.Round(ang / step) * step;
                float stud = ShapeMath.Disc(x, y, c + MathF.Sin(k) * 239f, c - MathF.Cos(k) * 239f, 6f);
                return stud > 0.5f ? (1f, 1f, 0.9f, a) : (1f, 0.78f, 0.2f, a);
            }
            if (colors.Length == 0 || pieceAngle <= 0) return (0.9f, 0.9f, 0.9f, a);
            float deg = ((MathF.Atan2(dx, -dy) * 180f / MathF.PI) + 360f + pieceAngle / 2f) % 360f;
            int i = Math.Min(colors.Length - 1, (int)(deg / pieceAngle));
            var col = colors[i];
            float shade = 0.88f + 0.12f * (d / inner);
            return (col.R * shade, col.G * shade, col.B * shade, a);
        });
        return _discs.GetOrAdd(key, s);
    }

    // ---- painting (premultiplied, as the other UI art) ----

    static Sprite Paint(string name, int w, int h, Func<float, float, (float R, float G, float B, float A)> color)
        => PaintRgba(name, w, h, color);

}
