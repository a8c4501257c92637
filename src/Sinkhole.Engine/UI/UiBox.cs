using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>An axis-aligned rectangle: minimum corner and size (in whatever space it is given in).</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;

    /// <summary>The overlap of two boxes (empty when they do not meet).</summary>
    public UiBox Intersect(UiBox o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(X + Width, o.X + o.Width), y1 = MathF.Min(Y + Height, o.Y + o.Height);
        return new UiBox(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The smallest box holding all the points.</summary>
    public static UiBox Bounds(ReadOnlySpan<Vector2> points)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return new UiBox(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
