/*
 * Shows the hand while the pointer is down and moves it each frame, mapping the screen position to
 * the canvas and then into the hand's parent rectangle.
 */
using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Hole;

/// <summary>A hand cursor that follows the finger: shown while the first touch is down.</summary>
public sealed class handFollow : Component
{
    /// <summary>The hand element.</summary>
    public UiRect? hand;

    protected override void OnUpdate()
    {
        if (hand == null) return;
        var input = Runtime.Input;
        if (input.PointerPressed) hand.SceneObject.SetActive(true);
        // Checked after the press, so a tap that starts and ends within one frame leaves the hand
        // hidden.
        if (input.PointerReleased) hand.SceneObject.SetActive(false);
        var ui = UiSystem.Current;
        var parent = hand.ParentRect;
        if (ui == null || parent == null) return;
        var canvasPoint = ui.Mapping.ScreenToCanvas(input.PointerPosition);
        if (parent.CanvasToLocal(canvasPoint, out var local))
            hand.AnchoredPosition = local - parent.LocalRect.Center + (hand.AnchorMin - new System.Numerics.Vector2(0.5f)) * 0f;
    }
}
