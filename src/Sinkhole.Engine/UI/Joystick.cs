using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>
/// The floating joystick: it appears where the finger goes down outside the UI (inside its own rectangle),
/// its handle follows the finger within <see cref="Radius"/>, and <see cref="Horizontal"/> and
/// <see cref="Vertical"/> give the handle's offset in −1..1 (+Y up). In <see cref="Dynamic"/> mode the base
/// follows a finger that goes past the radius. On release it hides, centres and raises <see cref="Released"/>.
/// Input is read right after the UI has handled the press, so the axes are current for every update.
/// </summary>
public sealed class Joystick : Component
{
    Vector2 _center, _handle;

    /// <summary>Handle travel in canvas units.</summary>
    public float Radius { get; set; } = 150f;
    /// <summary>The base follows a finger that goes past the radius.</summary>
    public bool Dynamic { get; set; } = true;
    /// <summary>Hidden while no finger is on it.</summary>
    public bool HideWhenReleased { get; set; } = true;
    /// <summary>Drawn base (created when missing).</summary>
    public UiRect? Base { get; set; }
    /// <summary>Drawn handle, a child of the base (created when missing).</summary>
    public UiRect? Handle { get; set; }

    /// <summary>Held by a finger now.</summary>
    public bool IsHeld { get; private set; }
    /// <summary>Handle offset to the right, −1..1.</summary>
    public float Horizontal { get; private set; }
    /// <summary>Handle offset upwards, −1..1.</summary>
    public float Vertical { get; private set; }
    /// <summary>Both axes.</summary>
    public Vector2 Direction => new(Horizontal, Vertical);
    /// <summary>The base centre in canvas units.</summary>
    public Vector2 CenterCanvas => _center;

    /// <summary>A finger went down on the joystick.</summary>
    public event Action? Pressed;
    /// <summary>The finger left: the joystick is centred.</summary>
    public event Action? Released;

    protected override void OnCreated()
    {
        var rect = SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        if (Base == null)
        {
            Base = rect.CreateChild("JoystickBase").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(Radius * 2.2f), new Vector2(0.5f));
            var img = Base.Add<UiImage>();
            img.Sprite = UiSprites.Disc; img.Color = new Color4(0, 0, 0, 0.28f); img.RaycastTarget = false;
            var ring = Base.CreateChild("JoystickRing").Stretch().Add<UiImage>();
            ring.Sprite = UiSprites.Ring; ring.Color = new Color4(1, 1, 1, 0.55f); ring.RaycastTarget = false;
        }
        if (Handle == null)
        {
            Handle = Base.CreateChild("JoystickHandle").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(Radius * 0.9f), new Vector2(0.5f));
            var img = Handle.Add<UiImage>();
            img.Sprite = UiSprites.Disc; img.Color = new Color4(1, 1, 1, 0.9f); img.RaycastTarget = false;
        }
        if (HideWhenReleased) Base.SceneObject.SetActive(false);
    }

    protected override void OnEnabled() => UiSystem.Of(GameLoop.Current)?.AddJoystick(this);

    protected override void OnDisabled()
    {
        UiSystem.Of(GameLoop.Current)?.RemoveJoystick(this);
        if (IsHeld) Release();
    }

    /// <summary>Centres the joystick, hides it and raises <see cref="Released"/> (also when the game resets input).</summary>
    public void Release()
    {
        bool was = IsHeld;
        IsHeld = false;
        Horizontal = Vertical = 0;
        _handle = Vector2.Zero;
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
        if (HideWhenReleased && Base != null) Base.SceneObject.SetActive(false);
        if (was) Released?.Invoke();
    }

    /// <summary>Reads the pointer (called by the UI system after presses were claimed).</summary>
    internal void Tick(Input input, CanvasMapping mapping)
    {
        var rect = SceneObject.GetComponent<UiRect>();
        if (rect == null) return;
        var canvas = rect.Canvas;
        var cp = (canvas?.Mapping ?? mapping).ScreenToCanvas(input.PointerPosition);
        if (input.PointerPressed && !input.PressClaimedByUI && rect.ContainsCanvasPoint(cp))
        {
            IsHeld = true;
            _center = cp;
            _handle = Vector2.Zero;
            if (Base != null) Base.SceneObject.SetActive(true);
            Place(rect);
            Pressed?.Invoke();
        }
        if (!IsHeld) return;
        if (!input.PointerHeld) { Release(); return; }
        var delta = cp - _center;
        float len = delta.Length();
        if (len > Radius && Radius > 0)
        {
            var dir = delta / len;
            if (Dynamic) _center = cp - dir * Radius;
            delta = dir * Radius;
        }
        _handle = delta;
        Horizontal = Radius > 0 ? Math.Clamp(delta.X / Radius, -1f, 1f) : 0;
        Vertical = Radius > 0 ? Math.Clamp(delta.Y / Radius, -1f, 1f) : 0;
        Place(rect);
    }

    void Place(UiRect rect)
    {
        if (Base != null && rect.CanvasToLocal(_center, out var local))
            Base.AnchoredPosition = local - rect.LocalRect.Center;
        if (Handle != null) Handle.AnchoredPosition = _handle;
    }
}
