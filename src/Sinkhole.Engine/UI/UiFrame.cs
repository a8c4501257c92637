using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>
/// A rounded outline along the inside of its rectangle (a focus ring, a highlight), <see cref="Thickness"/>
/// canvas units wide. Never a raycast target: it marks things, it does not take presses.
/// </summary>
public sealed class UiFrame : UiGraphic
{
    readonly List<Vector2> _outer = new(), _inner = new();

    public UiFrame() { RaycastTarget = false; }

    /// <summary>Width of the outline in canvas units.</summary>
    public float Thickness { get; set; } = 8f;
    /// <summary>Radius of the outer corners in canvas units.</summary>
    public float CornerRadius { get; set; } = 24f;

    /// <inheritdoc />
    public override bool HitLocal(Vector2 local, UiBox rect) => false;

    /// <summary>The outer and inner outlines (same point count, centre first) in the rectangle's space.</summary>
    public (IReadOnlyList<Vector2> Outer, IReadOnlyList<Vector2> Inner) BuildOutlines(UiBox rect)
    {
        float t = Math.Clamp(Thickness, 0.5f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        // both outlines keep their rounded corners so their points pair up one to one
        float outerRadius = MathF.Max(CornerRadius, t + 1f);
        FillGeometry.RoundedRect(rect, outerRadius, _outer);
        var inner = new UiBox(rect.X + t, rect.Y + t, rect.Width - 2 * t, rect.Height - 2 * t);
        FillGeometry.RoundedRect(inner, MathF.Max(outerRadius - t, 1f), _inner);
        return (_outer, _inner);
    }

    internal override void Draw(UiDrawContext ctx)
    {
        if (ctx.Rect.Width <= 0 || ctx.Rect.Height <= 0) return;
        var (outer, inner) = BuildOutlines(ctx.Rect);
        if (outer.Count != inner.Count || outer.Count < 3) return;
        UiDrawer.DrawRing(ctx, outer, inner, (Color * StateTint).WithAlpha(Color.A * StateTint.A * ctx.GroupAlpha));
    }
}
