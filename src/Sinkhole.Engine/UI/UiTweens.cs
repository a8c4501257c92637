using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>Tweens of UI values, run by the loop's tween service and targeted at the component they change.</summary>
public static class UiTweens
{
    /// <summary>Fades a canvas group's alpha.</summary>
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration)
        => Runtime.Tweens.Float(() => group.Alpha, v => group.Alpha = v, alpha, duration).SetTarget(group);

    /// <summary>Fades an image's or a label's alpha.</summary>
    public static Tween FadeTo(this UiGraphic graphic, float alpha, float duration)
        => Runtime.Tweens.Float(() => graphic.Alpha, v => graphic.Alpha = v, alpha, duration).SetTarget(graphic);

    /// <summary>Changes an image's or a label's colour.</summary>
    public static Tween TintTo(this UiGraphic graphic, Color4 color, float duration)
        => Runtime.Tweens.Color(() => graphic.Color, v => graphic.Color = v, color, duration).SetTarget(graphic);

    /// <summary>Moves an image's fill amount.</summary>
    public static Tween FillTo(this UiImage image, float amount, float duration)
        => Runtime.Tweens.Float(() => image.FillAmount, v => image.FillAmount = v, amount, duration).SetTarget(image);

    /// <summary>Moves a rectangle's anchored position.</summary>
    public static Tween MoveAnchoredTo(this UiRect rect, Vector2 position, float duration)
        => Runtime.Tweens.Vector2(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, position, duration).SetTarget(rect);

    /// <summary>Changes a rectangle's size (its size delta).</summary>
    public static Tween ResizeTo(this UiRect rect, Vector2 sizeDelta, float duration)
        => Runtime.Tweens.Vector2(() => rect.SizeDelta, v => rect.SizeDelta = v, sizeDelta, duration).SetTarget(rect);

    /// <summary>Moves a slider's value.</summary>
    public static Tween ValueTo(this UiSlider slider, float value, float duration)
        => Runtime.Tweens.Float(() => slider.Value, v => slider.Value = v, value, duration).SetTarget(slider);
}
