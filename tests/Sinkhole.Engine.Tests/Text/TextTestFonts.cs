/*
 * Locates the system fonts that the text tests rely on and offers two ways to look at rendered
 * labels. Tests call Available or AllAvailable first, then create a library with System and
 * dispose of it themselves. Ink reduces a label to one number for assertions, while SavePng stacks
 * labels in one picture for a person to inspect.
 */
using SkiaSharp;
using Sinkhole.Engine.Text;

namespace Sinkhole.Engine.Tests.Text;

/// <summary>Where the system's Noto fonts are, and a PNG writer for eyeballing labels.</summary>
internal static class TextTestFonts
{
    public const string NotoDir = "/usr/share/fonts/truetype/noto";
    public const string CjkDir = "/usr/share/fonts/opentype/noto";

    /// <summary>
    /// A file counts as present if it is in either directory, and one missing file makes the answer
    /// false.
    /// </summary>
    public static bool Available(params string[] files)
    {
        foreach (var f in files)
            if (!File.Exists(Path.Combine(NotoDir, f)) && !File.Exists(Path.Combine(CjkDir, f)))
                return false;
        return true;
    }

    public static bool AllAvailable => Available("NotoSans-Regular.ttf", "NotoSansHebrew-Regular.ttf", "NotoSansDevanagari-Regular.ttf",
        "NotoSansBengali-Regular.ttf", "NotoSansArmenian-Regular.ttf", "NotoSansCJK-Regular.ttc");

    /// <summary>
    /// Each call builds a new library over the common parent of both font directories.
    /// </summary>
    public static FontLibrary System() => new(["/usr/share/fonts"]);

    /// <summary>Sum of alpha over a column range: where ink is.</summary>
    public static long Ink(RenderedText t, int x0 = 0, int x1 = int.MaxValue)
    {
        long sum = 0;
        // The range is cut to the label on both sides, so the default covers the full width and an
        // empty or reversed range sums to 0.
        x1 = Math.Min(x1, t.Width);
        for (int y = 0; y < t.Height; y++)
            for (int x = Math.Max(0, x0); x < x1; x++)
                sum += t.Rgba[(y * t.Width + x) * 4 + 3];
        return sum;
    }

    public static void SavePng(string path, IEnumerable<RenderedText> labels)
    {
        var list = labels.ToList();
        // The extra 20 is a 10 pixel border on each side. The list must hold at least one label,
        // since Max throws on an empty one.
        int w = Math.Max(1, list.Max(l => l.Width)) + 20;
        int h = list.Sum(l => l.Height + 8) + 20;
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(40, 44, 60));
        int y = 10;
        foreach (var l in list)
        {
            // The pixels are declared premultiplied to match what the renderer produces; otherwise
            // Skia would blend soft glyph edges wrongly.
            using var img = SKImage.FromPixelCopy(new SKImageInfo(l.Width, l.Height, SKColorType.Rgba8888, SKAlphaType.Premul), l.Rgba);
            using var frame = new SKPaint { Color = new SKColor(90, 90, 120), Style = SKPaintStyle.Stroke };
            canvas.DrawRect(10, y, l.Width, l.Height, frame);
            canvas.DrawImage(img, 10, y, SKSamplingOptions.Default, null);
            using var slot = new SKPaint { Color = new SKColor(255, 160, 0, 200) };
            // Sprite positions are relative to their label, so the label's corner at (10, y) is
            // added.
            foreach (var s in l.Sprites) canvas.DrawRect(10 + s.X, y + s.Y, s.Size, s.Size, slot);
            y += l.Height + 8;
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
