using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Engine;

/// <summary>
/// A ball-and-socket joint with a swing cone around <see cref="Joint.Axis"/> and a twist range about it, for
/// ragdolls and dangling props.
/// </summary>
public sealed class BallJoint : Joint
{
    BallSocket? _socket;
    ConeLimit? _cone;
    TwistAngle? _twist;

    /// <summary>Largest angle in degrees between the axis and its rest direction (180 leaves swing free).</summary>
    public float SwingLimit { get; set; } = 180f;

    /// <summary>Twist range in degrees about the axis, from <see cref="TwistMin"/> to <see cref="TwistMax"/>.</summary>
    public float TwistMin { get; set; } = -180f;

    /// <summary>Upper end of the twist range in degrees.</summary>
    public float TwistMax { get; set; } = 180f;

    /// <summary>Current angle in degrees between the two bodies' axes (0 while not built).</summary>
    public float SwingAngle => _cone != null && _cone.IsValid ? (float)_cone.Angle.Degree : 0f;

    /// <summary>Current twist in degrees about the axis (0 while not built).</summary>
    public float TwistAngle => _twist != null && _twist.IsValid ? (float)_twist.Angle.Degree : 0f;

    internal override void Create(Jitter2.World world, JBody own, JBody other)
    {
        JVector anchor = WorldAnchor;
        JVector axis = WorldAxis;
        _socket = world.CreateConstraint<BallSocket>(own, other);
        _socket.Initialize(anchor);
        if (SwingLimit < 180f)
        {
            _cone = world.CreateConstraint<ConeLimit>(own, other);
            _cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(SwingLimit, 0f, 179f)));
        }
        if (TwistMin > -180f || TwistMax < 180f)
        {
            _twist = world.CreateConstraint<Jitter2.Dynamics.Constraints.TwistAngle>(own, other);
            _twist.Initialize(axis, axis, AngularLimit.FromDegree(Math.Clamp(MathF.Min(TwistMin, TwistMax), -179f, 179f), Math.Clamp(MathF.Max(TwistMin, TwistMax), -179f, 179f)));
        }
    }

    internal override void Destroy()
    {
        var w = _socket?.Body1.World;
        if (w != null)
        {
            if (_socket is { IsValid: true }) w.Remove(_socket);
            if (_cone is { IsValid: true }) w.Remove(_cone);
            if (_twist is { IsValid: true }) w.Remove(_twist);
        }
        Drop();
    }

    internal override void Drop() { _socket = null; _cone = null; _twist = null; }

    internal override float CarriedImpulse() => _socket is { IsValid: true } ? ((JVector)_socket.Impulse).Length() : 0f;
}
