using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Economy;

/// <summary>The three powerup icons, painted once in white so images tint them: a clock, a magnet and speed chevrons.</summary>
public static class PowerupIcons
{
    static Sprite? _clock, _magnet, _speed;

    /// <summary>Extra time.</summary>
    public static Sprite Clock => LazyInitializer.EnsureInitialized(ref _clock, () => Paint("powerup-clock", 96, (x, y) =>
    {
        float d = Dist(x, y, 48, 50);
        float ring = Smooth(40 - d) * Smooth(d - 31);
        float hands = MathF.Max(Bar(x, y, 48, 50, 48, 24, 4), Bar(x, y, 48, 50, 66, 50, 4));
        float knob = Smooth(8 - Dist(x, y, 48, 6)) + Smooth(6 - MathF.Abs(x - 48)) * Smooth(12 - y) * Smooth(y - 4);
        return MathF.Max(ring, MathF.Max(hands, MathF.Min(1f, knob)));
    }));

    /// <summary>Magnet.</summary>
    public static Sprite Magnet => LazyInitializer.EnsureInitialized(ref _magnet, () => Paint("powerup-magnet", 96, (x, y) =>
    {
        // a U: the lower half of a thick ring plus two straight legs
        float d = Dist(x, y, 48, 52);
        float arc = y >= 52 ? Smooth(36 - d) * Smooth(d - 16) : 0f;
        float legs = y < 52 && y > 10 ? MathF.Max(Smooth(10 - MathF.Abs(x - 22)), Smooth(10 - MathF.Abs(x - 74))) : 0f;
        // the tips are lighter so the shape reads as a magnet
        float tips = y < 24 ? 0.55f : 1f;
        return MathF.Max(arc, legs * tips);
    }));

    /// <summary>Speed.</summary>
    public static Sprite Speed => LazyInitializer.EnsureInitialized(ref _speed, () => Paint("powerup-speed", 96, (x, y) =>
        MathF.Max(Chevron(x, y, 30), Chevron(x, y, 58))));

    static float Chevron(float x, float y, float tip)
    {
        // a ">" of thickness 11 pointing right with its tip at (tip + 18, 48)
        float dy = MathF.Abs(y - 48);
        float along = x - (tip + 18 - dy * 0.8f);
        return Smooth(6 - MathF.Abs(along + 5)) * Smooth(34 - dy);
    }

    static float Bar(float x, float y, float ax, float ay, float bx, float by, float half)
    {
        float vx = bx - ax, vy = by - ay, wx = x - ax, wy = y - ay;
        float t = Math.Clamp((wx * vx + wy * vy) / (vx * vx + vy * vy), 0f, 1f);
        return Smooth(half - Dist(x, y, ax + t * vx, ay + t * vy));
    }

    static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    static float Smooth(float v) => Math.Clamp(v + 0.5f, 0f, 1f);

    static Sprite Paint(string name, int size, Func<float, float, float> alpha)
    {
        return Sprite.Painted(name, size, size, () =>
        {
            var px = new byte[size * size * 4];
            for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                byte a = (byte)(Math.Clamp(alpha(x + 0.5f, y + 0.5f), 0f, 1f) * 255f);
                int i = (y * size + x) * 4;
                // premultiplied white
                px[i] = px[i + 1] = px[i + 2] = px[i + 3] = a;
            }
            return px;
        });
    }
}
