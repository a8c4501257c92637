using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Flow;

/// <summary>
/// Keyboard and pad focus on the buttons of the top-most panel: Tab / Shift+Tab and the d-pad move it (in
/// reading order, wrapping), Enter, Space or the pad's A press the focused button, and a gold ring shows
/// where it is. Nothing is focused until the player asks, so a stray Enter never picks a choice for them;
/// a click, a panel closing or another panel covering the button drops the focus.
/// </summary>
public sealed class PanelFocus : Component, IComposed
{
    /// <summary>How far the ring stands out from the button, in canvas units.</summary>
    public float ringMargin = 14f;
    /// <summary>Seconds of one pulse of the ring.</summary>
    public float pulseSeconds = 1.1f;

    /// <summary>The ring's rectangle on its own canvas over every panel.</summary>
    public UiRect? ring;
    /// <summary>The gold band and the dark edge around it (contrast on white cards and dark panels alike).</summary>
    public UiFrame? band, edge;

    /// <inheritdoc />
    public void DeclareNeeds(Needs n) => n.Have(ring, "its ring").Have(band, "the ring's band").Have(edge, "the ring's edge");

    UiButton? _focused;
    long _pressedFrame = -1;
    readonly List<UiButton> _buttons = new();

    /// <summary>The focused button, or null (none chosen, or it went away).</summary>
    public UiButton? Focused => _focused;

    /// <summary>A focused button was pressed by a key this frame (the key then means nothing else).</summary>
    public bool PressedThisFrame => _pressedFrame == Runtime.Clock.FrameCount;

    /// <summary>
    /// Reads this frame's Tab, d-pad and confirm presses. Called by the desktop input before its own keys so
    /// the order within a frame is fixed.
    /// </summary>
    public void HandleKeys(Input input)
    {
        if (Runtime.Loop.Services.Find<SimulatedAds>() is { IsAdOpen: true } || input.PointerPressed) { Clear(); return; }
        if (_focused != null && !IsReachable(_focused)) Clear();

        var pad = input.Pad;
        bool next = input.KeyPressed(Key.Tab) && !input.KeyHeld(Key.Shift) || pad.Pressed(PadButton.DpadDown) || pad.Pressed(PadButton.DpadRight);
        bool prev = input.KeyPressed(Key.Tab) && input.KeyHeld(Key.Shift) || pad.Pressed(PadButton.DpadUp) || pad.Pressed(PadButton.DpadLeft);
        if (next || prev) Move(next ? 1 : -1);

        bool confirm = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space) || pad.Pressed(PadButton.A);
        if (confirm && _focused is { } b)
        {
            _pressedFrame = Runtime.Clock.FrameCount;
            RunStats.CountFlow("focus-pressed");
            b.Click();
        }
    }

    /// <summary>Moves the focus one button on (+1) or back (−1) among the top-most panel's buttons.</summary>
    public void Move(int step)
    {
        TopPanelButtons(_buttons);
        if (_buttons.Count == 0) { Clear(); return; }
        int at = _focused == null ? -1 : _buttons.IndexOf(_focused);
        int to = at < 0 ? (step > 0 ? 0 : _buttons.Count - 1) : ((at + step) % _buttons.Count + _buttons.Count) % _buttons.Count;
        _focused = _buttons[to];
    }

    /// <summary>Drops the focus (the ring goes).</summary>
    public void Clear() => _focused = null;

    /// <summary>
    /// The buttons a player can reach on the top-most panel: on the highest canvas above the HUD that has
    /// any, the active, pressable, focusable buttons that nothing covers, in reading order.
    /// </summary>
    public static void TopPanelButtons(List<UiButton> into)
    {
        into.Clear();
        var ui = UiSystem.Current;
        if (ui == null) return;
        var canvases = ui.Canvases;
        for (int c = canvases.Count - 1; c >= 0 && into.Count == 0; c--)
        {
            var canvas = canvases[c];
            if (canvas.SortOrder <= HudSetup.HudSortOrder) break;
            if (!canvas.IsActiveAndEnabled) continue;
            foreach (var b in canvas.SceneObject.GetComponentsInChildren<UiButton>())
                if (IsReachable(b)) into.Add(b);
        }
        // reading order: rows from the top (buttons within a small height of each other share a row), then left to right
        var centres = into.ToDictionary(b => b, b => b.SceneObject.GetComponent<UiRect>()!.CanvasBounds.Center);
        into.Sort((a, b) =>
        {
            Vector2 pa = centres[a], pb = centres[b];
            if (MathF.Abs(pa.Y - pb.Y) > 30f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    static bool IsReachable(UiButton b)
    {
        if (b.IsDestroyed || !b.IsActiveAndEnabled || !b.IsInteractable || !b.Focusable) return false;
        var rect = b.SceneObject.GetComponent<UiRect>();
        var ui = UiSystem.Current;
        if (ui == null || rect == null || AutoplayBot.ScreenCenter(rect) is not { } at) return false;
        return ui.RaycastScreen(at) is { } hit && hit.SceneObject.GetComponentInParent<UiButton>() == b;
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (_focused != null && !IsReachable(_focused)) _focused = null;
        var r = ring!;
        if (_focused == null) { if (r.SceneObject.ActiveSelf) r.SceneObject.SetActive(false); return; }
        var target = _focused.SceneObject.GetComponent<UiRect>()!;
        var box = target.CanvasBounds;
        // a slow breath in unscaled time: the ring shows on the pause panel too, where the game clock stands still
        float phase = 0.5f + 0.5f * MathF.Sin((float)Runtime.Clock.UnscaledTime * MathF.Tau / pulseSeconds);
        float m = ringMargin + 4f * phase;
        r.SetAnchors(Vector2.Zero, Vector2.Zero);
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(box.X - m, box.Y - m);
        r.SizeDelta = new Vector2(box.Width + 2 * m, box.Height + 2 * m);
        float radius = RadiusOf(_focused, box) + m;
        band!.CornerRadius = radius - 4f;
        edge!.CornerRadius = radius;
        band.Alpha = 0.8f + 0.2f * phase;
        if (!r.SceneObject.ActiveSelf) r.SceneObject.SetActive(true);
    }

    // round icon buttons get a round ring, cards the ring of their corners
    static float RadiusOf(UiButton b, UiBox box)
    {
        var g = b.TargetGraphic as UiImage ?? b.SceneObject.GetComponent<UiImage>();
        if (g == null) return 16f;
        if (g.Sprite != null && g.Sprite == Content.Art.UiArt.Circle) return MathF.Min(box.Width, box.Height) * 0.5f;
        return g.CornerRadius;
    }
}
