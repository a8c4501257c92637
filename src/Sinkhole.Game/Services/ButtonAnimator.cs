using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Services;

/// <summary>
/// Press feedback of a button: a quick 0.9× squeeze before its actions run, or a shake when the button
/// is locked (<see cref="canBeClicked"/> false), in which case the actions do not run.
/// </summary>
public sealed class ButtonAnimator : Component
{
    /// <summary>False makes a press shake the button instead of running its actions.</summary>
    public bool canBeClicked = true;
    /// <summary>The transform that is squeezed or shaken (this object's by default).</summary>
    public Transform? _buttonTransform;
    /// <summary>What a press runs once the squeeze is over.</summary>
    public Action? _onClickEvents;
    /// <summary>The x scale of the button when it was set up.</summary>
    public float _originalScale = 1f;
    /// <summary>The button whose clicks are animated.</summary>
    public UiButton? _button;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _buttonTransform ??= Transform;
        _originalScale = _buttonTransform.LocalScale.X;
        Hook();
    }

    /// <inheritdoc />
    protected override void OnStarted() => Hook();

    // the button may be added after this component; hooking twice must not double the feedback
    void Hook()
    {
        _button ??= SceneObject.GetComponent<UiButton>();
        if (_button == null) return;
        _button.Clicked -= OnClick;
        _button.Clicked += OnClick;
    }

    /// <summary>Plays the press feedback; runs the actions afterwards unless the button is locked.</summary>
    public void OnClick()
    {
        var t = _buttonTransform ??= Transform;
        Runtime.Tweens.KillTarget(t);
        if (canBeClicked)
        {
            t.LocalScale = new Vector3(_originalScale);
            Runtime.Tweens.Sequence().SetTarget(t)
                .Append(t.ScaleTo(0.9f * _originalScale, 0.05f).SetEase(Ease.Linear))
                .Append(t.ScaleTo(_originalScale, 0.05f).SetEase(Ease.Linear))
                .OnComplete(() => _onClickEvents?.Invoke());
            return;
        }
        SetZ(t, -5f);
        t.LocalRotateTo(new Vector3(0, 0, 5f), 0.05f).SetEase(Ease.Linear).SetLoops(3, LoopKind.Yoyo)
            .OnComplete(() => SetZ(t, 0f));
    }

    static void SetZ(Transform t, float z)
    {
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = new Vector3(e.X, e.Y, z);
    }
}
