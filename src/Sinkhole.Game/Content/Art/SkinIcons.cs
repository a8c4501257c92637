using System.Collections.Concurrent;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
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
        return _cache.GetOrAdd(skin.Name, Paint(skin));
    }

    static Sprite Paint(HoleSkin skin)
    {
        const int n = 128;
        const float c = n / 2f;
        var px = new byte[n * n * 4];
        var pit = new Color4(0.05f, 0.05f, 0.08f, 1f);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float dx = x + 0.5f - c, dy = y + 0.5f - c;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp(62f - d + 0.5f, 0f, 1f);
            Color4 col;
            if (d > 50f) col = skin.Rim;
            else if (d > 42f) col = skin.Accent;
            else
            {
                // the pit gets lighter towards its upper edge, like a hole lit from above
                float t = Math.Clamp((dy + 42f) / 84f, 0f, 1f);
                col = Color4.Lerp(pit, Color4.Lerp(pit, skin.Rim, 0.35f), 1f - t);
            }
            // a highlight on the rim's upper left
            if (d > 50f && dx < 0 && dy < 0) col = Color4.Lerp(col, Color4.White, 0.25f * Math.Clamp(-(dx + dy) / 80f, 0f, 1f));
            int i = (y * n + x) * 4;
            px[i] = (byte)(Math.Clamp(col.R, 0f, 1f) * a * 255f);
            px[i + 1] = (byte)(Math.Clamp(col.G, 0f, 1f) * a * 255f);
            px[i + 2] = (byte)(Math.Clamp(col.B, 0f, 1f) * a * 255f);
            px[i + 3] = (byte)(a * 255f);
        }
        return Sprite.FromRgba("skin-" + skin.Name, n, n, px);
    }
}
