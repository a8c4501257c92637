namespace Sinkhole.Engine.Text;

public enum TextAlign { Left, Center, Right }

/// <summary>An inline icon slot reserved by the layout, in pixels of the rendered label.</summary>
public readonly record struct InlineSprite(int Index, float X, float Y, float Size);

/// <summary>A &lt;link="id"&gt; span kept as data: its id and box in pixels of the label.</summary>
public readonly record struct LinkSpan(string Id, float X, float Y, float Width, float Height);

/// <summary>A label rasterised once, white on transparent (RGBA, premultiplied), to be drawn tinted.</summary>
public sealed class RenderedText
{
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Width × Height × 4 bytes, row-major, top row first.</summary>
    public byte[] Rgba { get; init; } = Array.Empty<byte>();
    public IReadOnlyList<InlineSprite> Sprites { get; init; } = Array.Empty<InlineSprite>();
    public IReadOnlyList<LinkSpan> Links { get; init; } = Array.Empty<LinkSpan>();
    /// <summary>The language whose fonts were used (English when the language's font is missing).</summary>
    public string Language { get; init; } = "en";
}

/// <summary>Request of one label: tagged text, language code, size in pixels, style and wrapping.</summary>
public readonly record struct TextRequest(string TaggedText, string Language, float FontSize, bool Bold, TextAlign Align, float MaxWidth, float LineSpacing = 1f);

/// <summary>
/// Lays out, shapes and rasterises labels (rich-text tags, per-language font chains, right-to-left runs).
/// Results are cached by request.
/// </summary>
public static partial class TextRenderer
{
    /// <summary>Renders a label; never throws (a missing font falls back, bad tags are drawn as written).</summary>
    public static partial RenderedText Render(in TextRequest request);
}
