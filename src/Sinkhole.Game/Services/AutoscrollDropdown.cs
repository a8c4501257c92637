using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Services;

/// <summary>
/// Scrolls an opened dropdown list so its selected entry is in view: the list's scroll goes to the share
/// selected index / (options − 1) of its length (at least a hair past the top), as soon as the list opens.
/// Put it next to a <see cref="UiDropdown"/> and hand it the dropdown.
/// </summary>
public sealed class AutoscrollDropdown : Component, Scenes.IComposed
{
    /// <summary>The dropdown whose list is scrolled.</summary>
    public UiDropdown? target;

    bool _wasOpen;

    public void DeclareNeeds(Scenes.Needs n) => n.Have(target, "the dropdown it scrolls");

    /// <summary>Share of the list's length scrolled to for the current selection, or null when there is nothing to scroll.</summary>
    public float? LastFraction { get; private set; }

    protected override void OnUpdate()
    {
        bool open = target is { IsOpen: true };
        if (open && !_wasOpen) Scroll();
        _wasOpen = open;
    }

    /// <summary>Scrolls the open list to the selected entry; nothing when the list is closed, cannot scroll or has one option.</summary>
    public void Scroll()
    {
        LastFraction = null;
        var d = target;
        if (d == null || !d.IsActiveAndEnabled || !d.Interactable || !d.IsOpen || d.Rows.Count == 0) return;
        var content = d.Rows[0].Transform.Parent;
        var strip = content?.Parent?.SceneObject.GetComponent<UiScrollStrip>();
        var contentRect = content?.SceneObject.GetComponent<UiRect>();
        var viewRect = strip?.SceneObject.GetComponent<UiRect>();
        if (strip == null || contentRect == null || viewRect == null) return;
        float range = contentRect.Size.Y - viewRect.Size.Y;
        // no scrollbar: every row is in view already
        if (range <= 0.5f || d.Options.Count <= 1) return;
        // the strip runs top to bottom, so the share needs no flip
        float x = MathF.Max(0.001f, d.Value / (float)(d.Options.Count - 1));
        strip.ScrollTo(x * range, instant: true);
        LastFraction = x;
    }
}
