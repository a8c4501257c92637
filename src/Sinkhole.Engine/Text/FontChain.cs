using System.Globalization;

namespace Sinkhole.Engine.Text;

/// <summary>The ordered faces a language draws with; each character takes the first face that has it.</summary>
public sealed class FontChain
{
    /// <summary>Language the chain was built for (English when the language's own font is missing).</summary>
    public string Language { get; }
    /// <summary>The faces, most preferred first; never empty.</summary>
    public IReadOnlyList<FontFace> Faces { get; }

    internal FontChain(string language, IReadOnlyList<FontFace> faces)
    {
        Language = language;
        Faces = faces;
    }

    /// <summary>
    /// Index of the face for <paramref name="codepoint"/>. Marks, joiners and spaces stay with the face of the
    /// character before them (<paramref name="previous"/>) when it has them, so clusters are never split.
    /// A character no face has goes to the first face (it shows that face's missing-glyph box).
    /// </summary>
    public int FaceFor(int codepoint, int previous)
    {
        if (previous >= 0 && previous < Faces.Count && StaysWithPrevious(codepoint)
            && (Faces[previous].HasGlyph(codepoint) || IsIgnorable(codepoint)))
            return previous;
        for (int i = 0; i < Faces.Count; i++)
            if (Faces[i].HasGlyph(codepoint)) return i;
        return previous >= 0 && IsIgnorable(codepoint) ? previous : 0;
    }

    static bool StaysWithPrevious(int cp)
    {
        if (cp is ' ' or 0xA0 or 0x200C or 0x200D || (cp >= 0xFE00 && cp <= 0xFE0F)) return true;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.EnclosingMark or UnicodeCategory.Format;
    }

    static bool IsIgnorable(int cp)
        => cp is 0x200B or 0x200C or 0x200D or 0x200E or 0x200F or 0x2060 or 0xFEFF || (cp >= 0xFE00 && cp <= 0xFE0F);
}
