using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sinkhole.Engine;

/// <summary>A box collider: a centre and full sizes in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    /// <summary>Full size along each local axis, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; MarkShapeDirty(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, bool withOwner)
    {
        var s = Vector3.Max(Vector3.Abs(_size) * scale, new Vector3(MinExtent));
        return withOwner ? new ColliderBoxShape(this, s.X, s.Y, s.Z) : new BoxShape(s.X, s.Y, s.Z);
    }
}
