using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Engine.UI;

/// <summary>
/// The bitmap font of counters whose text changes every frame (timers, coin counts): loaded once into the GPU
/// and drawn glyph by glyph, so a new value costs no rasterising. Latin, digits and punctuation only.
/// </summary>
internal static unsafe class CounterFont
{
    const string FontPath = "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf";
    const int AtlasSize = 96;
    // a GPU asset of the window's thread; the lock keeps a stray caller from loading it twice
    static readonly object Gate = new();
    static Font _font;
    static bool _loaded;
    static bool _isDefault;

    static Font Get()
    {
        lock (Gate) return GetLocked();
    }

    static Font GetLocked()
    {
        if (_loaded) return _font;
        _loaded = true;
        if (File.Exists(FontPath))
        {
            // the whole printable ASCII range: short lists crash the loader
            var cps = new int[95];
            for (int i = 0; i < cps.Length; i++) cps[i] = 32 + i;
            _font = Raylib.LoadFontEx(FontPath, AtlasSize, cps, cps.Length);
            if (Raylib.IsFontValid(_font) && _font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                return _font;
            }
            Log.Warning($"counter font could not be loaded from {FontPath}; using the built-in font");
        }
        else Log.Warning($"counter font missing ({FontPath}); using the built-in font");
        _font = Raylib.GetFontDefault();
        _isDefault = true;
        return _font;
    }

    public static Vector2 Measure(string text, float pixelSize) => Raylib.MeasureTextEx(Get(), text, pixelSize, Spacing(pixelSize));

    public static void Draw(string text, Vector2 topLeft, float pixelSize, Color4 color)
    {
        var (r, g, b, a) = color.ToBytes();
        Raylib.DrawTextEx(Get(), text, topLeft, pixelSize, Spacing(pixelSize), new Color(r, g, b, a));
    }

    /// <summary>Size of a part of a text, as <see cref="Measure"/> gives for the whole (no string made).</summary>
    public static Vector2 Measure(ReadOnlySpan<char> text, float pixelSize)
    {
        var font = Get();
        if (text.IsEmpty || font.BaseSize <= 0) return new Vector2(0, pixelSize);
        float scale = pixelSize / font.BaseSize, width = 0;
        foreach (char c in text) width += Advance(font, c);
        return new Vector2(width * scale + (text.Length - 1) * Spacing(pixelSize), font.BaseSize * scale);
    }

    /// <summary>Draws a part of a text glyph by glyph, laid out as <see cref="Draw(string, Vector2, float, Color4)"/> would.</summary>
    public static void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color4 color)
    {
        var font = Get();
        if (text.IsEmpty || font.BaseSize <= 0) return;
        var (r, g, b, a) = color.ToBytes();
        var tint = new Color(r, g, b, a);
        float scale = pixelSize / font.BaseSize, spacing = Spacing(pixelSize), x = 0;
        foreach (char c in text)
        {
            if (c != ' ' && c != '\t') Raylib.DrawTextCodepoint(font, c, new Vector2(topLeft.X + x, topLeft.Y), pixelSize, tint);
            x += Advance(font, c) * scale + spacing;
        }
    }

    static float Advance(Font font, char c)
    {
        int i = Raylib.GetGlyphIndex(font, c);
        if (i < 0 || i >= font.GlyphCount) return 0;
        int adv = font.Glyphs[i].AdvanceX;
        return adv != 0 ? adv : font.Recs[i].Width + font.Glyphs[i].OffsetX;
    }

    static float Spacing(float size) { lock (Gate) return _isDefault ? size / 10f : 0f; }

    public static void Unload()
    {
        lock (Gate)
        {
            if (_loaded && !_isDefault) Raylib.UnloadFont(_font);
            _loaded = false;
            _isDefault = false;
        }
    }
}
