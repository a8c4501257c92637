/*
 * Computes how much of a pixel a simple shape covers and turns such functions into sprites. Art
 * classes combine the coverages by minimum, maximum and subtraction, then give PaintRgba a
 * function that it calls at each pixel centre. The shapes share one convention: y grows downwards,
 * and coverage falls from 1 to 0 over one pixel, passing 0.5 on the outline.
 */
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Content.Art;

/// <summary>Anti-aliased coverage of simple shapes (0..1 per pixel centre) and the painter the UI art uses.</summary>
internal static class ShapeMath
{
    /// <summary>Paints a premultiplied sprite from a colour-and-coverage function of the pixel centre.</summary>
    public static Sprite PaintRgba(string name, int w, int h, Func<float, float, (float R, float G, float B, float A)> color)
    {
        // painted when first drawn: a headless run never pays for art it does not show
        return Sprite.Painted(name, w, h, () =>
        {
            var px = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = color(x + 0.5f, y + 0.5f);
                a = Math.Clamp(a, 0f, 1f);
                int i = (y * w + x) * 4;
                // premultiplied, as the text rasteriser writes its labels
                px[i] = (byte)(Math.Clamp(r, 0f, 1f) * a * 255f);
                px[i + 1] = (byte)(Math.Clamp(g, 0f, 1f) * a * 255f);
                px[i + 2] = (byte)(Math.Clamp(b, 0f, 1f) * a * 255f);
                px[i + 3] = (byte)(a * 255f);
            }
            return px;
        });
    }

    public static float Max(params float[] v) { float m = 0; foreach (var f in v) m = MathF.Max(m, f); return m; }

    /// <summary>
    /// Exactly at distance r the result is 0.5; it is 1 from r - 0.5 inwards and 0 from r + 0.5
    /// outwards.
    /// </summary>
    public static float Disc(float x, float y, float cx, float cy, float r)
        => Math.Clamp(r - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) + 0.5f, 0f, 1f);

    /// <summary>
    /// (rx, ry) is the top-left corner. Keep radius within half the shorter side, or the core that
    /// qx and qy are measured from turns negative and the shape shrinks.
    /// </summary>
    public static float RoundRect(float x, float y, float rx, float ry, float w, float h, float radius)
    {
        float qx = MathF.Abs(x - (rx + w / 2)) - (w / 2 - radius);
        float qy = MathF.Abs(y - (ry + h / 2)) - (h / 2 - radius);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        float inside = MathF.Min(MathF.Max(qx, qy), 0);
        return Math.Clamp(radius - (outside + inside) + 0.5f, 0f, 1f);
    }

    public static float Triangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        float e0 = Edge(x, y, ax, ay, bx, by), e1 = Edge(x, y, bx, by, cx, cy), e2 = Edge(x, y, cx, cy, ax, ay);
        // The third corner tells which side is inside, so corners may come in either winding; the
        // nearest edge then sets the coverage.
        bool ccw = Edge(cx, cy, ax, ay, bx, by) > 0;
        float m = ccw ? MathF.Min(e0, MathF.Min(e1, e2)) : -MathF.Max(e0, MathF.Max(e1, e2));
        return Math.Clamp(m + 0.5f, 0f, 1f);
    }

    /// <summary>
    /// Signed distance to the endless line through a and b, positive on the right when walking from
    /// a to b. The points must differ, as the length divides.
    /// </summary>
    public static float Edge(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        return ((x - ax) * dy - (y - ay) * dx) / -len;
    }

    public static float Line(float x, float y, float ax, float ay, float bx, float by, float half)
    {
        float dx = bx - ax, dy = by - ay;
        // Clamping t to the segment gives round ends; a and b must differ here too.
        float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float px = ax + t * dx - x, py = ay + t * dy - y;
        return Math.Clamp(half - MathF.Sqrt(px * px + py * py) + 0.5f, 0f, 1f);
    }
}
