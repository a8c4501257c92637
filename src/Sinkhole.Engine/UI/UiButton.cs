namespace Sinkhole.Engine.UI;

/// <summary>What a button means to its panel, declared by whoever builds it (keyboard and pad act on it).</summary>
public enum ButtonRole
{
    /// <summary>An ordinary choice.</summary>
    Action,
    /// <summary>The panel's way out that costs nothing (close, no thanks): Escape and the pad's B press it.</summary>
    Cancel,
}

/// <summary>
/// A pressable control. <see cref="Pressed"/> and <see cref="Released"/> bracket a hold (hold-to-fire): the
/// release comes wherever the pointer goes up, or when the button is disabled mid-hold. <see cref="Clicked"/>
/// needs the press and the release over this button without a drag in between. A button that is not
/// interactable (itself or through a canvas group) still blocks presses but ignores them, and shows its
/// disabled tint.
/// </summary>
public sealed class UiButton : Component, IUiPointerHandler
{
    /// <summary>The button reacts.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>What the button means to its panel; only a <see cref="ButtonRole.Cancel"/> button is pressed by Escape.</summary>
    public ButtonRole Role { get; set; }
    /// <summary>Tab and the d-pad can move to it (false for full-screen catchers behind a panel).</summary>
    public bool Focusable { get; set; } = true;
    /// <summary>The graphic tinted by state; defaults to the first graphic on the button's object.</summary>
    public UiGraphic? TargetGraphic { get; set; }
    public Color4 NormalTint { get; set; } = Color4.White;
    public Color4 PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color4 DisabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 0.55f);

    /// <summary>Press and release over this button.</summary>
    public event Action? Clicked;
    /// <summary>The pointer went down on this button.</summary>
    public event Action? Pressed;
    /// <summary>The hold that <see cref="Pressed"/> began ended.</summary>
    public event Action? Released;

    /// <summary>Held down by the pointer now.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Interactable itself and under every canvas group above it.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.AllowsInteraction(SceneObject);

    UiGraphic? Target => TargetGraphic ??= SceneObject.GetComponent<UiGraphic>();

    /// <summary>Clicks from code (bots, keyboard shortcuts); ignored when not interactable.</summary>
    public void Click()
    {
        if (IsInteractable) Clicked?.Invoke();
    }

    void IUiPointerHandler.OnPointerDown(UiPointerEvent e) => BeginHold();

    void IUiPointerHandler.OnPointerUp(UiPointerEvent e) => EndHold();

    /// <summary>Holds the button down from code (a key or pad button held): raises <see cref="Pressed"/> once.</summary>
    public void BeginHold()
    {
        if (!IsInteractable || IsHeld) return;
        IsHeld = true;
        RefreshTint();
        Pressed?.Invoke();
    }

    void IUiPointerHandler.OnPointerClick(UiPointerEvent e)
    {
        if (IsInteractable) Clicked?.Invoke();
    }

    /// <summary>Lets go of a hold (pointer or code): raises <see cref="Released"/> once.</summary>
    public void EndHold()
    {
        if (!IsHeld) return;
        IsHeld = false;
        RefreshTint();
        Released?.Invoke();
    }

    protected override void OnStarted() => RefreshTint();
    protected override void OnLateUpdate() => RefreshTint();
    protected override void OnDisabled() => EndHold();

    void RefreshTint()
    {
        var t = Target;
        if (t == null) return;
        t.StateTint = !IsInteractable ? DisabledTint : IsHeld ? PressedTint : NormalTint;
    }
}
