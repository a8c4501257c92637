using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;

namespace Velmora;

/// <summary>Moves its object along a figure eight around where it started (a tutorial hand, a guide).</summary>
public sealed class InfinityPattern : Component
{
    /// <summary>Angular speed of the figure.</summary>
    public float _speed = 5f;
    /// <summary>Half the width of the figure.</summary>
    public float _xScale = 3f;
    /// <summary>Half the height of the figure.</summary>
    public float _yScale = 1f;
    /// <summary>Optional trail that follows the motion.</summary>
    public TrailRenderer? _trail;
    /// <summary>The local position the figure is drawn around.</summary>
    public Vector3 _startPos;
    /// <summary>The moved transform.</summary>
    public Transform? _transform;

    bool _hasStart;

    /// <inheritdoc />
    protected override void OnStarted()
    {
        _transform = Transform;
        _startPos = Transform.LocalPosition;
        _hasStart = true;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (_trail != null) StartRoutine(ClearTrail(_trail));
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!_hasStart) return;
        float t = Runtime.Clock.TimeSinceSceneLoad;
        (_transform ??= Transform).LocalPosition = _startPos
            + new Vector3(_xScale * MathF.Sin(0.5f * _speed * t), -_yScale * MathF.Sin(_speed * t), 0f);
    }

    // a re-enabled object would otherwise draw a streak from where it was hidden
    static IEnumerator<object?> ClearTrail(TrailRenderer trail)
    {
        float time = trail.Time;
        trail.Time = -1f;
        yield return Wait.RealSeconds(0.1f);
        trail.Time = time;
    }
}
