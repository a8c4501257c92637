using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Game.Services;

/// <summary>
/// Flies a world object to a screen point (a HUD counter): an optional burst, then a straight move each
/// frame towards the point seen 50 units in front of the main camera, then the arrival action once.
/// </summary>
public sealed class Move3DObjectToUI : Component
{
    /// <summary>Depth in front of the camera at which the screen point is taken.</summary>
    public const float TargetDepth = 50f;
    /// <summary>Distance below which the object has arrived.</summary>
    public const float ArrivalDistance = 0.5f;

    /// <summary>World units per second towards the target.</summary>
    public float _speed = 50f;
    /// <summary>The target; x and y are a screen point in pixels (top-left origin).</summary>
    public Vector3 _target;
    /// <summary>The world point the object heads for this frame.</summary>
    public Vector3 _targetPosition;
    /// <summary>Runs once on arrival.</summary>
    public Action? _callback;
    /// <summary>The camera the screen point belongs to (the main camera when created).</summary>
    public Camera? _cam;
    /// <summary>True while the object heads for the target.</summary>
    public bool _moveTowardsTarget;
    /// <summary>The moved transform.</summary>
    public Transform? _transform;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _transform = Transform;
        _cam = Camera.Main;
    }

    /// <summary>Starts the flight to the screen point in <paramref name="target"/>; <paramref name="callback"/> runs on arrival.</summary>
    public void SetTarget(Vector3 target, bool canBurst, Action? callback)
    {
        _target = target;
        _callback = callback;
        _moveTowardsTarget = false;
        SceneObject.SetActive(true);
        var t = _transform ??= Transform;
        if (!canBurst) { _moveTowardsTarget = true; return; }
        var random = Runtime.Random;
        var p = t.Position;
        var burst = new Vector3(p.X + random.Range(-5f, 5f), p.Y + random.Range(-5f, 5f), p.Z - 3f);
        t.MoveTo(burst, random.Range(0.2f, 0.5f)).SetEase(Ease.OutBack).SetUnscaled()
            .OnComplete(() => _moveTowardsTarget = true);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!_moveTowardsTarget) return;
        _cam ??= Camera.Main;
        var t = _transform ??= Transform;
        if (_cam == null)
        {
            // without a camera there is no screen point to reach: land at once so the reward is not lost
            Arrive();
            return;
        }
        _targetPosition = _cam.ScreenToWorld(new Vector3(_target.X, _target.Y, TargetDepth));
        var p = t.Position;
        var delta = _targetPosition - p;
        float dist = delta.Length();
        float step = _speed * Runtime.Clock.DeltaTime;
        t.Position = dist <= step ? _targetPosition : p + delta / dist * step;
        if (Vector3.Distance(t.Position, _targetPosition) < ArrivalDistance) Arrive();
    }

    void Arrive()
    {
        _moveTowardsTarget = false;
        _callback?.Invoke();
    }
}
