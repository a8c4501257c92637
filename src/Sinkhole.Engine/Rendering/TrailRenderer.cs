using System.Numerics;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: the path of the last <see cref="Time"/> seconds, narrowing from
/// <see cref="StartWidth"/> at the object to <see cref="EndWidth"/> at its tail. Setting the time below 0
/// clears the trail (and keeps it empty until a positive time is set again).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    Vector3[] _points = new Vector3[32];
    double[] _times = new double[32];
    int _count;
    float _time = 0.5f;

    /// <summary>Seconds a point of the path stays; below 0 clears the trail.</summary>
    public float Time
    {
        get => _time;
        set { _time = value; if (value < 0) Clear(); }
    }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; }
    public Color4 StartColor { get; set; } = Color4.White;
    public Color4 EndColor { get; set; } = Color4.White.WithAlpha(0);
    /// <summary>A new point is added once the object moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.02f;
    /// <summary>False stops adding points (the trail then shrinks away).</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points of the path, oldest first (the object's current position is drawn as the head).</summary>
    public int PointCount => _count;
    public Vector3 GetPoint(int index) => index >= 0 && index < _count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));
    /// <summary>Scaled clock time at which a point was recorded.</summary>
    internal double GetPointTime(int index) => _times[index];

    /// <summary>Removes every point.</summary>
    public void Clear() => _count = 0;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Clear();
    }

    protected override void OnLateUpdate()
    {
        double now = Runtime.Clock.Time;
        Expire(now);
        if (!Emitting || _time < 0) return;
        var pos = Transform.Position;
        if (_count == 0 || Vector3.DistanceSquared(_points[_count - 1], pos) >= MinVertexDistance * MinVertexDistance)
            Add(pos, now);
    }

    void Expire(double now)
    {
        int drop = 0;
        while (drop < _count && (_time < 0 || now - _times[drop] > _time)) drop++;
        if (drop == 0) return;
        Array.Copy(_points, drop, _points, 0, _count - drop);
        Array.Copy(_times, drop, _times, 0, _count - drop);
        _count -= drop;
    }

    void Add(Vector3 p, double t)
    {
        if (_count == _points.Length)
        {
            if (_count >= 4096) { Array.Copy(_points, 1, _points, 0, _count - 1); Array.Copy(_times, 1, _times, 0, _count - 1); _count--; }
            else { Array.Resize(ref _points, _count * 2); Array.Resize(ref _times, _count * 2); }
        }
        _points[_count] = p;
        _times[_count] = t;
        _count++;
    }
}
