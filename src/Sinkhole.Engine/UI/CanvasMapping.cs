using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>
/// How a canvas of a reference size sits in a window: one uniform scale that fits both width and height,
/// centred, with bars on the sides (a wide window) or above and below (a tall one).
/// Canvas space has its origin at the bottom-left corner and +Y up; window pixels have it top-left, +Y down.
/// </summary>
public readonly record struct CanvasMapping(float Scale, Vector2 Offset, Vector2 Reference, Vector2 Screen)
{
    /// <summary>The mapping of a reference size into a window of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels.</summary>
    public static CanvasMapping Fit(Vector2 reference, int screenWidth, int screenHeight)
    {
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        float s = MathF.Min(w / reference.X, h / reference.Y);
        var offset = new Vector2((w - reference.X * s) * 0.5f, (h - reference.Y * s) * 0.5f);
        return new CanvasMapping(s, offset, reference, new Vector2(w, h));
    }

    /// <summary>A window point (pixels, top-left origin) in canvas units (bottom-left origin).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
        => new((screen.X - Offset.X) / Scale, Reference.Y - (screen.Y - Offset.Y) / Scale);

    /// <summary>A canvas point in window pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
        => new(Offset.X + canvas.X * Scale, Offset.Y + (Reference.Y - canvas.Y) * Scale);

    /// <summary>The window rectangle the canvas covers (x, y, width, height in pixels).</summary>
    public (float X, float Y, float W, float H) ScreenArea => (Offset.X, Offset.Y, Reference.X * Scale, Reference.Y * Scale);
}
