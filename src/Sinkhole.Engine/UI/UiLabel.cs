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
    string _text = "";
    RenderedText? _rendered;
    UiTexture? _texture;
    TextRequest _lastRequest;
    bool _hasRequest;

    public UiLabel() { RaycastTarget = false; }

    /// <summary>The tagged text.</summary>
    public string Text { get => _text; set => _text = value ?? ""; }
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
    /// <summary>Draws with the counter font (plain Latin text and digits, no tags): for values that change every frame.</summary>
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
        return new(_text, Language ?? UiText.CurrentLanguage, FontSize, Bold, Align, Wrap ? MathF.Max(1f, box.Width) : 0f, LineSpacing,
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

    protected override void OnDestroyed()
    {
        _texture?.Release();
        _texture = null;
    }

    internal override void Draw(UiDrawContext ctx)
    {
        if (_text.Length == 0) return;
        var color = Color * StateTint;
        if (UseCounterFont)
        {
            float px = FontSize * ctx.PixelScale;
            var size = CounterFont.Measure(_text, px) / MathF.Max(0.0001f, ctx.PixelScale);
            var box = TextBox(ctx.Rect, size);
            if (ShadowColor is { } sc)
            {
                var st = ctx.ToScreen(new Vector2(box.X + ShadowOffset.X, box.Y + box.Height + ShadowOffset.Y));
                CounterFont.Draw(_text, st, px, sc.WithAlpha(sc.A * color.A * ctx.GroupAlpha));
            }
            var topLeft = ctx.ToScreen(new Vector2(box.X, box.Y + box.Height));
            CounterFont.Draw(_text, topLeft, px, color.WithAlpha(color.A * ctx.GroupAlpha));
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
