using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Services;

/// <summary>
/// Flies a UI object to a counter: an optional burst away from where it starts, then a straight move to
/// the target, then the arrival action. Positions are in the parent's space (the anchored position of a
/// UI rectangle, else the transform's local position).
/// </summary>
public sealed class Move2DObjectToUI : Component
{
    /// <summary>Shortest burst, in seconds.</summary>
    public float _burstSpeedMin = 0.3f;
    /// <summary>Longest burst, in seconds.</summary>
    public float _burstSpeedMax = 0.6f;
    /// <summary>Shortest flight to the target, in seconds.</summary>
    public float _moveSpeedMin = 0.3f;
    /// <summary>Longest flight to the target, in seconds.</summary>
    public float _moveSpeedMax = 0.6f;
    /// <summary>Where the object lands, in its parent's space.</summary>
    public Vector3 _target;
    /// <summary>Runs once on arrival.</summary>
    public Action? _callback;
    /// <summary>The moved transform.</summary>
    public Transform? _transform;

    Sequence? _flight;

    /// <inheritdoc />
    protected override void OnCreated() => _transform = Transform;

    /// <summary>Starts the flight to <paramref name="target"/>; <paramref name="callback"/> runs on arrival.</summary>
    public void SetTarget(Vector3 target, bool canBurst, Action? callback, bool canRotate)
    {
        _target = target;
        _callback = callback;
        SceneObject.SetActive(true);
        var t = _transform ??= Transform;
        t.LocalScale = Vector3.One;
        var random = Runtime.Random;
        if (canRotate)
        {
            var e = t.LocalEulerAngles;
            t.LocalEulerAngles = new Vector3(e.X, e.Y, random.Range(0, 360));
        }
        var rect = SceneObject.GetComponent<UiRect>();
        var start = Position(rect);
        var burst = new Vector3(random.Range(start.X - 200f, start.X + 200f), random.Range(start.Y - 200f, start.Y + 200f), 0f);

        _flight?.Kill();
        var seq = Runtime.Tweens.Sequence().SetTarget(this);
        if (canBurst)
            seq.Append(MoveTween(rect, burst, random.Range(_burstSpeedMin, _burstSpeedMax)).SetEase(Ease.OutBack));
        seq.Append(MoveTween(rect, _target, random.Range(_moveSpeedMin, _moveSpeedMax)).SetEase(Ease.Linear));
        seq.OnComplete(() => _callback?.Invoke());
        _flight = seq;
    }

    /// <summary>Sets both flight durations (burst and move) to <paramref name="speed"/> seconds.</summary>
    public void SetSpeed(float speed)
    {
        _burstSpeedMin = _burstSpeedMax = speed;
        _moveSpeedMin = _moveSpeedMax = speed;
    }

    Vector3 Position(UiRect? rect)
        => rect != null ? new Vector3(rect.AnchoredPosition, 0f) : Transform.LocalPosition;

    Tween MoveTween(UiRect? rect, Vector3 to, float duration)
        => rect != null ? rect.MoveAnchoredTo(new Vector2(to.X, to.Y), duration) : Transform.LocalMoveTo(to, duration);
}
