using System.Globalization;

namespace Sinkhole.Engine.Text;

/// <summary>
/// Where a line may break: the Unicode line-breaking rules of ICU for the label's language (Japanese with its
/// strict rules for small kana and the long-vowel mark), with the game's own rules on top: an inline icon
/// stays with what is before it and Korean breaks between words only. Where ICU cannot be loaded the
/// hand-written rules below decide (one log line).
/// </summary>
internal static class LineBreaks
{
    const char SpriteChar = '\uFFFC';
    static readonly object Gate = new();
    static int _icu; // 0 unknown, 1 loaded, -1 unavailable
    // one iterator per language, reused under the gate (opening one costs more than breaking a label)
    static readonly Dictionary<string, Icu.BreakIterator> Iterators = new(StringComparer.Ordinal);

    /// <summary>True when ICU answers the break opportunities.</summary>
    public static bool UsesIcu { get { lock (Gate) return EnsureIcu(); } }

    /// <summary>For every position of <paramref name="text"/>: true when a line may start there.</summary>
    public static bool[] Opportunities(string text, string language) => Opportunities(text, language, preferIcu: true);

    /// <param name="preferIcu">False forces the built-in rules (for comparing the two).</param>
    internal static bool[] Opportunities(string text, string language, bool preferIcu)
    {
        var breaks = new bool[text.Length + 1];
        if (text.Length == 0) return breaks;
        bool icu = false;
        if (preferIcu) lock (Gate) icu = EnsureIcu();
        if (icu && TryIcu(text, language, breaks)) { }
        else
            for (int i = 1; i < text.Length; i++) breaks[i] = CanBreakBefore(text, i);

        for (int i = 1; i < text.Length; i++)
        {
            if (!breaks[i]) continue;
            char prev = text[i - 1], cur = text[i];
            // an icon belongs to the number or word before it ("+100 <sprite>" never starts a line with the icon)
            if (cur == SpriteChar || (prev == SpriteChar && !IsSpace(cur))) breaks[i] = false;
            // Korean lines break between words, never inside one
            else if (language == "ko" && IsHangul(prev) && IsHangul(cur)) breaks[i] = false;
            else if (char.IsLowSurrogate(cur)) breaks[i] = false;
        }
        breaks[0] = false;
        return breaks;
    }

    static bool EnsureIcu()
    {
        if (_icu != 0) return _icu > 0;
        try
        {
            Icu.Wrapper.Init();
            _ = Icu.Wrapper.IcuVersion;
            _icu = 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException
                                       or BadImageFormatException or FileLoadException or InvalidOperationException)
        {
            _icu = -1;
            Log.Warning($"Text: ICU is not available ({ex.GetType().Name}); lines break by the built-in rules");
        }
        return _icu > 0;
    }

    static bool TryIcu(string text, string language, bool[] breaks)
    {
        try
        {
            // strict: small kana and "ー" never start a Japanese line
            lock (Gate)
            {
                if (!Iterators.TryGetValue(language, out var it))
                    Iterators[language] = it = Icu.BreakIterator.CreateLineInstance(new Icu.Locale(language == "ja" ? "ja@lb=strict" : language));
                it.SetText(text);
                for (int b = it.MoveFirst(); b != Icu.BreakIterator.DONE; b = it.MoveNext())
                    if (b > 0 && b < text.Length) breaks[b] = true;
            }
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Exception(ex, "Text: ICU line breaking failed; using the built-in rules");
            Array.Clear(breaks);
            return false;
        }
    }

    static bool IsHangul(char c) => c is >= '\uAC00' and <= '\uD7AF' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F';

    internal static bool IsSpace(char c) => c is ' ' or '\u3000' or '\u2002' or '\u2003' or '\u2009';

    // ---- the built-in rules: spaces, hyphens after letters, and any two ideographs or kana ----

    internal static bool CanBreakBefore(string text, int i)
    {
        char prevC = text[i - 1], cur = text[i];
        if (char.IsLowSurrogate(cur)) return false;
        if (IsSpace(prevC)) return !IsSpace(cur) && !NoBreakBefore(cur);
        if (prevC == SpriteChar || cur == SpriteChar) return false;
        if (prevC is '-' or '\u2010' or '/' && char.IsLetterOrDigit(cur) && i >= 2 && char.IsLetter(text[i - 2])) return true;
        int cp = CodepointAt(text, i);
        int pcp = char.IsLowSurrogate(prevC) && i >= 2 ? CodepointAt(text, i - 2) : prevC;
        if (IsBreakAnywhere(cp) || IsBreakAnywhere(pcp))
            return !NoBreakBefore(cur) && !NoBreakAfter(prevC)
                   && CharUnicodeInfo.GetUnicodeCategory(cp) is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark);
        return false;
    }

    static int CodepointAt(string s, int i)
        => char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];

    // Chinese and Japanese have no spaces: any two ideographs or kana may part
    internal static bool IsBreakAnywhere(int cp)
        => cp is >= 0x2E80 and <= 0x2FFF or >= 0x3000 and <= 0x30FF or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF
            or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    // closing punctuation and small kana never start a line; opening brackets never end one
    static bool NoBreakBefore(char c) => "、。，．,.!?！？：；:;)）]］}｝」』】〉》〕ー…‥ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々〻・゛゜ヽヾゝゞ%％".IndexOf(c) >= 0;
    static bool NoBreakAfter(char c) => "(（[［{｛「『【〈《〔$＄".IndexOf(c) >= 0;
}
