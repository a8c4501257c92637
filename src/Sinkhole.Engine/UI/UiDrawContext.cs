using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>What a graphic needs to draw itself: its rectangle, the way to the window and the group alpha.</summary>
internal sealed class UiDrawContext
{
    internal readonly List<Vector2> Scratch = new();
    public Matrix3x2 ToCanvas;
    public UiBox Rect;
    public float GroupAlpha = 1f;
    public CanvasMapping Mapping;

    public Vector2 ToScreen(Vector2 local) => Mapping.CanvasToScreen(Vector2.Transform(local, ToCanvas));

    /// <summary>Scale from canvas units of this element to window pixels (its own scale included).</summary>
    public float PixelScale
    {
        get
        {
            var a = Vector2.Transform(Vector2.Zero, ToCanvas); var b = Vector2.Transform(Vector2.UnitY, ToCanvas);
            return Vector2.Distance(a, b) * Mapping.Scale;
        }
    }

    /// <summary>A fan (centre first) in the rectangle's space; a sprite is mapped over <paramref name="uvBox"/>.</summary>
    public void DrawFan(IReadOnlyList<Vector2> fan, Sprite? sprite, UiBox uvBox, Color4 color)
        => UiDrawer.DrawFan(this, fan, sprite, uvBox, color.WithAlpha(color.A * GroupAlpha));

    /// <summary>A whole texture region over a box of the rectangle's space.</summary>
    public void DrawQuad(UiTexture texture, UiBox box, Vector2 uvTopLeft, Vector2 uvBottomRight, Color4 color)
        => UiDrawer.DrawQuad(this, texture, box, uvTopLeft, uvBottomRight, color.WithAlpha(color.A * GroupAlpha));
}
