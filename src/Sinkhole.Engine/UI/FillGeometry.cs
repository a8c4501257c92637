/*
 * Works out the shapes of partly filled and rounded rectangles as pure geometry, keeping no state
 * between calls. Strip answers with a smaller box, while Radial and RoundedRect clear the caller's
 * list and write a triangle fan into it. Point 0 of a fan is the centre, and each pair of
 * neighbouring later points makes a triangle with it, which is how FanArea and UiDrawer.DrawFan
 * read it.
 */
using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>Geometry of filled images, in the rectangle's own space (+Y up).</summary>
public static class FillGeometry
{
    /// <summary>The visible strip of a horizontal or vertical fill.</summary>
    public static UiBox Strip(UiBox rect, FillMethod method, FillOrigin origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            float w = rect.Width * amount;
            // A right-hand fill moves the left edge so that the right one stays put: X 10, width
            // 200 and amount 0.25 give w 50 and X 160.
            return origin == FillOrigin.Right ? new UiBox(rect.X + rect.Width - w, rect.Y, w, rect.Height) : new UiBox(rect.X, rect.Y, w, rect.Height);
        }
        if (method == FillMethod.Vertical)
        {
            float h = rect.Height * amount;
            return origin == FillOrigin.Top ? new UiBox(rect.X, rect.Y + rect.Height - h, rect.Width, h) : new UiBox(rect.X, rect.Y, rect.Width, h);
        }
        return rect;
    }

    /// <summary>
    /// The outline of a radial fill as a fan: the centre first, then the rim points from the start ray around to
    /// the end ray (rectangle corners included). Empty at 0; the whole rectangle at 1.
    /// </summary>
    public static void Radial(UiBox rect, FillOrigin origin, bool clockwise, float amount, List<Vector2> fan)
    {
        fan.Clear();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.Width <= 0 || rect.Height <= 0) return;
        var c = rect.Center;
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        // Angles run counter-clockwise from +X because +Y is up, so a clockwise fill needs the
        // negative sign below.
        float start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => MathF.PI * 1.5f,
        };
        float sign = clockwise ? -1f : 1f;
        float sweep = amount * MathF.Tau;
        fan.Add(c);
        fan.Add(Rim(c, hw, hh, start));
        // corners in sweep order
        Span<float> rel = stackalloc float[4];
        Span<Vector2> pts = stackalloc Vector2[4];
        pts[0] = new Vector2(c.X + hw, c.Y + hh); pts[1] = new Vector2(c.X - hw, c.Y + hh);
        pts[2] = new Vector2(c.X - hw, c.Y - hh); pts[3] = new Vector2(c.X + hw, c.Y - hh);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.Atan2(pts[i].Y - c.Y, pts[i].X - c.X);
            float r = (a - start) * sign;
            // The remainder keeps its sign, so negatives are lifted into 0..τ. Clockwise from Top,
            // a square's top-right corner gives π/4, while its top-left gives −π/4, which becomes
            // 7π/4.
            r %= MathF.Tau; if (r < 0) r += MathF.Tau;
            rel[i] = r;
        }
        for (int n = 0; n < 4; n++)
        {
            int best = -1;
            for (int i = 0; i < 4; i++)
                if (rel[i] >= 0 && (best < 0 || rel[i] < rel[best])) best = i;
            // A corner on the end ray is left out, since the closing rim point lands there. A
            // quarter sweep from Top on a square takes one corner, so the fan has four points.
            if (best < 0 || rel[best] >= sweep) break;
            fan.Add(pts[best]);
            rel[best] = -1;
        }
        fan.Add(Rim(c, hw, hh, start + sign * sweep));
    }

    static Vector2 Rim(Vector2 c, float hw, float hh, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // The ray leaves through whichever side pair is nearer: hw 100 and hh 50 at π/4 give 141.4
        // and 70.7, so the point is the centre plus (50, 50). A pair nearly parallel to the ray
        // gets MaxValue and drops out.
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
        var p = c + d * MathF.Min(tx, ty);
        // snap the rounding noise of edge midpoints
        return new Vector2(MathF.Round(p.X, 4), MathF.Round(p.Y, 4));
    }

    /// <summary>The area of a fan built by <see cref="Radial"/> (for checks).</summary>
    public static float FanArea(IReadOnlyList<Vector2> fan)
    {
        float area = 0;
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            // Half the cross product is the triangle's area; the absolute value makes clockwise
            // and counter-clockwise fans measure alike.
            var a = fan[i] - fan[0]; var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }

    /// <summary>The outline of a rectangle with rounded corners (a fan around its centre).</summary>
    public static void RoundedRect(UiBox rect, float radius, List<Vector2> fan, int segmentsPerCorner = 6)
    {
        fan.Clear();
        // Half the shorter side is the limit, or the corner centres would cross: a 100 × 40 box
        // turns radius 30 into 20.
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        fan.Add(rect.Center);
        if (radius <= 0.01f)
        {
            fan.Add(new Vector2(rect.X, rect.Y)); fan.Add(new Vector2(rect.X + rect.Width, rect.Y));
            fan.Add(new Vector2(rect.X + rect.Width, rect.Y + rect.Height)); fan.Add(new Vector2(rect.X, rect.Y + rect.Height));
            fan.Add(new Vector2(rect.X, rect.Y));
            return;
        }
        Span<Vector2> centres = stackalloc Vector2[4];
        centres[0] = new Vector2(rect.X + rect.Width - radius, rect.Y + radius);
        centres[1] = new Vector2(rect.X + rect.Width - radius, rect.Y + rect.Height - radius);
        centres[2] = new Vector2(rect.X + radius, rect.Y + rect.Height - radius);
        centres[3] = new Vector2(rect.X + radius, rect.Y + radius);
        for (int k = 0; k < 4; k++)
        {
            // Corner k's arc starts at −90° + k × 90°, matching the centres' order from
            // bottom-right counter-clockwise. Both arc ends are included, so joining one arc to
            // the next draws the straight edge.
            float a0 = -MathF.PI * 0.5f + k * MathF.PI * 0.5f;
            for (int s = 0; s <= segmentsPerCorner; s++)
            {
                float a = a0 + s * (MathF.PI * 0.5f) / segmentsPerCorner;
                fan.Add(centres[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
        // Repeating the first rim point closes the outline; the default six segments give 1 + 4 ×
        // 7 + 1 = 30 points.
        fan.Add(fan[1]);
    }
}
