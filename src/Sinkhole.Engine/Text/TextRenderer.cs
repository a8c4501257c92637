namespace Sinkhole.Engine.Text;

/// <summary>Horizontal alignment of the lines of a label.</summary>
public enum TextAlign { Left, Center, Right }

/// <summary>An inline icon slot reserved by the layout, in pixels of the rendered label (top-left corner and side).</summary>
public readonly record struct InlineSprite(int Index, float X, float Y, float Size);

/// <summary>A &lt;link="id"&gt; span kept as data: its id and box in pixels of the label.</summary>
public readonly record struct LinkSpan(string Id, float X, float Y, float Width, float Height);

/// <summary>A label rasterised once, white on transparent (RGBA, premultiplied), to be drawn tinted.</summary>
/// <remarks>
/// The image is as wide as the widest line plus <see cref="Margin"/> on each side; lines are aligned within it,
/// so the label places the image in its box by the same alignment. Colour tags are drawn in their colour.
/// </remarks>
public sealed class RenderedText
{
    /// <summary>Width of the image in pixels.</summary>
    public int Width { get; init; }
    /// <summary>Height of the image in pixels.</summary>
    public int Height { get; init; }
    /// <summary>Width × Height × 4 bytes, row-major, top row first.</summary>
    public byte[] Rgba { get; init; } = Array.Empty<byte>();
    /// <summary>Slots for inline sprites, in visual order.</summary>
    public IReadOnlyList<InlineSprite> Sprites { get; init; } = Array.Empty<InlineSprite>();
    /// <summary>Boxes of link spans (one per line a link covers).</summary>
    public IReadOnlyList<LinkSpan> Links { get; init; } = Array.Empty<LinkSpan>();
    /// <summary>The language whose fonts were used (English when the language's font is missing).</summary>
    public string Language { get; init; } = "en";
    /// <summary>
    /// No usable font was found: the image is empty but sized as the text would be, and the caller should
    /// draw <see cref="PlainText"/> with its built-in font instead.
    /// </summary>
    public bool UsedFallbackFont { get; init; }
    /// <summary>The text with tags removed (sprites as U+FFFC), for a fallback draw or for logs.</summary>
    public string PlainText { get; init; } = "";
    /// <summary>The text of each line after wrapping, in logical order.</summary>
    public IReadOnlyList<string> Lines { get; init; } = Array.Empty<string>();
    /// <summary>Blank pixels left and right of the text.</summary>
    public int Margin { get; init; }
    /// <summary>Distance from the top of the image to the first line's baseline.</summary>
    public float Baseline { get; init; }
    /// <summary>The size the text was set in (smaller than asked when it was shrunk to fit its box).</summary>
    public float FontSize { get; init; }
    /// <summary>A word had to be split (nothing else fitted the box at the smallest size).</summary>
    public bool SplitWord { get; init; }

    (int X, int Y, int W, int H)? _ink;

    /// <summary>
    /// The box of the drawn pixels (top-left origin, pixels of the image): where the text really shows. The whole
    /// image when nothing was rasterised (a missing font), empty for blank text.
    /// </summary>
    public (int X, int Y, int W, int H) InkBounds => _ink ??= FindInk();

    (int, int, int, int) FindInk()
    {
        if (Width <= 0 || Height <= 0) return (0, 0, 0, 0);
        if (Rgba.Length < Width * Height * 4 || UsedFallbackFont) return (0, 0, Width, Height);
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
        {
            int row = y * Width * 4;
            for (int x = 0; x < Width; x++)
            {
                // faint antialiasing fringes are not text a player reads
                if (Rgba[row + x * 4 + 3] < 48) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        }
        return x1 < 0 ? (0, 0, 0, 0) : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }
}

/// <summary>Request of one label: tagged text, language code, size in pixels, style and wrapping.</summary>
/// <param name="MaxWidth">Wrap width in pixels; 0 or less never wraps (only "\n" breaks lines).</param>
/// <param name="LineSpacing">Line advance as a multiple of the line's height.</param>
/// <param name="FitWidth">Width of the box the label must fit in (0: no fitting). A label that does not fit is
/// shrunk first (a one-line box keeps one line down to <see cref="TextRenderer.SingleLineMinScale"/>), then broken
/// at spaces (or between characters in Chinese and Japanese) and shrunk again; a word is split only when nothing
/// else fits at the smallest size.</param>
/// <param name="FitHeight">Height of that box (0: height is not limited).</param>
public readonly record struct TextRequest(string TaggedText, string Language, float FontSize, bool Bold, TextAlign Align, float MaxWidth,
    float LineSpacing = 1f, float FitWidth = 0f, float FitHeight = 0f);

/// <summary>
/// Lays out, shapes and rasterises labels (rich-text tags, per-language font chains, right-to-left runs).
/// Results are cached by request.
/// </summary>
/// <remarks>Thread-safe; work is serialised (labels are rendered on the main thread in practice).</remarks>
public static partial class TextRenderer
{
    /// <summary>Default cap on the pixel bytes the cache keeps.</summary>
    public const long DefaultCacheBytes = 32L * 1024 * 1024;

    static readonly object Gate = new();
    static readonly TextCache Cache = new(DefaultCacheBytes);
    static FontLibrary? _fonts;

    /// <summary>Fonts labels are drawn with; defaults to the system's font folders. Replacing it clears the cache.</summary>
    public static FontLibrary Fonts
    {
        get { lock (Gate) return _fonts ??= new FontLibrary(); }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (Gate)
            {
                if (ReferenceEquals(_fonts, value)) return;
                _fonts?.Dispose();
                _fonts = value;
                Cache.Clear();
            }
        }
    }

    /// <summary>Cap on the bytes of cached label pixels (least recently used labels go first).</summary>
    public static long CacheByteLimit
    {
        get { lock (Gate) return Cache.MaxBytes; }
        set { lock (Gate) { Cache.MaxBytes = Math.Max(0, value); Cache.Trim(); } }
    }

    /// <summary>Bytes of label pixels held by the cache now.</summary>
    public static long CachedBytes { get { lock (Gate) return Cache.Bytes; } }

    /// <summary>Drops every cached label (call it when the language changes).</summary>
    public static void ClearCache()
    {
        lock (Gate) Cache.Clear();
    }

    /// <summary>Renders a label; never throws (a missing font falls back, bad tags are drawn as written).</summary>
    public static partial RenderedText Render(in TextRequest request);

    public static partial RenderedText Render(in TextRequest request)
    {
        var key = request with { TaggedText = request.TaggedText ?? "", Language = FontLibrary.Normalise(request.Language) };
        lock (Gate)
        {
            if (Cache.TryGet(key, out var hit)) return hit;
            RenderedText result;
            try
            {
                result = RenderUncached(key, Fonts);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Text: cannot render \"{key.TaggedText}\" ({key.Language})");
                // same shape as the no-font fallback: blank, roughly sized, drawn by the caller's own font
                int size = (int)Math.Clamp(float.IsFinite(key.FontSize) ? key.FontSize : 32f, 1f, 1000f);
                int w = (int)Math.Clamp((long)size * key.TaggedText.Length / 2, 1, TextLayout.MaxSide);
                int h = Math.Min(TextLayout.MaxSide, size * 6 / 5 + 1);
                return new RenderedText { Width = w, Height = h, Rgba = new byte[w * h * 4], UsedFallbackFont = true, PlainText = key.TaggedText };
            }
            Cache.Add(key, result);
            return result;
        }
    }

    /// <summary>
    /// Loads the language's fonts and draws one throwaway label, so the native libraries' start-up (tens of
    /// milliseconds) happens at boot rather than on the first visible label.
    /// </summary>
    public static void Preload(string language, bool bold = false)
    {
        lock (Gate)
        {
            try
            {
                RenderUncached(new TextRequest("Ag 0", language, 16, bold, TextAlign.Left, 0), Fonts);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Text: preload failed");
            }
        }
    }

    /// <summary>
    /// <see cref="Preload"/> of the regular and bold faces on a worker thread, while the caller does other
    /// start-up work; a label rendered meanwhile waits at the renderer's lock instead of loading them itself.
    /// </summary>
    public static Task PreloadInBackground(string language)
        => Task.Run(() => { Preload(language, bold: true); Preload(language); });

    /// <summary>Lays out and rasterises without the cache, with the given fonts.</summary>
    internal static RenderedText RenderUncached(in TextRequest request, FontLibrary fonts)
    {
        var runs = RichTextParser.Parse(request.TaggedText);
        string lang = FontLibrary.Normalise(request.Language);
        var chain = fonts.ChainFor(lang, request.Bold);
        // a Hebrew label with no letters (just "+12", say) still reads right to left
        bool rtl = (chain?.Language ?? lang) == "he";
        var boldChain = !request.Bold && chain != null && runs.Any(r => r.Bold) ? fonts.ChainFor(lang, true) : null;
        var layout = Fit(runs, chain, request, rtl, boldChain);
        var pixels = chain != null ? TextRasterizer.Draw(layout) : new byte[layout.Width * layout.Height * 4];
        return new RenderedText
        {
            Width = layout.Width,
            Height = layout.Height,
            Rgba = pixels,
            Sprites = layout.Sprites,
            Links = layout.Links,
            Language = chain?.Language ?? "en",
            UsedFallbackFont = chain == null,
            PlainText = layout.PlainText,
            Lines = layout.Lines,
            Margin = layout.Margin,
            Baseline = layout.FirstBaseline,
            FontSize = layout.FontSize,
            SplitWord = layout.SplitWord,
        };
    }

    /// <summary>Smallest share of the asked size a one-line box shrinks to before its text may break at spaces.</summary>
    public const float SingleLineMinScale = 0.72f;
    /// <summary>Smallest share of the asked size any label shrinks to.</summary>
    public const float MinScale = 0.45f;
    const float Step = 0.94f;

    // shrink first, then break where the script allows, then shrink again; split a word only as the last resort
    static TextLayout Fit(IReadOnlyList<TextRun> runs, FontChain? chain, in TextRequest request, bool rtl, FontChain? boldChain)
    {
        float fw = float.IsFinite(request.FitWidth) ? request.FitWidth : 0f;
        float fh = float.IsFinite(request.FitHeight) ? request.FitHeight : 0f;
        bool wraps = float.IsFinite(request.MaxWidth) && request.MaxWidth > 0;
        if (fw <= 0 && fh <= 0)
            return TextLayout.Build(runs, chain, request with { MaxWidth = wraps ? request.MaxWidth : 0 }, rtl, boldChain, splitWords: true);

        float size0 = float.IsFinite(request.FontSize) ? Math.Clamp(request.FontSize, 1f, RichTextParser.MaxTagSize) : 32f;
        float wrapWidth = wraps ? request.MaxWidth : 0f;
        bool Fits(TextLayout l) => (fw <= 0 || l.ContentWidth <= fw + 0.5f) && (fh <= 0 || l.Height <= fh + 0.5f);

        var first = TextLayout.Build(runs, chain, request with { MaxWidth = 0 }, rtl, boldChain, splitWords: false);
        if (Fits(first)) return first;
        // a box for one line keeps its text on one line as long as it stays readable
        bool oneLineBox = fh > 0 && fh < first.LineHeight * 1.9f && first.Lines.Count == 1;
        if (oneLineBox || !wraps)
        {
            for (float s = size0 * Step; s >= size0 * (wraps ? SingleLineMinScale : MinScale); s *= Step)
            {
                var l = TextLayout.Build(runs, chain, request with { FontSize = s, MaxWidth = 0 }, rtl, boldChain, splitWords: false);
                if (Fits(l)) return l;
            }
            if (!wraps)
                return TextLayout.Build(runs, chain, request with { FontSize = size0 * MinScale, MaxWidth = 0 }, rtl, boldChain, splitWords: false);
        }
        TextLayout? last = null;
        for (float s = size0; s >= size0 * MinScale; s *= Step)
        {
            last = TextLayout.Build(runs, chain, request with { FontSize = s, MaxWidth = wrapWidth }, rtl, boldChain, splitWords: false);
            if (Fits(last) && !last.Overlong) return last;
        }
        // nothing fits whole words: split at cluster boundaries at the smallest size
        return TextLayout.Build(runs, chain, request with { FontSize = size0 * MinScale, MaxWidth = wrapWidth }, rtl, boldChain, splitWords: true);
    }
}
