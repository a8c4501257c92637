using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sinkhole.Engine.UI;

/// <summary>
/// The UI of one loop: canvases, pointer events and drawing. Each frame, right after input is sampled, a press
/// goes to the top-most raycast-target graphic under the pointer (canvases by sort order, then draw order);
/// when one claims it, <see cref="Input.PressClaimedByUI"/> is set for the whole gesture and the world ignores
/// it. Drawing happens after the 3D scene. Layout and hit tests work headless; only drawing touches the GPU.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    readonly GameLoop _loop;
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    // the enabled layouts, parents before their descendants: walking every UI node twice a frame to find
    // the few layouts cost more than the rest of the UI's frame
    readonly List<UiLayout> _layouts = new();
    bool _layoutOrderDirty;
    long _layoutRegistrations;
    readonly List<Joystick> _joysticks = new();
    readonly List<Joystick> _joystickScratch = new();
    readonly UiDrawContext _ctx = new();
    bool _sortDirty = true;
    long _registrations;

    // the gesture in progress
    bool _gesture, _gestureOnUi, _dragging, _eligibleForClick;
    IUiPointerHandler? _pressHandler, _dragHandler;
    Vector2 _pressCanvas, _lastCanvas;

    /// <summary>Draw and hit-test order: after the 3D scene (300), before overlays drawn outside the UI.</summary>
    public int Order => 400;

    /// <summary>Pointer travel in canvas units before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 20f;
    /// <summary>Draw black bars over the window outside the portrait canvas.</summary>
    public bool DrawLetterbox { get; set; } = true;
    /// <summary>Reference size of the default canvas space (pointer positions, bars).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>A drag that started outside the UI began (swipes on the world).</summary>
    public event Action<UiPointerEvent>? WorldDragBegan;
    /// <summary>A drag outside the UI moved.</summary>
    public event Action<UiPointerEvent>? WorldDragged;
    /// <summary>A drag outside the UI ended.</summary>
    public event Action<UiPointerEvent>? WorldDragEnded;

    public UiSystem(GameLoop loop) { _loop = loop; }

#pragma warning disable CA2255 // the engine library installs its own system in every loop
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void InstallInEveryLoop()
        => GameLoop.AddSystemFactory(static loop =>
        {
            var s = new UiSystem(loop);
            loop.Services.Set(s);
            return s;
        });

    /// <summary>The UI system of a loop (null when it has none).</summary>
    public static UiSystem? Of(GameLoop? loop) => loop?.Services.Find<UiSystem>();

    /// <summary>The UI system of the current loop.</summary>
    public static UiSystem? Current => Of(GameLoop.Current);

    /// <summary>How the default canvas space fits the window now.</summary>
    public CanvasMapping Mapping => CanvasMapping.Fit(ReferenceResolution, _loop.ScreenWidth, _loop.ScreenHeight);

    /// <summary>The pointer in canvas units.</summary>
    public Vector2 PointerCanvasPosition => Mapping.ScreenToCanvas(_loop.Input.PointerPosition);

    /// <summary>True from a press the UI claimed until its release.</summary>
    public bool PointerOwnedByUi => _gesture && _gestureOnUi;

    /// <summary>Canvases in draw order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases { get { Sort(); return _sorted; } }

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c._registration = ++_registrations;
        _canvases.Add(c);
        _sortDirty = true;
    }

    internal void AddJoystick(Joystick j) { if (!_joysticks.Contains(j)) _joysticks.Add(j); }
    internal void RemoveJoystick(Joystick j) => _joysticks.Remove(j);

    internal void AddLayout(UiLayout l)
    {
        if (_layouts.Contains(l)) return;
        l._registration = ++_layoutRegistrations;
        _layouts.Add(l);
        _layoutOrderDirty = true;
    }

    internal void RemoveLayout(UiLayout l) => _layouts.Remove(l);

    internal void RemoveCanvas(Canvas c) { if (_canvases.Remove(c)) _sortDirty = true; }
    internal void CanvasOrderChanged() => _sortDirty = true;

    void Sort()
    {
        if (!_sortDirty) return;
        _sortDirty = false;
        _sorted.Clear();
        _sorted.AddRange(_canvases);
        _sorted.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a._registration.CompareTo(b._registration));
    }

    // ---- ray casts ----

    /// <summary>The top-most raycast target under a point of the default canvas space, or null.</summary>
    public UiHit? RaycastTopmost(Vector2 canvasPoint) => RaycastScreen(Mapping.CanvasToScreen(canvasPoint));

    /// <summary>The top-most raycast target under a window point (pixels, top-left origin), or null.</summary>
    public UiHit? RaycastScreen(Vector2 screenPoint)
    {
        Sort();
        UiHit? best = null;
        foreach (var c in _sorted)
        {
            if (!c.IsActiveAndEnabled) continue;
            var cp = c.Mapping.ScreenToCanvas(screenPoint);
            var size = c.ReferenceResolution;
            HitNode(c, c.SceneObject, new UiBox(0, 0, size.X, size.Y), Matrix3x2.Identity, null, cp, ref best);
        }
        return best;
    }

    /// <summary>True when the pointer is over a raycast target; <paramref name="hit"/> is the top-most one.</summary>
    public bool IsPointerOverUi(out UiHit hit)
    {
        var h = RaycastScreen(_loop.Input.PointerPosition);
        hit = h ?? default;
        return h != null;
    }

    /// <summary>True when the pointer is over a raycast target on the named layer.</summary>
    public bool IsPointerOverLayer(string layerName)
        => IsPointerOverUi(out var hit) && hit.LayerName == layerName;

    static void HitNode(Canvas canvas, SceneObject o, UiBox parentRect, Matrix3x2 parentM, UiBox? clip, Vector2 cp, ref UiHit? best)
    {
        if (!o.ActiveInHierarchy) return;
        var r = o.GetComponent<UiRect>();
        var rect = parentRect; var m = parentM;
        if (r != null) { r.Compute(parentRect, out rect, out var local); m = local * parentM; }
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled && !g.BlocksRaycasts) return;
        if (clip == null || clip.Value.Contains(cp))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not UiGraphic gr || !gr.IsActiveAndEnabled || !gr.RaycastTarget) continue;
                if (!Matrix3x2.Invert(m, out var inv)) continue;
                if (gr.HitLocal(Vector2.Transform(cp, inv), rect)) best = new UiHit(gr, canvas, cp);
            }
        }
        if (r is { ClipChildren: true })
        {
            var box = BoundsOf(rect, m);
            clip = clip == null ? box : clip.Value.Intersect(box);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (!IsOwnCanvas(children[i].SceneObject)) HitNode(canvas, children[i].SceneObject, rect, m, clip, cp, ref best);
    }

    // a canvas nested in another draws and is hit in its own pass, at its own sort order
    static bool IsOwnCanvas(SceneObject o) => o.GetComponent<Canvas>() is { IsActiveAndEnabled: true };

    static UiBox BoundsOf(UiBox rect, Matrix3x2 m)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(rect.Min, m); c[1] = Vector2.Transform(rect.Max, m);
        c[2] = Vector2.Transform(new Vector2(rect.X, rect.Y + rect.Height), m); c[3] = Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y), m);
        return UiBox.Bounds(c);
    }

    // ---- frame phases ----

    void IEngineSystem.BeginFrame()
    {
        ApplyLayouts();
        ProcessPointer();
        _joystickScratch.Clear();
        _joystickScratch.AddRange(_joysticks);
        var mapping = Mapping;
        foreach (var j in _joystickScratch)
        {
            if (!j.IsActiveAndEnabled) continue;
            try { j.Tick(_loop.Input, mapping); }
            catch (Exception ex) { GameLoop.ReportException(ex, j, "joystick input"); }
        }
    }

    void IEngineSystem.EndUpdate() => ApplyLayouts();

    void IEngineSystem.Render()
    {
        Sort();
        UiDrawer.BeginUi();
        try
        {
            foreach (var c in _sorted)
            {
                if (!c.IsActiveAndEnabled) continue;
                _ctx.Mapping = c.Mapping;
                var size = c.ReferenceResolution;
                DrawNode(c.SceneObject, new UiBox(0, 0, size.X, size.Y), Matrix3x2.Identity, 1f);
            }
            if (DrawLetterbox) UiDrawer.DrawBars(Mapping);
        }
        finally { UiDrawer.EndUi(); }
    }

    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        _canvases.RemoveAll(static c => c.IsDestroyed);
        _layouts.RemoveAll(static l => l.IsDestroyed);
        _sortDirty = true;
        Sort(); // now, so the sorted list lets go of the old scene's canvases
        ResetGesture();
    }

    void IEngineSystem.Shutdown()
    {
        if (_loop.IsWindowed) UiDrawer.ReleaseAll();
    }

    void DrawNode(SceneObject o, UiBox parentRect, Matrix3x2 parentM, float alpha)
    {
        if (!o.ActiveInHierarchy) return;
        var r = o.GetComponent<UiRect>();
        var rect = parentRect; var m = parentM;
        if (r != null) { r.Compute(parentRect, out rect, out var local); m = local * parentM; }
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled) alpha *= g.Alpha;
        if (alpha <= 0.002f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic gr || !gr.IsActiveAndEnabled) continue;
            _ctx.ToCanvas = m; _ctx.Rect = rect; _ctx.GroupAlpha = alpha;
            try { gr.Draw(_ctx); }
            catch (Exception ex) { GameLoop.ReportException(ex, gr, "Draw"); }
        }
        bool clip = r is { ClipChildren: true };
        if (clip)
        {
            var b = BoundsOf(rect, m);
            var a = _ctx.Mapping.CanvasToScreen(new Vector2(b.X, b.Y + b.Height));
            UiDrawer.PushClip(new UiBox(a.X, a.Y, b.Width * _ctx.Mapping.Scale, b.Height * _ctx.Mapping.Scale));
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (!IsOwnCanvas(children[i].SceneObject)) DrawNode(children[i].SceneObject, rect, m, alpha);
        if (clip) UiDrawer.PopClip();
    }

    void ApplyLayouts()
    {
        if (_layouts.Count == 0) return;
        // depths are looked at each time: a layout's object may have moved to another parent
        bool ordered = !_layoutOrderDirty;
        for (int i = 0; i < _layouts.Count; i++)
        {
            var l = _layouts[i];
            int d = DepthOf(l.Transform);
            if (d != l._depth) { l._depth = d; ordered = false; }
        }
        if (!ordered)
        {
            _layoutOrderDirty = false;
            _layouts.Sort(static (a, b) => a._depth != b._depth ? a._depth.CompareTo(b._depth) : a._registration.CompareTo(b._registration));
        }
        // by index: a layout never enables or disables anything, but a throwing one must not stop the rest
        for (int i = 0; i < _layouts.Count; i++)
        {
            var l = _layouts[i];
            if (!l.IsActiveAndEnabled || !UnderEnabledCanvas(l.Transform)) continue;
            try { l.Apply(); }
            catch (Exception ex) { GameLoop.ReportException(ex, l, "layout"); }
        }
    }

    static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    // only layouts a drawn canvas holds are placed (a layout off any canvas is placed by whoever calls Apply)
    static bool UnderEnabledCanvas(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    // ---- pointer events ----

    void ResetGesture()
    {
        _gesture = _gestureOnUi = _dragging = _eligibleForClick = false;
        _pressHandler = _dragHandler = null;
    }

    static bool Alive(IUiPointerHandler? h) => h is Component { IsActiveAndEnabled: true } || (h != null && h is not Component);

    static IUiPointerHandler? FindHandler(SceneObject from, bool drag)
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is IUiPointerHandler h && c.IsActiveAndEnabled && (drag ? h.HandlesDrag : h.HandlesPress)) return h;
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    void ProcessPointer()
    {
        var input = _loop.Input;
        var screen = input.PointerPosition;
        var cp = Mapping.ScreenToCanvas(screen);
        // an overlay above everything (an ad, the privacy screen) took the pointer before the UI saw it
        bool overlayClaimed = input.PressClaimedByUI;

        if (input.PointerPressed)
        {
            ResetGesture();
            if (overlayClaimed) return;
            _gesture = true;
            _pressCanvas = _lastCanvas = cp;
            var hit = RaycastScreen(screen);
            if (hit != null)
            {
                _gestureOnUi = true;
                _eligibleForClick = true;
                _pressHandler = FindHandler(hit.Value.SceneObject, drag: false);
                _dragHandler = FindHandler(hit.Value.SceneObject, drag: true);
                Send(_pressHandler, PointerCall.Down, Event(cp, screen, hit));
            }
        }
        if (!_gesture) return;
        if (overlayClaimed) _eligibleForClick = false;
        if (_gestureOnUi) input.PressClaimedByUI = true;

        if (input.PointerHeld || input.PointerReleased)
        {
            if (!_dragging && Vector2.Distance(cp, _pressCanvas) > DragThreshold)
            {
                _dragging = true;
                var e = Event(cp, screen, null);
                if (!_gestureOnUi) { WorldDragBegan?.Invoke(e); WorldDragged?.Invoke(e); }
                else if (_dragHandler != null)
                {
                    if (_dragHandler != _pressHandler) _eligibleForClick = false;
                    Send(_dragHandler, PointerCall.DragBegin, e);
                    Send(_dragHandler, PointerCall.Drag, e);
                }
            }
            else if (_dragging && cp != _lastCanvas)
            {
                var e = Event(cp, screen, null);
                if (!_gestureOnUi) WorldDragged?.Invoke(e);
                else Send(_dragHandler, PointerCall.Drag, e);
            }
        }

        if (input.PointerReleased)
        {
            var e = Event(cp, screen, null);
            if (_gestureOnUi)
            {
                var press = _pressHandler;
                Send(press, PointerCall.Up, e);
                if (_dragging) Send(_dragHandler, PointerCall.DragEnd, e);
                if (_eligibleForClick && press != null && Alive(press))
                {
                    var hit = RaycastScreen(screen);
                    if (hit != null && FindHandler(hit.Value.SceneObject, drag: false) == press)
                        Send(press, PointerCall.Click, Event(cp, screen, hit));
                }
            }
            else if (_dragging) WorldDragEnded?.Invoke(e);
            ResetGesture();
            return;
        }
        _lastCanvas = cp;
    }

    UiPointerEvent Event(Vector2 cp, Vector2 screen, UiHit? hit) => new(cp, _pressCanvas, cp - _lastCanvas, screen, hit);

    enum PointerCall : byte { Down, DragBegin, Drag, DragEnd, Up, Click }

    // pointer calls without a closure each (a drag calls every frame)
    static void Send(IUiPointerHandler? h, PointerCall call, UiPointerEvent e)
    {
        if (h == null || !Alive(h)) return;
        try
        {
            switch (call)
            {
                case PointerCall.DragBegin: h.OnDragBegin(e); break;
                case PointerCall.Drag: h.OnDrag(e); break;
                case PointerCall.DragEnd: h.OnDragEnd(e); break;
                case PointerCall.Up: h.OnPointerUp(e); break;
                case PointerCall.Down: h.OnPointerDown(e); break;
                case PointerCall.Click: h.OnPointerClick(e); break;
            }
        }
        catch (Exception ex)
        {
            if (h is Component c) GameLoop.ReportException(ex, c, "pointer event");
            else Log.Exception(ex, "UI pointer event");
        }
    }

}
