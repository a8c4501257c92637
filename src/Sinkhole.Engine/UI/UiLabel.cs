using System.Numerics;
using Sinkhole.Engine.Text;

namespace Sinkhole.Engine.UI;

/// <summary>
/// Text in a rectangle, with rich-text tags (&lt;sprite=N&gt; icons from <see cref="SpriteSet"/>, &lt;size=N&gt;,
/// &lt;color=#RRGGBB&gt;, &lt;link="id"&gt;, "\n"). The text is laid out and rasterised once, white, and drawn tinted
/// by <see cref="UiGraphic.Color"/>; it is rendered again only when its text, size, style, wrap width or the
/// language changes. Counters that change every frame set <see cref="UseCounterFont"/> and skip rasterising.
/// Labels are not raycast targets unless asked (a label over the world must not swallow taps).
/// </summary>
public sealed class UiLabel : UiGraphic, IUiPointerHandler
{
    string? _text = "";
    // a counter's text written by SetCounter: made into a string only when Text is read
    char[]? _chars;
    int _charCount;
    RenderedText? _rendered;
    UiTexture? _texture;
    TextRequest _lastRequest;
    bool _hasRequest;

    public UiLabel() { RaycastTarget = false; }

    /// <summary>The tagged text.</summary>
    public string Text { get => _text ??= new string(_chars!, 0, _charCount); set => _text = value ?? ""; }

    ReadOnlySpan<char> TextSpan => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>
    /// Sets the text to <paramref name="prefix"/>, <paramref name="value"/> in <paramref name="format"/> (invariant
    /// culture) and <paramref name="suffix"/> without making a string: for counter-font labels whose number
    /// changes often. Reading <see cref="Text"/> afterwards gives the same text as the string form.
    /// </summary>
    public void SetCounter(ReadOnlySpan<char> prefix, float value, ReadOnlySpan<char> format, ReadOnlySpan<char> suffix)
    {
        Span<char> num = stackalloc char[48];
        if (!value.TryFormat(num, out int n, format, System.Globalization.CultureInfo.InvariantCulture))
        {
            Text = string.Concat(prefix, value.ToString(format.ToString(), System.Globalization.CultureInfo.InvariantCulture), suffix);
            return;
        }
        int len = prefix.Length + n + suffix.Length;
        var now = TextSpan;
        if (now.Length == len && now.StartsWith(prefix) && now.EndsWith(suffix) && now.Slice(prefix.Length, n).SequenceEqual(num[..n])) return;
        if (_chars == null || _chars.Length < len) _chars = new char[Math.Max(len, 32)];
        prefix.CopyTo(_chars);
        num[..n].CopyTo(_chars.AsSpan(prefix.Length));
        suffix.CopyTo(_chars.AsSpan(prefix.Length + n));
        _charCount = len;
        _text = null;
    }

    /// <summary>
    /// Sets the text from characters without making a string (a clock written every second); nothing changes
    /// when they equal the text shown. Reading <see cref="Text"/> afterwards gives the same text as the string form.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (TextSpan.SequenceEqual(text)) return;
        if (_chars == null || _chars.Length < text.Length) _chars = new char[Math.Max(text.Length, 32)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _text = null;
    }
    /// <summary>Size in canvas units.</summary>
    public float FontSize { get; set; } = 48f;
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Shrinks (then breaks) a text that would overflow the rectangle, so it stays inside it.</summary>
    public bool FitToBox { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Icons of &lt;sprite=N&gt; tags; switchable at run time without re-rendering.</summary>
    public SpriteSet? SpriteSet { get; set; }
    /// <summary>Draws with the counter font (Latin text, digits and &lt;sprite=N&gt; icons, no other tags): for values that change often.</summary>
    public bool UseCounterFont { get; set; }
    /// <summary>A fixed language for this label (a language list shows each name in its own script); null follows <see cref="UiText.CurrentLanguage"/>.</summary>
    public string? Language { get; set; }
    /// <summary>A drop shadow under the text (null: none); it keeps labels readable on busy backgrounds.</summary>
    public Color4? ShadowColor { get; set; }
    /// <summary>Offset of the shadow in canvas units (+Y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(3, -4);
    /// <summary>How many times this label was laid out and rasterised.</summary>
    public int RenderCount { get; private set; }
    /// <summary>A &lt;link&gt; span was clicked (set <see cref="UiGraphic.RaycastTarget"/> for it to be hit).</summary>
    public event Action<string>? LinkClicked;

    /// <summary>The request the label would render now.</summary>
    public TextRequest CurrentRequest()
    {
        var box = Rect.LocalRect;
        return new(Text, Language ?? UiText.CurrentLanguage, FontSize, Bold, Align, Wrap ? MathF.Max(1f, box.Width) : 0f, LineSpacing,
            FitToBox ? MathF.Max(1f, box.Width) : 0f, FitToBox ? MathF.Max(1f, box.Height) : 0f);
    }

    /// <summary>The rendered label, rendering it first when something it depends on changed.</summary>
    public RenderedText Rendered
    {
        get
        {
            var req = CurrentRequest();
            if (_rendered != null && _hasRequest && req == _lastRequest) return _rendered;
            _lastRequest = req;
            _hasRequest = true;
            RenderedText r;
            try { r = TextRenderer.Render(in req); }
            catch (Exception ex)
            {
                // a broken renderer must not take the screen down with it
                Log.Exception(ex, $"rendering label '{Name}'");
                r = new RenderedText { Width = 1, Height = 1, Rgba = new byte[4] };
            }
            RenderCount++;
            _rendered = r;
            _texture?.Release();
            _texture = null;
            return r;
        }
    }

    /// <summary>The rendered size in canvas units (for fitting panels to text).</summary>
    public Vector2 PreferredSize { get { var r = Rendered; return new Vector2(r.Width, r.Height); } }

    /// <summary>Where the rendered text sits inside a rectangle of the label's space.</summary>
    public UiBox TextBox(UiBox rect, Vector2 size)
    {
        float x = Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - size.X,
            _ => rect.X + (rect.Width - size.X) * 0.5f,
        };
        float y = VerticalAlign switch
        {
            VerticalAlign.Top => rect.Y + rect.Height - size.Y,
            VerticalAlign.Bottom => rect.Y,
            _ => rect.Y + (rect.Height - size.Y) * 0.5f,
        };
        return new UiBox(x, y, size.X, size.Y);
    }

    /// <summary>
    /// The text as drawn, in the label's space: the box of its rasterised pixels and inline icons, placed by
    /// the alignment. It is larger than the rectangle when the text overflows it.
    /// </summary>
    public UiBox MeasuredTextBox()
    {
        if (TextSpan.IsEmpty) return new UiBox(0, 0, 0, 0);
        // the counter font is the bold UI face drawn from an atlas; the renderer measures the same face
        RenderedText r = UseCounterFont
            ? TextRenderer.Render(new TextRequest(Text, "en", FontSize, true, Align, 0f, LineSpacing))
            : Rendered;
        var box = TextBox(Rect.LocalRect, new Vector2(r.Width, r.Height));
        var (x, y, w, h) = r.InkBounds;
        // inline icons are drawn over the image, not into it
        foreach (var slot in r.Sprites)
        {
            if (SpriteSet?[slot.Index] == null) continue;
            int sx0 = (int)slot.X, sy0 = (int)slot.Y, sx1 = (int)MathF.Ceiling(slot.X + slot.Size), sy1 = (int)MathF.Ceiling(slot.Y + slot.Size);
            if (w == 0) { x = sx0; y = sy0; w = sx1 - sx0; h = sy1 - sy0; continue; }
            int nx = Math.Min(x, sx0), ny = Math.Min(y, sy0);
            w = Math.Max(x + w, sx1) - nx; h = Math.Max(y + h, sy1) - ny; x = nx; y = ny;
        }
        return new UiBox(box.X + x, box.Y + box.Height - y - h, w, h);
    }

    /// <summary>The axis-aligned box around the drawn text in canvas space.</summary>
    public UiBox MeasuredCanvasBounds()
    {
        var b = MeasuredTextBox();
        var m = Rect.CanvasMatrix;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(b.X, b.Y), m);
        c[1] = Vector2.Transform(new Vector2(b.X, b.Y + b.Height), m);
        c[2] = Vector2.Transform(new Vector2(b.X + b.Width, b.Y + b.Height), m);
        c[3] = Vector2.Transform(new Vector2(b.X + b.Width, b.Y), m);
        return UiBox.Bounds(c);
    }

    /// <summary>The id of the link under a canvas point, or null.</summary>
    public string? LinkAt(Vector2 canvasPoint)
    {
        if (UseCounterFont || !Rect.CanvasToLocal(canvasPoint, out var local)) return null;
        var r = Rendered;
        var box = TextBox(Rect.LocalRect, new Vector2(r.Width, r.Height));
        float px = local.X - box.X, py = box.Y + box.Height - local.Y;
        foreach (var l in r.Links)
            if (px >= l.X && px <= l.X + l.Width && py >= l.Y && py <= l.Y + l.Height) return l.Id;
        return null;
    }

    bool IUiPointerHandler.HandlesPress => LinkClicked != null;

    void IUiPointerHandler.OnPointerClick(UiPointerEvent e)
    {
        var id = LinkAt(e.Position);
        if (id != null) LinkClicked?.Invoke(id);
    }

    /// <summary>Lays out and rasterises the label now, so that its first showing later costs nothing.</summary>
    public void Prepare()
    {
        if (UseCounterFont || _text.Length == 0) return;
        var r = Rendered;
        if (r.Width > 0 && r.Height > 0) _texture ??= MakeTexture(r);
    }

    protected override void OnDestroyed()
    {
        _texture?.Release();
        _texture = null;
    }

    internal override void Draw(UiDrawContext ctx)
    {
        if (TextSpan.IsEmpty) return;
        var color = Color * StateTint;
        if (UseCounterFont)
        {
            DrawCounter(ctx, color);
            return;
        }
        var r = Rendered;
        if (r.Width <= 0 || r.Height <= 0) return;
        _texture ??= MakeTexture(r);
        var tb = TextBox(ctx.Rect, new Vector2(r.Width, r.Height));
        if (_texture != null)
        {
            if (ShadowColor is { } sc)
                ctx.DrawQuad(_texture, new UiBox(tb.X + ShadowOffset.X, tb.Y + ShadowOffset.Y, tb.Width, tb.Height), Vector2.Zero, Vector2.One, sc.WithAlpha(sc.A * color.A));
            ctx.DrawQuad(_texture, tb, Vector2.Zero, Vector2.One, color);
        }
        if (SpriteSet == null) return;
        var iconTint = Color4.White.WithAlpha(color.A);
        foreach (var slot in r.Sprites)
        {
            var sprite = SpriteSet[slot.Index];
            if (sprite == null) continue;
            float w = slot.Size * MathF.Min(1f, sprite.Aspect), h = slot.Size / MathF.Max(1f, sprite.Aspect);
            float x = tb.X + slot.X + (slot.Size - w) * 0.5f;
            float top = tb.Y + tb.Height - slot.Y - (slot.Size - h) * 0.5f;
            var (tl, br) = sprite.Uv;
            ctx.DrawQuad(sprite.Texture, new UiBox(x, top - h, w, h), tl, br, iconTint);
        }
    }

    // counter text: plain runs in the counter font and <sprite=N> icons a line high, laid out left to right
    // (numbers read left to right in every language), so a new value costs no rasterising and no garbage
    void DrawCounter(UiDrawContext ctx, Color4 color)
    {
        float scale = MathF.Max(0.0001f, ctx.PixelScale);
        float px = FontSize * scale;
        float gap = FontSize * IconGap;
        var size = new Vector2(CounterWidth(px, scale, gap), FontSize);
        var box = TextBox(ctx.Rect, size);
        float top = box.Y + box.Height;
        var textColor = color.WithAlpha(color.A * ctx.GroupAlpha);
        if (ShadowColor is { } sc)
            CounterRuns(ctx, box.X + ShadowOffset.X, top + ShadowOffset.Y, px, scale, gap, sc.WithAlpha(sc.A * textColor.A), iconAlpha: -1);
        // icons go through the quad path, which applies the group's alpha itself
        CounterRuns(ctx, box.X, top, px, scale, gap, textColor, iconAlpha: color.A);
    }

    const float IconGap = 0.08f;

    float CounterWidth(float px, float scale, float gap)
    {
        float w = 0;
        var rest = TextSpan;
        while (!rest.IsEmpty)
        {
            var run = NextCounterRun(ref rest, out int sprite);
            if (sprite >= 0) w += gap + IconWidth(sprite) + gap;
            else w += CounterFont.Measure(run, px).X / scale;
        }
        return w;
    }

    void CounterRuns(UiDrawContext ctx, float x, float top, float px, float scale, float gap, Color4 color, float iconAlpha)
    {
        var rest = TextSpan;
        while (!rest.IsEmpty)
        {
            var run = NextCounterRun(ref rest, out int index);
            if (index < 0)
            {
                CounterFont.Draw(run, ctx.ToScreen(new Vector2(x, top)), px, color);
                x += CounterFont.Measure(run, px).X / scale;
                continue;
            }
            float w = IconWidth(index);
            if (iconAlpha >= 0 && SpriteSet?[index] is { } sprite)
            {
                float h = FontSize / MathF.Max(1f, sprite.Aspect);
                var (tl, br) = sprite.Uv;
                ctx.DrawQuad(sprite.Texture, new UiBox(x + gap, top - (FontSize + h) * 0.5f, w, h), tl, br, Color4.White.WithAlpha(iconAlpha));
            }
            x += gap + w + gap;
        }
    }

    float IconWidth(int index) => SpriteSet?[index] is { } s ? FontSize * MathF.Min(1f, s.Aspect) : FontSize;

    /// <summary>The next plain run of a counter text, or a &lt;sprite=N&gt; tag (its N in <paramref name="sprite"/>, else -1).</summary>
    internal static ReadOnlySpan<char> NextCounterRun(ref ReadOnlySpan<char> rest, out int sprite)
    {
        sprite = -1;
        const string Tag = "<sprite=";
        if (rest.StartsWith(Tag))
        {
            int end = rest.IndexOf('>');
            if (end > Tag.Length && int.TryParse(rest[Tag.Length..end], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out sprite))
            {
                var tag = rest[..(end + 1)];
                rest = rest[(end + 1)..];
                return tag;
            }
            sprite = -1;
        }
        // a '<' that starts no icon is drawn as it is
        int next = rest.Length > 1 ? rest[1..].IndexOf(Tag) : -1;
        int len = next < 0 ? rest.Length : next + 1;
        var run = rest[..len];
        rest = rest[len..];
        return run;
    }

    internal static UiTexture? MakeTexture(RenderedText r)
    {
        if (r.Rgba.Length < r.Width * r.Height * 4) return null;
        // the renderer gives premultiplied white; store straight alpha so the usual blending applies
        var px = new byte[r.Width * r.Height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            byte a = r.Rgba[i + 3];
            if (a == 0) continue;
            px[i] = (byte)Math.Min(255, r.Rgba[i] * 255 / a);
            px[i + 1] = (byte)Math.Min(255, r.Rgba[i + 1] * 255 / a);
            px[i + 2] = (byte)Math.Min(255, r.Rgba[i + 2] * 255 / a);
            px[i + 3] = a;
        }
        return new UiTexture(r.Width, r.Height, px);
    }
}
