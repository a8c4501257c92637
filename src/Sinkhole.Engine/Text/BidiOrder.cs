using System.Globalization;

namespace Sinkhole.Engine.Text;

/// <summary>
/// The part of the Unicode bidirectional algorithm labels need: embedding levels for one paragraph without
/// explicit embeddings (weak and neutral rules, implicit levels) and the visual reordering of runs.
/// </summary>
/// <remarks>
/// One deliberate change to the standard rules: a plus or minus sign directly in front of a digit belongs to
/// the number, so "+1" inside Hebrew reads "+1" and not "1+" (rewards are written that way in every language).
/// Inline sprites (U+FFFC) are neutral objects and take the direction of their surroundings.
/// </remarks>
public static class BidiOrder
{
    internal enum Kind : byte { L, R, EN, ES, ET, CS, NSM, WS, ON, B }

    /// <summary>
    /// Embedding level of every UTF-16 unit of <paramref name="text"/> (even: left to right, odd: right to left).
    /// Each "\n" starts a new paragraph whose direction comes from its first strong character, or
    /// <paramref name="defaultRtl"/> when it has none.
    /// </summary>
    public static byte[] ResolveLevels(string text, bool defaultRtl, out byte[] paragraphLevelAt)
        => ResolveLevels(text, defaultRtl, out paragraphLevelAt, preferIcu: true);

    /// <param name="preferIcu">False forces the built-in rules (for comparing the two).</param>
    internal static byte[] ResolveLevels(string text, bool defaultRtl, out byte[] paragraphLevelAt, bool preferIcu)
    {
        var levels = new byte[text.Length];
        paragraphLevelAt = new byte[text.Length];
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            if (!(preferIcu && LineBreaks.UsesIcu && ResolveWithIcu(text, start, end, defaultRtl, levels, paragraphLevelAt)))
                ResolveParagraph(text, start, end, defaultRtl, levels, paragraphLevelAt);
            if (end < text.Length)
            {
                levels[end] = paragraphLevelAt[end] = end > start ? paragraphLevelAt[end - 1] : (byte)(defaultRtl ? 1 : 0);
            }
            start = end + 1;
        }
        return levels;
    }

    // ICU's implementation of the full algorithm for one paragraph, then the game's rule for signs
    static bool ResolveWithIcu(string text, int start, int end, bool defaultRtl, byte[] levels, byte[] paraLevels)
    {
        if (end <= start) return false;
        try
        {
            using var bidi = new Icu.BiDi();
            // 0xFE / 0xFF: the paragraph's direction comes from its first strong letter, else this default
            bidi.SetPara(text.Substring(start, end - start), defaultRtl ? (byte)0xFF : (byte)0xFE, null!);
            byte para = bidi.GetParaLevel();
            int i = start;
            foreach (byte l in bidi.GetLevels())
            {
                if (i >= end) break;
                levels[i] = l;
                paraLevels[i] = para;
                i++;
            }
            if (i != end) return false;
            // a sign directly before a digit is part of the number: "+1" reads "+1" in Hebrew too
            for (int k = end - 2; k >= start; k--)
                if (text[k] is '+' or '-' or '\u2212' && char.IsAsciiDigit(text[k + 1])) levels[k] = levels[k + 1];
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Exception(ex, "Text: ICU bidi failed; using the built-in rules");
            return false;
        }
    }

    /// <summary>Embedding levels without paragraph information.</summary>
    public static byte[] ResolveLevels(string text, bool defaultRtl) => ResolveLevels(text, defaultRtl, out _);

    /// <summary>
    /// Visual order of runs on one line given each run's level (rule L2): indices of the runs, left to right.
    /// </summary>
    public static int[] VisualOrder(IReadOnlyList<byte> runLevels)
    {
        int n = runLevels.Count;
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        if (n == 0) return order;
        byte max = 0, minOdd = byte.MaxValue;
        foreach (byte l in runLevels)
        {
            if (l > max) max = l;
            if ((l & 1) == 1 && l < minOdd) minOdd = l;
        }
        if (minOdd == byte.MaxValue) return order;
        for (int level = max; level >= minOdd; level--)
        {
            int i = 0;
            while (i < n)
            {
                if (runLevels[order[i]] < level) { i++; continue; }
                int j = i;
                while (j < n && runLevels[order[j]] >= level) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        }
        return order;
    }

    /// <summary>
    /// The characters of a one-line text in the order they appear on screen, left to right (for logs and checks;
    /// labels reorder shaped runs, not characters).
    /// </summary>
    internal static string ToVisual(string text, bool defaultRtl)
    {
        var levels = ResolveLevels(text, defaultRtl);
        var runs = new List<(int Start, int End)>();
        for (int i = 0; i < text.Length;)
        {
            int j = i + 1;
            while (j < text.Length && levels[j] == levels[i]) j++;
            runs.Add((i, j));
            i = j;
        }
        var sb = new System.Text.StringBuilder();
        foreach (int r in VisualOrder(runs.Select(x => levels[x.Start]).ToArray()))
        {
            var (a, b) = runs[r];
            if ((levels[a] & 1) == 0) sb.Append(text, a, b - a);
            else for (int k = b - 1; k >= a; k--) sb.Append(text[k]);
        }
        return sb.ToString();
    }

    /// <summary>True for characters of right-to-left scripts (Hebrew, Arabic and their relatives).</summary>
    public static bool IsRtlChar(int cp)
        => cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF;

    static void ResolveParagraph(string text, int start, int end, bool defaultRtl, byte[] levels, byte[] paraLevels)
    {
        int n = end - start;
        if (n <= 0) return;
        var t = new Kind[n];
        for (int i = 0; i < n; i++)
        {
            char c = text[start + i];
            if (char.IsLowSurrogate(c) && i > 0) { t[i] = Kind.NSM; continue; }
            int cp = char.IsHighSurrogate(c) && start + i + 1 < end && char.IsLowSurrogate(text[start + i + 1])
                ? char.ConvertToUtf32(c, text[start + i + 1]) : c;
            t[i] = Classify(cp);
        }

        Kind paragraph = defaultRtl ? Kind.R : Kind.L;
        foreach (var k in t)
            if (k is Kind.L or Kind.R) { paragraph = k; break; }
        byte baseLevel = (byte)(paragraph == Kind.R ? 1 : 0);
        Kind sos = paragraph;

        // W1: marks take the type of what they sit on
        for (int i = 0; i < n; i++)
            if (t[i] == Kind.NSM) t[i] = i == 0 ? sos : t[i - 1] == Kind.WS || t[i - 1] == Kind.B ? Kind.ON : t[i - 1];

        // our rule: a sign right before a digit is part of the number
        for (int i = 0; i + 1 < n; i++)
            if (t[i] == Kind.ES && t[i + 1] == Kind.EN && (i == 0 || t[i - 1] != Kind.EN)) t[i] = Kind.EN;

        // W4: one separator between two digits joins them ("1,000", "2.5")
        for (int i = 1; i + 1 < n; i++)
            if (t[i] is Kind.ES or Kind.CS && t[i - 1] == Kind.EN && t[i + 1] == Kind.EN) t[i] = Kind.EN;

        // W5: terminators next to digits ("50%", "$5") join them
        for (int i = 0; i < n; i++)
        {
            if (t[i] != Kind.ET) continue;
            int j = i;
            while (j < n && t[j] == Kind.ET) j++;
            bool touches = (i > 0 && t[i - 1] == Kind.EN) || (j < n && t[j] == Kind.EN);
            if (touches) for (int k = i; k < j; k++) t[k] = Kind.EN;
            i = j - 1;
        }

        // W6: what is left of separators and terminators is neutral
        for (int i = 0; i < n; i++)
            if (t[i] is Kind.ES or Kind.ET or Kind.CS) t[i] = Kind.ON;

        // W7: numbers after left-to-right text are left-to-right text
        Kind lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Kind.L or Kind.R) lastStrong = t[i];
            else if (t[i] == Kind.EN && lastStrong == Kind.L) t[i] = Kind.L;
        }

        // N1/N2: neutrals between two of the same direction take it, others the paragraph's
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(t[i])) continue;
            int j = i;
            while (j < n && IsNeutral(t[j])) j++;
            Kind before = i == 0 ? sos : Strongish(t[i - 1]);
            Kind after = j == n ? sos : Strongish(t[j]);
            Kind resolved = before == after ? before : paragraph;
            for (int k = i; k < j; k++) t[k] = resolved;
            i = j - 1;
        }

        // I1/I2: implicit levels
        for (int i = 0; i < n; i++)
        {
            byte level = baseLevel;
            if ((baseLevel & 1) == 0)
                level = t[i] switch { Kind.R => (byte)(baseLevel + 1), Kind.EN => (byte)(baseLevel + 2), _ => baseLevel };
            else if (t[i] is Kind.L or Kind.EN)
                level = (byte)(baseLevel + 1);
            levels[start + i] = level;
            paraLevels[start + i] = baseLevel;
        }
    }

    static bool IsNeutral(Kind k) => k is Kind.WS or Kind.ON or Kind.B;

    static Kind Strongish(Kind k) => k == Kind.EN ? Kind.R : k;

    internal static Kind Classify(int cp)
    {
        if (cp is >= '0' and <= '9' or 0xB2 or 0xB3 or 0xB9 or >= 0x2070 and <= 0x2079 or >= 0x2080 and <= 0x2089
            or >= 0xFF10 and <= 0xFF19 or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9) return Kind.EN;
        if (cp is '+' or '-' or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D) return Kind.ES;
        if (cp is '#' or '$' or '%' or >= 0xA2 and <= 0xA5 or 0xB0 or 0xB1 or >= 0x2030 and <= 0x2034
            or >= 0x20A0 and <= 0x20CF or 0x066A or 0xFF03 or 0xFF04 or 0xFF05) return Kind.ET;
        if (cp is ',' or '.' or '/' or ':' or 0xA0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55
            or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A) return Kind.CS;
        if (cp is '\n' or '\r' or 0x2029) return Kind.B;
        if (IsRtlChar(cp))
        {
            var rcat = CharUnicodeInfo.GetUnicodeCategory(cp);
            return rcat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark ? Kind.NSM : Kind.R;
        }
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        switch (cat)
        {
            case UnicodeCategory.NonSpacingMark:
            case UnicodeCategory.EnclosingMark:
                return Kind.NSM;
            case UnicodeCategory.SpaceSeparator:
                return Kind.WS;
            case UnicodeCategory.Control:
                return cp == '\t' ? Kind.WS : Kind.ON;
            case UnicodeCategory.Format:
                return cp is 0x200F ? Kind.R : cp is 0x200E ? Kind.L : Kind.NSM;
            case UnicodeCategory.UppercaseLetter:
            case UnicodeCategory.LowercaseLetter:
            case UnicodeCategory.TitlecaseLetter:
            case UnicodeCategory.ModifierLetter:
            case UnicodeCategory.OtherLetter:
            case UnicodeCategory.SpacingCombiningMark:
            case UnicodeCategory.DecimalDigitNumber:
            case UnicodeCategory.LetterNumber:
                return Kind.L;
            case UnicodeCategory.OtherNumber:
                return Kind.ON;
            default:
                return Kind.ON;
        }
    }
}
