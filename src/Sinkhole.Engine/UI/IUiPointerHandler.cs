namespace Sinkhole.Engine.UI;

/// <summary>
/// A component that reacts to the pointer: the event system sends a press to the nearest handler on or above
/// the graphic hit that <see cref="HandlesPress"/>, and drags to the nearest one that <see cref="HandlesDrag"/>
/// (a button inside a scroll strip: the button gets the press, the strip the drag, and a drag cancels the click).
/// </summary>
public interface IUiPointerHandler
{
    /// <summary>Takes presses, releases and clicks.</summary>
    bool HandlesPress => true;
    /// <summary>Takes drags.</summary>
    bool HandlesDrag => false;
    /// <summary>The pointer went down on this element.</summary>
    void OnPointerDown(UiPointerEvent e) { }
    /// <summary>The pointer that went down on this element went up (anywhere).</summary>
    void OnPointerUp(UiPointerEvent e) { }
    /// <summary>The pointer went down and up on this element without a drag in between.</summary>
    void OnPointerClick(UiPointerEvent e) { }
    /// <summary>The pointer moved past the drag threshold.</summary>
    void OnDragBegin(UiPointerEvent e) { }
    /// <summary>The pointer moved while dragging.</summary>
    void OnDrag(UiPointerEvent e) { }
    /// <summary>The pointer went up after a drag.</summary>
    void OnDragEnd(UiPointerEvent e) { }
}
