/*
 * Draws a 128 × 128 icon for a hole skin and hands out one shared sprite per skin name. For looks
 * in the cache and otherwise asks Paint for a sprite, whose pixels are computed in a callback.
 * That callback works from the distance and angle to the centre: up to radius 40 it shades the pit
 * itself, and beyond that it asks Rim for a colour and a coverage. The result is written
 * premultiplied.
 */
using System.Collections.Concurrent;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Content.Tables;

namespace Sinkhole.Game.Content.Art;

/// <summary>
/// Icons of the hole skins, painted once per skin: a dark pit inside the skin's rim ring, with the accent
/// colour as an inner band and a soft highlight so the icon reads as a hole seen from above.
/// </summary>
public static class SkinIcons
{
    static readonly ConcurrentDictionary<string, Sprite> _cache = new();

    /// <summary>The icon of <paramref name="skin"/>.</summary>
    public static Sprite For(HoleSkin skin)
    {
        if (_cache.TryGetValue(skin.Name, out var s)) return s;
        // Threads that race here all get the one sprite GetOrAdd keeps. The name alone is the key,
        // so skins sharing a name would share an icon.
        return _cache.GetOrAdd(skin.Name, Paint(skin));
    }

    static Sprite Paint(HoleSkin skin)
    {
        const int n = 128;
        const float c = n / 2f;
        return Sprite.Painted("skin-" + skin.Name, n, n, () =>
        {
            var px = new byte[n * n * 4];
            var pit = new Color4(0.05f, 0.05f, 0.08f, 1f);
            var detail = skin.Detail ?? skin.Accent;
            for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float ang = MathF.Atan2(dx, -dy); // 0 at the top, clockwise
                float turn = (ang / MathF.Tau + 1f) % 1f;
                Color4 col;
                float a;
                if (d <= 40f)
                {
                    a = 1f;
                    // the pit gets lighter towards its upper edge, like a hole lit from above
                    float t = Math.Clamp((dy + 40f) / 80f, 0f, 1f);
                    // At the top (dy = -40) t is 0 and the colour is 35 % rim; at the bottom t is
                    // 1 and only the pit colour is left.
                    col = Color4.Lerp(pit, Color4.Lerp(pit, skin.Rim, 0.35f), 1f - t);
                }
                else
                {
                    (col, a) = Rim(skin, detail, d, turn);
                    if (a <= 0f) { a = 0f; col = pit; }
                }
                // a highlight on the upper left
                if (d > 40f && dx < 0 && dy < 0) col = Color4.Lerp(col, Color4.White, 0.22f * Math.Clamp(-(dx + dy) / 80f, 0f, 1f));
                int i = (y * n + x) * 4;
                px[i] = (byte)(Math.Clamp(col.R, 0f, 1f) * a * 255f);
                px[i + 1] = (byte)(Math.Clamp(col.G, 0f, 1f) * a * 255f);
                px[i + 2] = (byte)(Math.Clamp(col.B, 0f, 1f) * a * 255f);
                px[i + 3] = (byte)(a * 255f);
            }
            return px;
        });
    }

    // the rim at distance d (40 is the opening's edge, 63 the icon's edge) and a turn of 0..1 round it:
    // the shape of the skin's model seen from above
    static (Color4, float) Rim(HoleSkin skin, Color4 detail, float d, float turn)
    {
        // Coverage is 0.5 at outer and 0 from outer + 0.5. The icon's sides lie 64 from its
        // centre, so an outer radius above 63.5 would be cut flat there.
        float Edge(float outer) => Math.Clamp(outer - d + 0.5f, 0f, 1f);
        // Splits the circle into count sectors: with 14 of them and a turn of 0.1, turn * count is
        // 1.4, so alt is false (sector 1) and frac is 0.4.
        bool alt(int count) => (int)(turn * count) % 2 == 0;
        float frac(int count) => turn * count % 1f;
        var band = d < 46f ? skin.Accent : skin.Rim;
        switch (skin.Shape)
        {
            case RimShape.Flames:
            case RimShape.Spikes:
            case RimShape.Crown:
            {
                int count = skin.Shape == RimShape.Flames ? 14 : skin.Shape == RimShape.Spikes ? 12 : 9;
                float tip = 1f - MathF.Abs(frac(count) * 2f - 1f); // 1 in the middle of a point
                // Straight-sided points: radius 50 at a sector's edges, 56.5 a quarter of the way
                // in, 63 in the middle.
                float outer = 50f + 13f * tip;
                if (d <= 50f) return (skin.Shape == RimShape.Crown && d < 46f ? detail : band, 1f);
                var col = skin.Shape == RimShape.Crown ? skin.Rim : alt(count) ? skin.Rim : skin.Accent;
                return (col, Edge(outer));
            }
            case RimShape.Waves:
            case RimShape.Bubbles:
            case RimShape.Studs:
            {
                int count = skin.Shape == RimShape.Waves ? 16 : skin.Shape == RimShape.Bubbles ? 15 : 12;
                float f = frac(count) * 2f - 1f;
                float outer = 52f + 9f * MathF.Sqrt(MathF.Max(0f, 1f - f * f));
                var col = d > 50f ? (alt(count) ? skin.Rim : skin.Accent) : band;
                return (col, Edge(outer));
            }
            case RimShape.Leaves:
            {
                float f = frac(12) * 2f - 1f;
                // The parabola reaches zero at |f| of about 0.79, before the sector's edge, which
                // leaves gaps at radius 50 between the leaves.
                float outer = 50f + 13f * MathF.Max(0f, 1f - f * f * 1.6f);
                return (d > 49f ? (alt(12) ? skin.Rim : skin.Accent) : skin.Accent, Edge(outer));
            }
            case RimShape.Stripes:
            {
                // 18 divides by both 2 and 3, so either colour cycle closes without a break at the
                // top.
                int k = (int)(turn * 18f);
                var col = skin.Detail != null ? (k % 3 == 0 ? skin.Rim : k % 3 == 1 ? skin.Accent : detail) : (k % 2 == 0 ? skin.Rim : skin.Accent);
                return (col, Edge(58f));
            }
            case RimShape.Stars:
            {
                float f = frac(7) * 2f - 1f;
                // The marks reach past the ring, which ends at 54, so they are returned first with
                // full coverage of their own.
                bool star = d > 52f && d < 62f && MathF.Abs(f) < 0.22f;
                if (star) return (detail, 1f);
                return (d < 47f ? skin.Accent : skin.Rim, Edge(54f));
            }
            case RimShape.DoubleRing:
                if (d < 47f) return (skin.Rim, 1f);
                // Repeats Paint's pit colour so the gap between the rings matches the hole; change
                // both together.
                if (d < 52f) return (new Color4(0.05f, 0.05f, 0.08f, 1f), 1f);
                return (skin.Accent, Edge(59f));
            case RimShape.Crystals:
            {
                float tip = 1f - MathF.Abs(frac(11) * 2f - 1f);
                // Tips are flat over the middle half of a sector, and every second crystal is
                // shorter: 50 + 13 * 0.7 = 59.1 against 63.
                float outer = 50f + 13f * (tip > 0.5f ? 1f : tip * 2f) * (alt(11) ? 1f : 0.7f);
                return (d > 50f ? (alt(11) ? skin.Rim : skin.Accent) : band, Edge(outer));
            }
            case RimShape.Gear:
            {
                // The first half of each 30° sector is a tooth, the second half a gap.
                bool tooth = frac(12) < 0.5f;
                return (d > 52f ? skin.Rim : skin.Accent, Edge(tooth ? 63f : 54f));
            }
            default:
                return (band, Edge(62f));
        }
    }
}
