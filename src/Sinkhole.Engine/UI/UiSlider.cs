namespace Sinkhole.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle (its right anchor
/// follows the value) and an optional handle; the pointer sets it by pressing or dragging along the slider.
/// </summary>
public sealed class UiSlider : Component, IUiPointerHandler
{
    float _min, _max = 1f, _value;

    public float MinValue { get => _min; set { _min = value; SetValueWithoutNotify(_value); } }
    public float MaxValue { get => _max; set { _max = value; SetValueWithoutNotify(_value); } }
    /// <summary>Rounds values to whole numbers.</summary>
    public bool WholeNumbers { get; set; }
    /// <summary>The pointer can change the value.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>Stretched from the left up to the value.</summary>
    public UiRect? FillRect { get; set; }
    /// <summary>Placed at the value.</summary>
    public UiRect? HandleRect { get; set; }

    /// <summary>The value changed (by the pointer or through <see cref="Value"/>).</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The value, clamped (and rounded for whole numbers); setting it notifies when it changes.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float old = _value;
            SetValueWithoutNotify(value);
            if (_value != old) ValueChanged?.Invoke(_value);
        }
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value and the visuals without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        _value = v;
        UpdateVisuals();
    }

    /// <summary>Moves the fill and the handle to the value.</summary>
    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect != null) { FillRect.AnchorMin = new(0, FillRect.AnchorMin.Y); FillRect.AnchorMax = new(t, FillRect.AnchorMax.Y); }
        if (HandleRect != null) { HandleRect.AnchorMin = new(t, HandleRect.AnchorMin.Y); HandleRect.AnchorMax = new(t, HandleRect.AnchorMax.Y); }
    }

    bool CanUse => Interactable && CanvasGroup.AllowsInteraction(SceneObject);

    bool IUiPointerHandler.HandlesDrag => true;

    void IUiPointerHandler.OnPointerDown(UiPointerEvent e) { if (CanUse) SetFromPointer(e); }
    void IUiPointerHandler.OnDrag(UiPointerEvent e) { if (CanUse) SetFromPointer(e); }

    void SetFromPointer(UiPointerEvent e)
    {
        var rect = SceneObject.GetComponent<UiRect>();
        if (rect == null || !rect.CanvasToLocal(e.Position, out var local)) return;
        var box = rect.LocalRect;
        if (box.Width <= 0) return;
        NormalizedValue = (local.X - box.X) / box.Width;
    }

    protected override void OnStarted() => UpdateVisuals();
}
