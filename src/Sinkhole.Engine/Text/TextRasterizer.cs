/*
 * Paints the glyph runs of a finished layout onto one transparent bitmap and copies the pixels
 * into a managed array that outlives it. Each run gets its own font and colour, while one paint
 * object serves them all. The array holds four bytes per pixel with no gaps between rows.
 */
using SkiaSharp;

namespace Sinkhole.Engine.Text;

/// <summary>Draws a laid-out label once into premultiplied RGBA, white unless a colour tag says otherwise.</summary>
internal static class TextRasterizer
{
    public static byte[] Draw(TextLayout layout)
    {
        var info = new SKImageInfo(layout.Width, layout.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
            foreach (var run in layout.Runs)
            {
                // The face is tested before the font is built because its typeface is read there.
                if (run.Face == null || run.Glyphs.Length == 0) continue;
                using var font = new SKFont(run.Face.Typeface, run.Size)
                {
                    Edging = SKFontEdging.Antialias,
                    Subpixel = true,
                    Hinting = SKFontHinting.Slight,
                    Embolden = run.Embolden,
                };
                var (r, g, b, a) = run.Color.ToBytes();
                paint.Color = new SKColor(r, g, b, a);
                var points = new SKPoint[run.Positions.Length];
                for (int i = 0; i < points.Length; i++) points[i] = new SKPoint(run.Positions[i].X, run.Positions[i].Y);
                using var builder = new SKTextBlobBuilder();
                builder.AddPositionedRun(run.Glyphs, font, points);
                using var blob = builder.Build();
                // Positions already are image coordinates, so the blob is drawn at the origin.
                if (blob != null) canvas.DrawText(blob, 0, 0, paint);
            }
            canvas.Flush();
        }
        var pixels = bitmap.GetPixelSpan();
        // RenderedText.FindInk steps rows by Width * 4, so padding would skew it: at width 3 with
        // 16-byte rows, row 2 moves from byte 32 to 24.
        if (bitmap.RowBytes == info.Width * 4) return pixels.ToArray();
        // rows padded by the allocator: repack them tight
        var tight = new byte[info.Width * info.Height * 4];
        for (int y = 0; y < info.Height; y++)
            pixels.Slice(y * bitmap.RowBytes, info.Width * 4).CopyTo(tight.AsSpan(y * info.Width * 4));
        return tight;
    }
}
