namespace Sinkhole.Engine.UI;

/// <summary>Small white shapes made in code (tint them): discs for the joystick and badges, rings for timers.</summary>
public static class UiSprites
{
    static Sprite? _disc, _ring;

    /// <summary>A smooth white disc.</summary>
    public static Sprite Disc => LazyInitializer.EnsureInitialized(ref _disc, () => Make("Disc", 128, 0f));
    /// <summary>A smooth white ring (inner radius 70 % of the outer).</summary>
    public static Sprite Ring => LazyInitializer.EnsureInitialized(ref _ring, () => Make("Ring", 128, 0.7f));

    /// <summary>A disc or ring of a size; <paramref name="inner"/> is the hole's share of the radius (0 for a disc).</summary>
    public static Sprite Make(string name, int size, float inner)
    {
        var px = new byte[size * size * 4];
        float r = size * 0.5f, ri = r * inner;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(r - d, 0f, 1f);
                if (inner > 0) a = MathF.Min(a, Math.Clamp(d - ri, 0f, 1f));
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        return Sprite.FromRgba(name, size, size, px);
    }
}
