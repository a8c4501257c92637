using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>
/// A clipped viewport whose <see cref="Content"/> is dragged along one axis (horizontal by default). Paged strips
/// snap to whole pages (a short swipe is enough to turn one); free strips stay where they are let go, inside
/// the content's bounds. Buttons inside keep working: a drag past the threshold cancels their click.
/// Runs on unscaled time, so it works while the game is paused.
/// </summary>
public sealed class UiScrollStrip : Component, IUiPointerHandler
{
    float _offset, _target, _dragStart;
    bool _dragging;
    int _page;

    /// <summary>The moving rectangle: anchored at the viewport's left edge (horizontal) or top edge (vertical).</summary>
    public UiRect? Content { get; set; }
    /// <summary>Scrolls up and down instead of sideways.</summary>
    public bool Vertical { get; set; }
    /// <summary>Snaps to pages.</summary>
    public bool Paged { get; set; }
    /// <summary>Page length in canvas units; 0 uses the viewport's length.</summary>
    public float PageSize { get; set; }
    /// <summary>Share of a page a drag must travel to turn it.</summary>
    public float SwipeThreshold { get; set; } = 0.15f;
    /// <summary>How quickly the content settles (per second).</summary>
    public float SnapSpeed { get; set; } = 14f;
    /// <summary>The page turned to (paged strips).</summary>
    public event Action<int>? PageChanged;

    /// <summary>The page shown or being settled on.</summary>
    public int CurrentPage => _page;

    /// <summary>How far the content is scrolled, in canvas units from its rest position (0).</summary>
    public float ScrollOffset => _offset;

    /// <summary>Page length in use.</summary>
    public float EffectivePageSize
    {
        get
        {
            if (PageSize > 0) return PageSize;
            var v = ViewSize;
            return MathF.Max(1f, Vertical ? v.Y : v.X);
        }
    }

    /// <summary>Number of pages the content holds.</summary>
    public int PageCount
    {
        get
        {
            if (Content == null) return 1;
            var c = Content.Size;
            return Math.Max(1, (int)MathF.Round((Vertical ? c.Y : c.X) / EffectivePageSize));
        }
    }

    Vector2 ViewSize => SceneObject.GetComponent<UiRect>()?.LocalRect.Size ?? Vector2.Zero;

    float MaxScroll
    {
        get
        {
            if (Content == null) return 0;
            if (Paged) return (PageCount - 1) * EffectivePageSize;
            float c = Vertical ? Content.Size.Y : Content.Size.X;
            float v = Vertical ? ViewSize.Y : ViewSize.X;
            return MathF.Max(0, c - v);
        }
    }

    /// <summary>Turns to a page (clamped), sliding there unless <paramref name="instant"/>.</summary>
    public void GoToPage(int page, bool instant = false)
    {
        page = Math.Clamp(page, 0, PageCount - 1);
        _target = page * EffectivePageSize;
        if (instant) { _offset = _target; ApplyOffset(); }
        if (page != _page) { _page = page; PageChanged?.Invoke(page); }
    }

    /// <summary>Scrolls a free strip to a distance from its start (clamped).</summary>
    public void ScrollTo(float offset, bool instant = false)
    {
        _target = Math.Clamp(offset, 0, MaxScroll);
        if (instant) { _offset = _target; ApplyOffset(); }
    }

    protected override void OnCreated()
    {
        var r = SceneObject.GetComponent<UiRect>();
        if (r != null) r.ClipChildren = true;
    }

    bool IUiPointerHandler.HandlesPress => false;
    bool IUiPointerHandler.HandlesDrag => true;

    void IUiPointerHandler.OnDragBegin(UiPointerEvent e)
    {
        _dragging = true;
        _dragStart = _offset;
    }

    void IUiPointerHandler.OnDrag(UiPointerEvent e)
    {
        var moved = e.Position - e.PressPosition;
        // dragging left (or up) scrolls forward
        float along = Vertical ? moved.Y : -moved.X;
        _offset = _target = Math.Clamp(_dragStart + along, 0, MaxScroll);
        ApplyOffset();
    }

    void IUiPointerHandler.OnDragEnd(UiPointerEvent e)
    {
        _dragging = false;
        if (!Paged) { _target = Math.Clamp(_offset, 0, MaxScroll); return; }
        float page = EffectivePageSize;
        int from = (int)MathF.Round(_dragStart / page);
        float moved = _offset - from * page;
        int to = from;
        if (moved > page * SwipeThreshold) to = from + 1;
        else if (moved < -page * SwipeThreshold) to = from - 1;
        GoToPage(to);
    }

    protected override void OnUpdate()
    {
        if (_dragging || Content == null) return;
        _target = Math.Clamp(_target, 0, MaxScroll);
        if (MathF.Abs(_offset - _target) < 0.01f) _offset = _target;
        else _offset += (_target - _offset) * (1f - MathF.Exp(-SnapSpeed * Runtime.Clock.UnscaledDeltaTime));
        ApplyOffset();
    }

    void ApplyOffset()
    {
        if (Content == null) return;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = Vertical ? new Vector2(p.X, _offset) : new Vector2(-_offset, p.Y);
    }
}
