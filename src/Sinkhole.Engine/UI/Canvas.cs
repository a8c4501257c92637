using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D scene in screen space. Its rectangle is the reference resolution
/// (1080 × 1920 portrait by default), fitted into the window as a whole with bars where the aspect differs.
/// Canvases draw in ascending <see cref="SortOrder"/> (the HUD low, panels, popups, the ad overlay on top).
/// </summary>
public sealed class Canvas : Component
{
    int _sortOrder;
    internal long _registration;

    /// <summary>Draw and hit-test order among canvases: higher is on top.</summary>
    public int SortOrder { get => _sortOrder; set { _sortOrder = value; UiSystem.Of(GameLoop.Current)?.CanvasOrderChanged(); } }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>
    /// Distance from the camera of a canvas placed in front of it. Kept for screens that set it; such a canvas
    /// is drawn like an overlay (nothing of the 3D scene goes in front of the UI in this game).
    /// </summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>The canvas rectangle (created with the canvas).</summary>
    public UiRect Rect => SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>How this canvas fits the current window.</summary>
    public CanvasMapping Mapping
    {
        get
        {
            var loop = GameLoop.Current;
            return CanvasMapping.Fit(ReferenceResolution, loop?.ScreenWidth ?? 540, loop?.ScreenHeight ?? 960);
        }
    }

    protected override void OnEnabled() => UiSystem.Of(GameLoop.Current)?.AddCanvas(this);
    protected override void OnDisabled() => UiSystem.Of(GameLoop.Current)?.RemoveCanvas(this);

    /// <summary>Creates a root canvas object with its rectangle, on the "UI" layer.</summary>
    public static Canvas Create(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name) { Layer = 5 };
        o.AddComponent<UiRect>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }
}
