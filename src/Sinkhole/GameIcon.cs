using System.Numerics;
using Raylib_cs;

namespace Sinkhole;

/// <summary>
/// The game's icon, drawn in code: a round patch of grass with the dark hole in it and a red bomb tipping
/// over its rim. Used for the window and, exported once with --write-icon, for the desktop entry.
/// </summary>
static class GameIcon
{
    /// <summary>Square RGBA pixels of the icon at <paramref name="side"/> pixels.</summary>
    public static byte[] Pixels(int side)
    {
        var px = new byte[side * side * 4];
        // four samples a pixel keep the edges smooth at 32 px
        ReadOnlySpan<Vector2> taps = stackalloc Vector2[] { new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f) };
        for (int y = 0; y < side; y++)
        for (int x = 0; x < side; x++)
        {
            Vector4 acc = Vector4.Zero;
            foreach (var t in taps) acc += Shade(new Vector2((x + t.X) / side, (y + t.Y) / side));
            acc /= taps.Length;
            int i = (y * side + x) * 4;
            // straight alpha: undo the premultiplied average
            float a = acc.W;
            px[i] = ToByte(a > 0 ? acc.X / a : 0);
            px[i + 1] = ToByte(a > 0 ? acc.Y / a : 0);
            px[i + 2] = ToByte(a > 0 ? acc.Z / a : 0);
            px[i + 3] = ToByte(a);
        }
        return px;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // premultiplied colour of one point of the unit square (y down)
    static Vector4 Shade(Vector2 p)
    {
        var c = Vector4.Zero;
        // grass disc with a darker rim
        float d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        if (d < 0.48f) c = Over(c, d > 0.44f ? Rgb(0x3F, 0x9E, 0x3A) : Rgb(0x7E, 0xD4, 0x6A));
        // the hole: a flattened ellipse, rim first
        var q = (p - new Vector2(0.5f, 0.60f)) / new Vector2(0.30f, 0.17f);
        float e = q.Length();
        if (e < 1.08f) c = Over(c, Rgb(0x1B, 0x3A, 0x1E));
        if (e < 1f) c = Over(c, Rgb(0x0C, 0x0E, 0x16));
        // the bomb tipping in, with its fuse and spark
        var b = new Vector2(0.60f, 0.40f);
        float bd = Vector2.Distance(p, b);
        if (bd < 0.13f) c = Over(c, bd < 0.045f && p.X < b.X && p.Y < b.Y ? Rgb(0xFF, 0x9A, 0x8A) : Rgb(0xE6, 0x39, 0x46));
        var f = p - new Vector2(0.70f, 0.25f);
        if (MathF.Abs(f.X + f.Y) < 0.025f && f.X > -0.02f && f.X < 0.06f) c = Over(c, Rgb(0x44, 0x33, 0x22));
        if (Vector2.Distance(p, new Vector2(0.78f, 0.17f)) < 0.045f) c = Over(c, Rgb(0xFF, 0xD2, 0x3F));
        return c;
    }

    static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
    static Vector4 Over(Vector4 under, Vector4 top) => top + under * (1 - top.W);

    /// <summary>Writes the icon as a PNG (no window needed).</summary>
    public static unsafe void WritePng(string path, int side)
    {
        var px = Pixels(side);
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(img, path)) Console.Error.WriteLine($"sinkhole: the icon could not be written to {path}");
        }
    }
}
