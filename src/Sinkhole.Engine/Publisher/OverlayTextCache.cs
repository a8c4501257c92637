using Raylib_cs;
using Sinkhole.Engine.Text;
using Sinkhole.Engine.UI;
using RectangleF = System.Drawing.RectangleF;

namespace Sinkhole.Engine;

/// <summary>How an overlay asks the label rasteriser for one line, so a test can render it as it is drawn.</summary>
public static class OverlayText
{
    /// <summary>
    /// The request of <paramref name="text"/> in <paramref name="box"/>: shrunk (and with <paramref name="wrap"/>
    /// broken onto lines) to fit the box.
    /// </summary>
    public static TextRequest Request(string text, string lang, RectangleF box, float fontSize, bool bold,
        TextAlign align = TextAlign.Center, bool wrap = false)
    {
        int size = Math.Max(8, (int)MathF.Round(fontSize));
        int fitW = Math.Max(1, (int)box.Width), fitH = Math.Max(1, (int)box.Height);
        return new TextRequest(text, lang, size, bold, align, wrap ? fitW : 0, FitWidth: fitW, FitHeight: fitH);
    }
}

/// <summary>
/// The overlays' words in the game's font: each line is rasterised once and its texture kept, so a shown
/// overlay draws without rendering text every frame. Windowed host only.
/// </summary>
internal sealed class OverlayTextCache
{
    readonly Dictionary<(string, string, int, bool, int, int, TextAlign, bool), (UiTexture? Tex, RenderedText R)> _rendered = new();
    readonly string _what;
    const int MaxRendered = 64;

    /// <param name="what">What the words belong to, for the log when a line cannot be rendered.</param>
    public OverlayTextCache(string what) => _what = what;

    /// <summary>
    /// Draws <paramref name="text"/> in <paramref name="box"/>, shrunk (and with <paramref name="wrap"/> broken
    /// onto lines) to fit it, aligned across the box and centred down it.
    /// </summary>
    public void Draw(string text, string lang, RectangleF box, float fontSize, bool bold, Color4 color,
        TextAlign align = TextAlign.Center, bool wrap = false)
    {
        var req = OverlayText.Request(text, lang, box, fontSize, bold, align, wrap);
        var key = (text, lang, (int)req.FontSize, bold, (int)req.FitWidth, (int)req.FitHeight, align, wrap);
        if (!_rendered.TryGetValue(key, out var entry))
        {
            if (_rendered.Count >= MaxRendered) ReleaseAll();
            RenderedText r;
            try { r = TextRenderer.Render(in req); }
            catch (Exception ex) { Log.Exception(ex, "rendering " + _what); r = new RenderedText { Width = 1, Height = 1, Rgba = new byte[4] }; }
            entry = (UiLabel.MakeTexture(r), r);
            _rendered[key] = entry;
        }
        var (tex, rendered) = entry;
        float x = align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.Right - rendered.Width,
            _ => box.X + (box.Width - rendered.Width) / 2,
        };
        float y = box.Y + (box.Height - rendered.Height) / 2;
        if (rendered.UsedFallbackFont || tex == null)
        {
            Raylib.DrawText(rendered.PlainText, (int)x, (int)y, (int)req.FontSize, C(color));
            return;
        }
        // a soft drop shadow keeps white words readable on any card
        float drop = Math.Max(1, req.FontSize / 14f);
        UiDrawer.DrawScreenTexture(tex, x, y + drop, rendered.Width, rendered.Height, new Color4(0, 0, 0, 0.35f * color.A));
        UiDrawer.DrawScreenTexture(tex, x, y, rendered.Width, rendered.Height, color);
    }

    public void ReleaseAll()
    {
        foreach (var (tex, _) in _rendered.Values) tex?.Release();
        _rendered.Clear();
    }

    static Color C(Color4 c) { var (r, g, b, a) = c.ToBytes(); return new Color(r, g, b, a); }
}
