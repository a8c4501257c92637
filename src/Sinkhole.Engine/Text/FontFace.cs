using SkiaSharp;
using HB = HarfBuzzSharp;

namespace Sinkhole.Engine.Text;

/// <summary>One loaded font face: the rasteriser's typeface and the shaper's font over the same file.</summary>
/// <remarks>Faces live as long as their <see cref="FontLibrary"/>; shaping happens at design units and is scaled.</remarks>
public sealed class FontFace : IDisposable
{
    readonly HB.Blob _blob;
    readonly HB.Face _face;

    /// <summary>File the face was read from.</summary>
    public string Path { get; }
    /// <summary>Face index inside a collection (.ttc), 0 for plain files.</summary>
    public int FaceIndex { get; }
    /// <summary>True when the regular face stands in for a missing bold one (drawn emboldened).</summary>
    public bool FakeBold { get; }
    /// <summary>Design units per em.</summary>
    public int UnitsPerEm { get; }
    /// <summary>Ascent above the baseline, in ems.</summary>
    public float Ascent { get; }
    /// <summary>Descent below the baseline, in ems (positive).</summary>
    public float Descent { get; }

    internal SKTypeface Typeface { get; }
    internal HB.Font Shaper { get; }

    FontFace(string path, int index, bool fakeBold, SKTypeface typeface, HB.Blob blob, HB.Face face, HB.Font font)
    {
        Path = path;
        FaceIndex = index;
        FakeBold = fakeBold;
        Typeface = typeface;
        _blob = blob;
        _face = face;
        Shaper = font;
        UnitsPerEm = Math.Max(1, face.UnitsPerEm);
        if (font.TryGetHorizontalFontExtents(out var ext) && ext.Ascender > 0)
        {
            Ascent = ext.Ascender / (float)UnitsPerEm;
            Descent = Math.Abs(ext.Descender) / (float)UnitsPerEm;
        }
        else
        {
            Ascent = 0.9f;
            Descent = 0.25f;
        }
    }

    /// <summary>Loads a face, or returns null (with a log line) when the file is unreadable or not a font.</summary>
    public static FontFace? TryLoad(string path, int index, bool fakeBold = false)
    {
        try
        {
            var typeface = SKTypeface.FromFile(path, index);
            if (typeface == null)
            {
                Log.Warning($"Text: '{path}' (face {index}) is not a usable font");
                return null;
            }
            var blob = HB.Blob.FromFile(path);
            var face = new HB.Face(blob, index);
            if (face.GlyphCount == 0)
            {
                Log.Warning($"Text: '{path}' (face {index}) has no glyphs");
                face.Dispose();
                blob.Dispose();
                typeface.Dispose();
                return null;
            }
            var font = new HB.Font(face);
            font.SetFunctionsOpenType();
            font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
            return new FontFace(path, index, fakeBold, typeface, blob, face, font);
        }
        catch (Exception ex)
        {
            Log.Warning($"Text: cannot read font '{path}' (face {index}): {ex.Message}");
            return null;
        }
    }

    /// <summary>True when the face has a glyph for the codepoint.</summary>
    public bool HasGlyph(int codepoint) => Shaper.TryGetGlyph((uint)codepoint, out uint g) && g != 0;

    /// <inheritdoc/>
    public void Dispose()
    {
        Shaper.Dispose();
        _face.Dispose();
        _blob.Dispose();
        Typeface.Dispose();
    }
}
