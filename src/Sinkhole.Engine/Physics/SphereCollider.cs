using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sinkhole.Engine;

/// <summary>A sphere collider: a centre and a radius in the object's local space.</summary>
/// <remarks>The radius is scaled by the largest axis of the object's world scale.</remarks>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    /// <summary>Radius before the object's scale.</summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; MarkShapeDirty(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, bool withOwner)
    {
        float r = MathF.Max(MathF.Abs(_radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinExtent);
        return withOwner ? new ColliderSphereShape(this, r) : new SphereShape(r);
    }
}
