using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>
/// A coloured rectangle or a sprite in its rectangle, optionally with rounded corners or shown in part by a fill
/// (horizontal, vertical or radial, 0..1).
/// </summary>
public sealed class UiImage : UiGraphic
{
    readonly List<Vector2> _fan = new();

    /// <summary>The sprite drawn (tinted by <see cref="UiGraphic.Color"/>); null draws a plain colour.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>How much of the image shows (see <see cref="FillAmount"/>).</summary>
    public FillMethod Fill { get; set; }
    /// <summary>Where the fill starts.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;
    /// <summary>Fraction shown by a fill, 0..1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    float _fillAmount = 1f;
    /// <summary>Keeps the sprite's aspect inside the rectangle (centred).</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Rounded corners of an unfilled image, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The part of the rectangle the image covers (aspect kept when asked).</summary>
    public UiBox DrawBox(UiBox rect)
    {
        if (!PreserveAspect || Sprite == null || rect.Height <= 0) return rect;
        float aspect = Sprite.Aspect, ra = rect.Width / rect.Height;
        if (ra > aspect) { float w = rect.Height * aspect; return new UiBox(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height); }
        float h = rect.Width / aspect;
        return new UiBox(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }

    /// <summary>The filled outline (a fan around its first point) in the rectangle's space.</summary>
    public IReadOnlyList<Vector2> BuildOutline(UiBox rect)
    {
        var box = DrawBox(rect);
        switch (Fill)
        {
            case FillMethod.Radial360:
                FillGeometry.Radial(box, FillOrigin, FillClockwise, FillAmount, _fan);
                break;
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                var strip = FillGeometry.Strip(box, Fill, FillOrigin, FillAmount);
                if (strip.Width <= 0 || strip.Height <= 0) _fan.Clear();
                else FillGeometry.RoundedRect(strip, CornerRadius, _fan);
                break;
            default:
                FillGeometry.RoundedRect(box, CornerRadius, _fan);
                break;
        }
        return _fan;
    }

    internal override void Draw(UiDrawContext ctx)
    {
        var box = DrawBox(ctx.Rect);
        var outline = BuildOutline(ctx.Rect);
        if (outline.Count < 3) return;
        ctx.DrawFan(_fan, Sprite, box, Color * StateTint);
    }
}
