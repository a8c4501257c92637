namespace Sinkhole.Engine.UI;

/// <summary>
/// Something drawn on a canvas inside its object's <see cref="UiRect"/> (images, labels, the joystick).
/// A graphic with <see cref="RaycastTarget"/> set can be hit by the pointer; the hit then goes to the nearest
/// pointer handler (button, slider...) on its object or above it.
/// </summary>
public abstract class UiGraphic : Component
{
    UiRect? _rect;

    /// <summary>Colour and opacity (multiplied by the sprite or text and by canvas groups above).</summary>
    public Color4 Color { get; set; } = Color4.White;
    /// <summary>Can be hit by the pointer (and so claims presses).</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>A tint set by a control for its state (pressed, disabled); multiplies <see cref="Color"/>.</summary>
    public Color4 StateTint { get; set; } = Color4.White;

    /// <summary>Opacity shortcut for <see cref="Color"/>'s alpha.</summary>
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }

    /// <summary>The rectangle of this object (added when missing).</summary>
    public UiRect Rect => _rect is { IsDestroyed: false } ? _rect : _rect = SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>True when the pointer at a point of the rectangle's space hits this graphic.</summary>
    public virtual bool HitLocal(System.Numerics.Vector2 local, UiBox rect) => rect.Contains(local);

    /// <summary>Draws the graphic (windowed only); <paramref name="ctx"/> maps its rectangle to the window.</summary>
    internal abstract void Draw(UiDrawContext ctx);
}
