using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Services;

/// <summary>
/// A pointing arrow that keeps drawing the eye while enabled: a scale pulse, a vertical bob and an
/// optional horizontal bob, all endless; disabling stops them and puts the arrow back.
/// </summary>
public sealed class ArrowAnimator : Component
{
    /// <summary>Anchored y the arrow rests at.</summary>
    public float originalY;
    /// <summary>Anchored y the bob reaches.</summary>
    public float targetY;
    /// <summary>Whether the arrow also bobs sideways.</summary>
    public bool animateX;
    /// <summary>Anchored x the arrow rests at.</summary>
    public float originalX;
    /// <summary>Anchored x the sideways bob reaches.</summary>
    public float targetX;
    /// <summary>Scale at rest.</summary>
    public float normalScale = 1f;
    /// <summary>Largest scale of the pulse.</summary>
    public float longScale = 1.15f;
    /// <summary>Smallest scale of the pulse.</summary>
    public float shortScale = 0.92f;

    Sequence? _scaleLoop, _yLoop, _xLoop;
    UiRect? _rect;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        _rect ??= SceneObject.GetComponent<UiRect>();
        var t = Transform;
        var tw = Runtime.Tweens;
        _scaleLoop = tw.Sequence().SetTarget(t)
            .Append(t.ScaleTo(longScale, 0.3f).SetEase(Ease.Linear))
            .Append(t.ScaleTo(shortScale, 0.15f).SetEase(Ease.Linear))
            .Append(t.ScaleTo(normalScale, 0.15f).SetEase(Ease.Linear))
            .SetLoops(-1);
        if (_rect == null) return;
        var rect = _rect;
        _yLoop = tw.Sequence().SetTarget(rect)
            .Append(MoveY(rect, targetY - 20f, 0.3f))
            .Append(MoveY(rect, targetY, 0.2f))
            .Append(MoveY(rect, originalY, 0.5f))
            .SetLoops(-1);
        if (animateX)
            _xLoop = tw.Sequence().SetTarget(rect)
                .Append(MoveX(rect, targetX, 0.5f))
                .Append(MoveX(rect, originalX, 0.5f))
                .SetLoops(-1);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        _scaleLoop?.Kill(); _yLoop?.Kill(); _xLoop?.Kill();
        _scaleLoop = _yLoop = _xLoop = null;
        Transform.LocalScale = new Vector3(normalScale);
        if (_rect == null) return;
        var p = _rect.AnchoredPosition;
        _rect.AnchoredPosition = new Vector2(animateX ? originalX : p.X, originalY);
    }

    static Tween MoveY(UiRect rect, float y, float duration)
        => Runtime.Tweens.Float(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, v), y, duration)
            .SetTarget(rect).SetEase(Ease.Linear);

    static Tween MoveX(UiRect rect, float x, float duration)
        => Runtime.Tweens.Float(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = new Vector2(v, rect.AnchoredPosition.Y), x, duration)
            .SetTarget(rect).SetEase(Ease.Linear);
}
