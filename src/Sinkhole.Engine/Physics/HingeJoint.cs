using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Sinkhole.Engine;

/// <summary>A hinge about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/>, with an optional angle range (doors, lids, flaps).</summary>
public sealed class HingeJoint : Joint
{
    JHinge? _hinge;

    /// <summary>Lower end of the angle range in degrees (-180 with 180 leaves it free).</summary>
    public float MinAngle { get; set; } = -180f;

    /// <summary>Upper end of the angle range in degrees.</summary>
    public float MaxAngle { get; set; } = 180f;

    /// <summary>Current hinge angle in degrees from the pose it was built in (0 while not built).</summary>
    public float Angle => _hinge != null && _hinge.HingeAngle.IsValid ? (float)_hinge.HingeAngle.Angle.Degree : 0f;

    internal override void Create(Jitter2.World world, JBody own, JBody other)
    {
        bool limited = MinAngle > -180f || MaxAngle < 180f;
        float lo = Math.Clamp(MathF.Min(MinAngle, MaxAngle), -179f, 179f);
        float hi = Math.Clamp(MathF.Max(MinAngle, MaxAngle), -179f, 179f);
        var limit = limited ? AngularLimit.FromDegree(lo, hi) : AngularLimit.Full;
        _hinge = new JHinge(world, own, other, WorldAnchor, WorldAxis, limit, JointDrive.None);
    }

    internal override void Destroy()
    {
        if (_hinge != null && _hinge.HingeAngle.IsValid) _hinge.Remove();
        _hinge = null;
    }

    internal override void Drop() => _hinge = null;

    internal override float CarriedImpulse()
        => _hinge != null && _hinge.BallSocket.IsValid ? ((JVector)_hinge.BallSocket.Impulse).Length() : 0f;
}
