/*
 * Turns styled runs into positioned glyphs, sprites and link boxes, plus the image size that holds
 * them. Build makes an instance and calls Run once, which joins all runs into one string and picks
 * a face, script and bidi level for each character. It then cuts the string into items, shapes
 * each item and sums the advances by text index. BreakLines chooses line ranges from those
 * advances, and PlaceLines turns ranges and items into pixel positions. Items, clusters, breaks
 * and lines all use UTF-16 indices into that one string, so its length must not change once it is
 * built.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using HB = HarfBuzzSharp;

namespace Sinkhole.Engine.Text;

/// <summary>
/// Lays a parsed label out: font per character from the chain, bidi levels, shaping of each run with the whole
/// text as context, line breaking at the wrap width, visual reordering and alignment of each line.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Width of the image in pixels (content plus margins).</summary>
    public int Width { get; private set; }
    /// <summary>Height of the image in pixels.</summary>
    public int Height { get; private set; }
    /// <summary>Blank pixels left and right of the text, for glyphs that overhang their advance.</summary>
    public int Margin { get; private set; }
    /// <summary>Baseline of the first line.</summary>
    public float FirstBaseline { get; private set; }
    /// <summary>The text with tags removed and sprites as U+FFFC.</summary>
    public string PlainText { get; private set; } = "";
    /// <summary>
    /// Text of each line in logical order with trailing spaces removed; the other lists are filled
    /// in visual order, left to right within a line.
    /// </summary>
    public List<string> Lines { get; } = new();
    public List<PlacedRun> Runs { get; } = new();
    public List<InlineSprite> Sprites { get; } = new();
    public List<LinkSpan> Links { get; } = new();
    /// <summary>The base size the text was set in.</summary>
    public float FontSize { get; private set; }
    /// <summary>Width of the widest line, without margins.</summary>
    public float ContentWidth { get; private set; }
    /// <summary>Height of one line at the base size.</summary>
    public float LineHeight { get; private set; }
    /// <summary>A line is wider than the wrap width because a word could not be split.</summary>
    public bool Overlong { get; private set; }
    /// <summary>A word was split between clusters to fit the wrap width.</summary>
    public bool SplitWord { get; private set; }

    // largest image a label may produce; beyond it the label is clipped (and logged) rather than eating memory
    internal const int MaxSide = 8192;
    internal const long MaxPixels = 4096L * 4096L;
    const char SpriteChar = '\uFFFC';

    /// <summary>
    /// A stretch of text from Start up to but not including End that shares run, face, bidi level
    /// and script. Face is -1 for sprites and line breaks, and for everything when there is no font
    /// chain. Each glyph's Cluster is an index into the whole text, not into the item.
    /// </summary>
    sealed class Item
    {
        public int Start, End, Run, Face;
        public byte Level;
        public float Size;
        public HB.Script Script;
        public bool IsSprite, IsBreak;
        public List<ShapedGlyph> Glyphs = new();
    }

    /// <param name="boldChain">Faces for bold-tagged runs (the regular chain when null).</param>
    /// <param name="splitWords">A word wider than the wrap width is split between clusters (else its line overflows).</param>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, FontChain? chain, in TextRequest request, bool rtlDefault,
        FontChain? boldChain = null, bool splitWords = true)
    {
        var layout = new TextLayout();
        // The bold chain falls back to the regular one here, so inside Run it is non-null whenever
        // chain is.
        layout.Run(runs, chain, boldChain ?? chain, request, rtlDefault, splitWords);
        return layout;
    }

    void Run(IReadOnlyList<TextRun> runs, FontChain? chain, FontChain? boldChain, in TextRequest request, bool rtlDefault, bool splitWords)
    {
        // A size that is NaN or infinite becomes 32; others are held to 1..1000, so later scaling
        // always has a positive size.
        float baseSize = float.IsFinite(request.FontSize) ? Math.Clamp(request.FontSize, 1f, RichTextParser.MaxTagSize) : 32f;
        FontSize = baseSize;
        float spacing = float.IsFinite(request.LineSpacing) ? Math.Clamp(request.LineSpacing, 0.1f, 10f) : 1f;
        // Zero, negative or non-finite widths turn wrapping off, and then only '\n' starts a new
        // line.
        float maxWidth = float.IsFinite(request.MaxWidth) ? request.MaxWidth : 0f;

        var sb = new StringBuilder();
        // Holds one entry per UTF-16 unit of the text, giving the run it came from. A tab is
        // swapped for a single space, so the two stay the same length.
        var runOf = new List<int>();
        for (int r = 0; r < runs.Count; r++)
        {
            if (runs[r].IsSprite) { sb.Append(SpriteChar); runOf.Add(r); continue; }
            foreach (char ch in runs[r].Text) { sb.Append(ch == '\t' ? ' ' : ch); runOf.Add(r); }
        }
        string text = sb.ToString();
        PlainText = text;
        int n = text.Length;
        var sizes = runs.Select(r => Math.Clamp(r.ResolveSize(baseSize), 1f, RichTextParser.MaxTagSize)).ToArray();

        var levels = BidiOrder.ResolveLevels(text, rtlDefault);
        var faceOf = new int[n];
        var scripts = new HB.Script[n];
        var unicode = HB.UnicodeFunctions.Default;
        // face indices run over the regular faces, then the bold ones
        var faces = chain == null ? new List<FontFace>() : chain.Faces.Concat(boldChain!.Faces).ToList();
        // Added to an index in the bold chain to get an index in faces. With 3 regular faces, bold
        // face 1 is faces[4].
        int boldOffset = chain?.Faces.Count ?? 0;
        int prev = -1;
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            // The second half of a surrogate pair copies the face and script of the first, so
            // neither can split the pair between items.
            if (char.IsLowSurrogate(c) && i > 0) { faceOf[i] = faceOf[i - 1]; scripts[i] = scripts[i - 1]; continue; }
            int cp = CodepointAt(text, i);
            scripts[i] = c is SpriteChar or '\n' ? HB.Script.Common : unicode.GetScript((uint)cp);
            // Skipping without touching prev lets the text after an icon or line break still be
            // offered the face used before it.
            if (chain == null || c is SpriteChar or '\n') { faceOf[i] = -1; continue; }
            // Bold tags switch chains only when the request is not bold as a whole; otherwise
            // tagged text stays on the regular chain.
            bool bold = runs[runOf[i]].Bold && !request.Bold;
            int offset = bold ? boldOffset : 0;
            var from = bold ? boldChain! : chain;
            // The previous face is passed on as an index within the chain now in use, or -1 if it
            // belongs to the other one. With 3 regular faces and prev = 4, a bold character passes
            // 1, while a regular one gets 4, out of range, and passes -1.
            int local = prev - offset;
            faceOf[i] = offset + from.FaceFor(cp, local >= 0 && local < from.Faces.Count ? local : -1);
            prev = faceOf[i];
        }
        ResolveCommonScripts(scripts);

        // items: maximal stretches one shaping call can take
        var items = new List<Item>();
        for (int i = 0; i < n;)
        {
            char c = text[i];
            var item = new Item { Start = i, Run = runOf[i], Face = faceOf[i], Level = levels[i], Script = scripts[i],
                Size = sizes[runOf[i]], IsSprite = c == SpriteChar && runs[runOf[i]].IsSprite, IsBreak = c == '\n' };
            // The first character is taken without a test, so the outer loop moves on each time.
            // Sprites and line breaks stay one character long, even when several follow each
            // other.
            int j = i + 1;
            if (!item.IsSprite && !item.IsBreak)
                while (j < n && text[j] != '\n' && !(text[j] == SpriteChar && runs[runOf[j]].IsSprite) && runOf[j] == item.Run
                       && faceOf[j] == item.Face && levels[j] == item.Level && scripts[j] == item.Script) j++;
            item.End = j;
            items.Add(item);
            i = j;
        }

        // The advance of a whole cluster is stored at its first index and the rest stay 0. If "fi"
        // at 5 and 6 becomes one glyph, advance[5] holds its full width, advance[6] is 0 and
        // clusterStart[6] is false.
        var advance = new float[n];
        var clusterStart = new bool[n];
        string hbLang = chain?.Language ?? "en";
        var language = new HB.Language(hbLang);
        foreach (var item in items)
        {
            if (item.IsBreak) continue;
            if (item.IsSprite)
            {
                // A sprite is a square as wide as its font size, entered as a glyph so that
                // measuring and wrapping treat it like text.
                item.Glyphs.Add(new ShapedGlyph(0, item.Start, item.Size, 0, 0));
            }
            else if (chain == null)
            {
                for (int k = item.Start; k < item.End; k++)
                {
                    if (char.IsLowSurrogate(text[k]) && k > item.Start) continue;
                    // Without fonts, widths are estimates: at size 20 an ideograph takes 20 px and
                    // a Latin letter 11 px.
                    float w = item.Size * (IsWide(CodepointAt(text, k)) ? 1f : 0.55f);
                    item.Glyphs.Add(new ShapedGlyph(0, k, w, 0, 0));
                }
            }
            else
            {
                var face = faces[item.Face];
                using var buffer = new HB.Buffer();
                // Passing the whole string with a range lets HarfBuzz see the neighbours, so
                // Arabic letters join across item edges, and makes the clusters indices into the
                // whole text.
                buffer.AddUtf16(text, item.Start, item.End - item.Start);
                // Odd bidi levels run right to left. HarfBuzz returns glyphs in visual order
                // either way, so PlaceLines can walk them from left to right.
                buffer.Direction = (item.Level & 1) == 1 ? HB.Direction.RightToLeft : HB.Direction.LeftToRight;
                // Common is left only if the label has no character with a script of its own, such
                // as one made of digits; it is shaped as Latin.
                buffer.Script = item.Script == HB.Script.Common ? HB.Script.Latin : item.Script;
                buffer.Language = language;
                face.Shaper.Shape(buffer);
                // Converts font units to pixels: at size 32 with 1000 units per em, an advance of
                // 500 becomes 16 px.
                float scale = item.Size / face.UnitsPerEm;
                var infos = buffer.GlyphInfos;
                var positions = buffer.GlyphPositions;
                for (int g = 0; g < infos.Length; g++)
                    item.Glyphs.Add(new ShapedGlyph(infos[g].Codepoint, (int)infos[g].Cluster, positions[g].XAdvance * scale,
                        positions[g].XOffset * scale, positions[g].YOffset * scale));
            }
            foreach (var g in item.Glyphs)
            {
                if (g.Cluster < 0 || g.Cluster >= n) continue;
                advance[g.Cluster] += g.Advance;
                clusterStart[g.Cluster] = true;
            }
        }

        // The empty array is never indexed, because BreakLines reads breaks only when maxWidth is
        // positive.
        var breaks = maxWidth > 0 ? LineBreaks.Opportunities(text, hbLang) : Array.Empty<bool>();
        var lines = BreakLines(text, advance, clusterStart, breaks, maxWidth, splitWords, out bool overlong, out bool split);
        Overlong = overlong;
        SplitWord = split;
        PlaceLines(lines, items, runs, faces, text, baseSize, spacing, request.Align);
    }

    /// <summary>
    /// Fills lines greedily in logical order and returns ranges whose end is exclusive. Each
    /// paragraph between '\n' marks is wrapped on its own. Text is not shaped again after a break;
    /// the advances measured in the unbroken text are used.
    /// </summary>
    static List<(int Start, int End)> BreakLines(string text, float[] advance, bool[] clusterStart, bool[] breaks, float maxWidth, bool splitWords,
        out bool overlong, out bool split)
    {
        overlong = split = false;
        var lines = new List<(int, int)>();
        int n = text.Length;
        int p = 0;
        // Running up to and including n gives empty text one line and a trailing '\n' an empty
        // last line: "a\n" yields (0,1) and (2,2).
        while (p <= n)
        {
            int pEnd = text.IndexOf('\n', p);
            if (pEnd < 0) pEnd = n;
            int lineStart = p;
            if (maxWidth > 0)
            {
                float width = 0;
                int lastBreak = -1;
                for (int i = p; i < pEnd; i++)
                {
                    if (i > lineStart && breaks[i]) lastBreak = i;
                    float w = advance[i];
                    // Spaces may run past the edge, since Trim drops them at the line end. The
                    // first character of a line is accepted whatever its width, so a very narrow
                    // label still makes progress.
                    if (width + w > maxWidth && i > lineStart && !IsSpace(text[i]))
                    {
                        int cut = lastBreak > lineStart ? lastBreak : -1;
                        // With splitting off the word runs on past the edge, and wrapping resumes
                        // at the next break opportunity.
                        if (cut < 0 && !splitWords) overlong = true;
                        else if (cut < 0)
                        {
                            // a word wider than the label: break inside it, between clusters
                            int k = i;
                            while (k > lineStart && !clusterStart[k]) k--;
                            // If the walk back reaches the line start, a single cluster is already
                            // too wide; there is no cut, so this branch never parts a cluster.
                            cut = k > lineStart ? k : -1;
                            split |= cut > 0;
                        }
                        if (cut > lineStart)
                        {
                            lines.Add(Trim(text, lineStart, cut));
                            lineStart = cut;
                            while (lineStart < i && IsSpace(text[lineStart])) lineStart++;
                            // The characters between the cut and i move to the new line, so their
                            // width is summed again. With 10 px characters and a limit of 50, "aaa
                            // bbbb" overflows at index 5 and cuts at 4; the new line starts with
                            // 10 px for the first b, then adds the second.
                            width = 0;
                            for (int k = lineStart; k < i; k++) width += advance[k];
                            lastBreak = -1;
                        }
                    }
                    width += w;
                }
            }
            // Adds what remains of the paragraph, or all of it when nothing wrapped.
            lines.Add(Trim(text, lineStart, pEnd));
            p = pEnd + 1;
        }
        return lines;
    }

    /// <summary>
    /// Removes trailing spaces only, so an indent at the start of a paragraph stays. A line of
    /// nothing but spaces becomes an empty range.
    /// </summary>
    static (int, int) Trim(string text, int start, int end)
    {
        while (end > start && IsSpace(text[end - 1])) end--;
        return (start, end);
    }

    /// <summary>
    /// Works in two passes. The first orders and measures each line, because alignment needs the
    /// widest line and the margin needs the largest size; the second assigns positions and fills
    /// Runs, Sprites and Links.
    /// </summary>
    void PlaceLines(List<(int Start, int End)> lines, List<Item> items, IReadOnlyList<TextRun> runs, List<FontFace> faces,
        string text, float baseSize, float spacing, TextAlign align)
    {
        var placed = new List<(List<(Item Item, int A, int B)> Segs, float Width, float Ascent, float Descent)>();
        float maxSize = baseSize;
        foreach (var (a, b) in lines)
        {
            var segs = new List<(Item, int, int)>();
            foreach (var it in items)
            {
                if (it.IsBreak || it.End <= a || it.Start >= b) continue;
                // An item that wraps appears in several lines, each time cut to that line's range;
                // its glyphs are then picked by cluster.
                segs.Add((it, Math.Max(a, it.Start), Math.Min(b, it.End)));
            }
            // Reordering is done per line, after breaking, since the visual order of
            // mixed-direction text depends on where the line ends.
            var order = BidiOrder.VisualOrder(segs.Select(s => s.Item1.Level).ToArray());
            var visual = order.Select(o => segs[o]).ToList();
            float width = 0, asc = 0, desc = 0;
            foreach (var (it, sa, sb2) in visual)
            {
                foreach (var g in it.Glyphs) if (g.Cluster >= sa && g.Cluster < sb2) width += g.Advance;
                var (ea, ed) = Metrics(it, faces);
                asc = Math.Max(asc, ea * it.Size);
                desc = Math.Max(desc, ed * it.Size);
                maxSize = Math.Max(maxSize, it.Size);
            }
            // A blank line has no segments to measure, so it takes its height from the first face
            // at the base size instead of collapsing to zero.
            if (visual.Count == 0)
            {
                var (ea, ed) = faces.Count > 0 ? (faces[0].Ascent, faces[0].Descent) : (0.8f, 0.2f);
                asc = ea * baseSize;
                desc = ed * baseSize;
            }
            placed.Add((visual, width, asc, desc));
            Lines.Add(text[a..b]);
        }

        float content = placed.Count == 0 ? 0 : placed.Max(l => l.Width);
        ContentWidth = content;
        LineHeight = faces.Count > 0 ? (faces[0].Ascent + faces[0].Descent) * baseSize : baseSize * 1.2f;
        // Grows with the largest text used: 32 px gives 2 + 2 = 4, and 100 px gives 2 + 5 = 7.
        Margin = 2 + (int)MathF.Round(maxSize * 0.05f);
        float y = 0;
        float bottom = 0;
        for (int li = 0; li < placed.Count; li++)
        {
            var (segs, width, asc, desc) = placed[li];
            float top = y;
            float baseline = top + asc;
            if (li == 0) FirstBaseline = baseline;
            // Lines are aligned within the widest line, not the wrap width. With content 200 and a
            // line of 100, centring starts it 50 px after the margin.
            float x = Margin + align switch { TextAlign.Center => (content - width) / 2f, TextAlign.Right => content - width, _ => 0f };
            foreach (var (it, sa, sb2) in segs)
            {
                var run = runs[it.Run];
                float segStart = x;
                if (it.IsSprite)
                {
                    Sprites.Add(new InlineSprite(run.SpriteIndex, x, baseline - SpriteAscent * it.Size, it.Size));
                    x += it.Size;
                }
                else
                {
                    var glyphs = new List<ushort>();
                    var pos = new List<Vector2>();
                    foreach (var g in it.Glyphs)
                    {
                        if (g.Cluster < sa || g.Cluster >= sb2) continue;
                        glyphs.Add((ushort)g.Glyph);
                        // HarfBuzz offsets point up while image y grows downwards, so the vertical
                        // offset is subtracted.
                        pos.Add(new Vector2(x + g.OffsetX, baseline - g.OffsetY));
                        x += g.Advance;
                    }
                    var face = it.Face >= 0 && it.Face < faces.Count ? faces[it.Face] : null;
                    if (glyphs.Count > 0)
                        Runs.Add(new PlacedRun(face, it.Size, run.Color ?? Color4.White, face is { FakeBold: true },
                            glyphs.ToArray(), pos.ToArray()));
                }
                if (run.LinkId is { } id)
                {
                    float h = asc + desc;
                    // Touching segments of one link on the same line, such as a word and an icon,
                    // merge into one box; small tolerances absorb float rounding. A link that
                    // wraps gets a separate box on each line.
                    if (Links.Count > 0 && Links[^1] is var last && last.Id == id && MathF.Abs(last.Y - top) < 0.01f
                        && MathF.Abs(last.X + last.Width - segStart) < 0.5f)
                        Links[^1] = last with { Width = x - last.X };
                    else
                        Links.Add(new LinkSpan(id, segStart, top, x - segStart, h));
                }
            }
            // Spacing moves the next line but adds nothing below the last. Two 40 px lines at
            // spacing 1.5 start at 0 and 60, and the bottom is 100, not 120.
            bottom = top + asc + desc;
            y += (asc + desc) * spacing;
        }

        double w = Math.Ceiling(content + 2 * Margin);
        double hgt = Math.Ceiling(Math.Max(bottom, 1f));
        // Only the image size is cut; glyph positions stay as they are. Width is limited first,
        // then height by the pixels left: 3000 x 10000 becomes 3000 x 5592.
        if (w > MaxSide || hgt > MaxSide || w * hgt > MaxPixels)
        {
            Log.Warning($"Text: label of {w}x{hgt} px is too large and is clipped (\"{Shorten(text)}\")");
            w = Math.Min(w, MaxSide);
            hgt = Math.Min(hgt, Math.Min(MaxSide, Math.Floor(MaxPixels / w)));
        }
        Width = Math.Max(1, (int)w);
        Height = Math.Max(1, (int)hgt);
    }

    const float SpriteAscent = 0.85f;

    /// <summary>
    /// Returns fractions of the font size, which the caller multiplies by the item's size. A
    /// sprite's two parts add up to 1, so it fills exactly its own height.
    /// </summary>
    static (float Ascent, float Descent) Metrics(Item it, List<FontFace> faces)
    {
        if (it.IsSprite) return (SpriteAscent, 1f - SpriteAscent);
        if (it.Face < 0 || it.Face >= faces.Count) return (0.8f, 0.2f);
        var f = faces[it.Face];
        return (f.Ascent, f.Descent);
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    // common characters (spaces, digits, punctuation) take the script around them so runs are not split needlessly
    static void ResolveCommonScripts(HB.Script[] scripts)
    {
        // The forward pass gives common characters the script before them. Only those at the very
        // start can remain, and the backward pass gives them the script that follows: in "12 abc"
        // the digits and the space become Latin.
        HB.Script last = HB.Script.Common;
        for (int i = 0; i < scripts.Length; i++)
        {
            if (IsCommon(scripts[i])) { if (!IsCommon(last)) scripts[i] = last; }
            else last = scripts[i];
        }
        HB.Script next = HB.Script.Common;
        for (int i = scripts.Length - 1; i >= 0; i--)
        {
            if (IsCommon(scripts[i])) { if (!IsCommon(next)) scripts[i] = next; }
            else next = scripts[i];
        }
    }

    /// <summary>
    /// Inherited covers combining marks, which must take the script of their base letter or they
    /// would be shaped in a separate item.
    /// </summary>
    static bool IsCommon(HB.Script s) => s == HB.Script.Common || s == HB.Script.Inherited || s == HB.Script.Unknown;

    /// <summary>
    /// A surrogate without its partner is returned as its own value instead of throwing.
    /// </summary>
    static int CodepointAt(string s, int i)
        => char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];

    /// <summary>
    /// Shares the set of spaces with LineBreaks, so trimming and break opportunities agree on what
    /// a space is.
    /// </summary>
    internal static bool IsSpace(char c) => LineBreaks.IsSpace(c);

    /// <summary>
    /// Adds Hangul, which LineBreaks does not let part anywhere but which is as wide as an
    /// ideograph. It affects only the estimated widths used without fonts.
    /// </summary>
    static bool IsWide(int cp) => LineBreaks.IsBreakAnywhere(cp) || cp is >= 0xAC00 and <= 0xD7AF or >= 0x1100 and <= 0x11FF;
}
