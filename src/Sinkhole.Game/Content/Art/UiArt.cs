/*
 * Builds the shared interface sprites on first access and keeps them in static fields. Plain
 * shapes go through Paint, which takes only a coverage function and makes white pixels, leaving
 * the colour to whoever shows the sprite; the coin and the gem call PaintRgba because they carry
 * their own colours. InlineIcons gathers four sprites into a set and has Tinted make a yellow copy
 * of the bolt for it.
 */
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using static Sinkhole.Game.Content.Art.ShapeMath;

namespace Sinkhole.Game.Content.Art;

/// <summary>
/// The game's UI artwork, drawn procedurally once (anti-aliased shapes in white so images tint them):
/// circles, rings, rounded cards, the hand cursor, coin, gem and video icons.
/// </summary>
public static class UiArt
{
    /// <summary>
    /// Null until the matching property is first read. Threads that race there may each run the
    /// factory, but EnsureInitialized publishes one sprite and returns it to all of them.
    /// </summary>
    static Sprite? _circle, _ring, _card, _pill, _hand, _coin, _gem, _video, _glow, _lock, _gear, _restart, _zoom, _bolt;

    public static Sprite Circle => LazyInitializer.EnsureInitialized(ref _circle, () => Paint("circle", 128, 128, (x, y) => Disc(x, y, 64, 64, 62)));
    public static Sprite Ring => LazyInitializer.EnsureInitialized(ref _ring, () => Paint("ring", 128, 128, (x, y) => MathF.Min(Disc(x, y, 64, 64, 62), 1f - Disc(x, y, 64, 64, 50))));
    public static Sprite Card => LazyInitializer.EnsureInitialized(ref _card, () => Paint("card", 96, 96, (x, y) => RoundRect(x, y, 2, 2, 92, 92, 26)));
    public static Sprite Pill => LazyInitializer.EnsureInitialized(ref _pill, () => Paint("pill", 160, 64, (x, y) => RoundRect(x, y, 1, 1, 158, 62, 31)));
    public static Sprite Glow => LazyInitializer.EnsureInitialized(ref _glow, () => Paint("glow", 128, 128, (x, y) =>
    {
        // Squared fall-off: 1 at the centre, 0.25 at 32 pixels and 0 at 64, so the glow has faded
        // out by the sprite's border.
        float d = MathF.Sqrt((x - 64) * (x - 64) + (y - 64) * (y - 64)) / 64f;
        return Math.Clamp(1f - d, 0f, 1f) * Math.Clamp(1f - d, 0f, 1f);
    }));

    /// <summary>A pointing hand: palm, index finger up, thumb to the side.</summary>
    public static Sprite Hand => LazyInitializer.EnsureInitialized(ref _hand, () => Paint("hand", 128, 128, (x, y) =>
        Max(RoundRect(x, y, 34, 56, 60, 62, 18),       // palm
            RoundRect(x, y, 52, 6, 20, 70, 10),        // index finger
            RoundRect(x, y, 20, 60, 22, 40, 10),       // thumb
            RoundRect(x, y, 72, 46, 18, 36, 9),        // middle finger knuckle
            RoundRect(x, y, 86, 52, 16, 34, 8))));      // ring finger knuckle

    /// <summary>A coin: disc with an inner ring (the tint colours it gold).</summary>
    public static Sprite Coin => LazyInitializer.EnsureInitialized(ref _coin, () => PaintRgba("coin", 96, 96, (x, y) =>
    {
        float outer = Disc(x, y, 48, 48, 46);
        // The difference of the two discs is a band between radii 30 and 34. There shade rises
        // from 0.82 to 1, which lifts green from 0.67 to 0.82.
        float inner = Disc(x, y, 48, 48, 34) - Disc(x, y, 48, 48, 30);
        float shade = 0.82f + 0.18f * Math.Clamp(inner, 0f, 1f);
        return (1f, 0.82f * shade, 0.18f * shade, outer);
    }));

    /// <summary>A cut gem: a diamond shape with facets.</summary>
    public static Sprite Gem => LazyInitializer.EnsureInitialized(ref _gem, () => PaintRgba("gem", 96, 96, (x, y) =>
    {
        // Half the width grows from 20 at y = 14 to 39.8 near y = 36, where the lower part takes
        // over at 40 and narrows to nothing near y = 89. The y - 12 factor softens the flat top.
        float top = y < 36 ? Math.Clamp(1f - (MathF.Abs(x - 48) - (20 + (y - 14) * 0.9f)), 0f, 1f) * Math.Clamp(y - 12, 0f, 1f) : 0f;
        float bottom = y >= 36 ? Math.Clamp(1f - (MathF.Abs(x - 48) - (40 - (y - 36) * 0.75f)), 0f, 1f) : 0f;
        float a = Math.Clamp(top + bottom, 0f, 1f);
        float facet = (y < 36) ? 1f : (x < 48 ? 0.8f : 0.65f);
        return (0.35f * facet + 0.2f, 0.85f * facet, 1f * facet, a);
    }));

    /// <summary>A video camera: body and lens, for buttons that need a rewarded video.</summary>
    public static Sprite Video => LazyInitializer.EnsureInitialized(ref _video, () => Paint("video", 96, 64, (x, y) =>
        Max(RoundRect(x, y, 4, 10, 60, 44, 10), Triangle(x, y, 62, 32, 92, 12, 92, 52))));

    /// <summary>
    /// The shackle is a ring cut off at y = 44; the body starts at 42 and hides the cut.
    /// </summary>
    public static Sprite Lock => LazyInitializer.EnsureInitialized(ref _lock, () => Paint("lock", 96, 96, (x, y) =>
        Max(RoundRect(x, y, 20, 42, 56, 46, 10), MathF.Min(Disc(x, y, 48, 40, 24), 1f - Disc(x, y, 48, 40, 14)) * (y < 44 ? 1f : 0f))));

    public static Sprite Gear => LazyInitializer.EnsureInitialized(ref _gear, () => Paint("gear", 96, 96, (x, y) =>
    {
        float dx = x - 48, dy = y - 48;
        float a = MathF.Atan2(dy, dx);
        // The sine is positive eight times per turn, which gives eight teeth of radius 42 with
        // gaps at 26 between them.
        float r = 34 + 8 * MathF.Sign(MathF.Sin(a * 8));
        float d = MathF.Sqrt(dx * dx + dy * dy);
        return Math.Clamp(r - d, 0f, 1f) * Math.Clamp(d - 13, 0f, 1f);
    }));

    public static Sprite Restart => LazyInitializer.EnsureInitialized(ref _restart, () => Paint("restart", 96, 96, (x, y) =>
    {
        float ring = MathF.Min(Disc(x, y, 48, 48, 36), 1f - Disc(x, y, 48, 48, 25));
        // Opens the ring from the right up to a little past the diagonal. Only the ring is
        // multiplied by gap, so the arrowhead at the opening stays whole.
        float gap = (x > 48 && y < 48 && x - 48 > 48 - y - 6) ? 0f : 1f;
        return Max(ring * gap, Triangle(x, y, 60, 4, 86, 24, 58, 36));
    }));

    public static Sprite Zoom => LazyInitializer.EnsureInitialized(ref _zoom, () => Paint("zoom", 96, 96, (x, y) =>
        Max(MathF.Min(Disc(x, y, 40, 40, 30), 1f - Disc(x, y, 40, 40, 21)),
            Line(x, y, 60, 60, 86, 86, 8))));

    /// <summary>A lightning bolt (the power icon of "+power" texts).</summary>
    public static Sprite Bolt => LazyInitializer.EnsureInitialized(ref _bolt, () => Paint("bolt", 64, 96, (x, y) =>
        Max(Triangle(x, y, 40, 2, 10, 54, 36, 50), Triangle(x, y, 28, 94, 54, 42, 28, 46))));

    /// <summary>The inline icons of labels: 0 coin, 1 power bolt, 2 gem, 3 video.</summary>
    public static SpriteSet InlineIcons => LazyInitializer.EnsureInitialized(ref _icons, () => new SpriteSet("InlineIcons", new[] { Coin, Tinted("bolt-yellow", Bolt, new Color4(1f, 0.85f, 0.2f)), Gem, Video }));
    static SpriteSet? _icons;

    // ---- painting ----

    static Sprite Paint(string name, int w, int h, Func<float, float, float> alpha)
        => PaintRgba(name, w, h, (x, y) => (1f, 1f, 1f, alpha(x, y)));

    static Sprite Tinted(string name, Sprite source, Color4 tint)
    {
        var t = source.Texture;
        return Sprite.Painted(name, t.Width, t.Height, () =>
        {
            // The source sprite is shared, so the tint goes onto a copy; writing in place would
            // colour the white bolt as well.
            var px = (byte[])t.Rgba.Clone();
            for (int i = 0; i < px.Length; i += 4)
            {
                // Alpha is left alone, and a tint within 0..1 keeps each channel at or below it,
                // as premultiplied pixels need. With the bolt's tint, opaque white becomes 255,
                // 216, 51.
                px[i] = (byte)(px[i] * tint.R);
                px[i + 1] = (byte)(px[i + 1] * tint.G);
                px[i + 2] = (byte)(px[i + 2] * tint.B);
            }
            return px;
        });
    }

}
