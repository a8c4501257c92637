using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sinkhole.Engine;

/// <summary>An offset or rotated collider shape (a centre away from the body, a child of a compound body).</summary>
internal sealed class ColliderTransformedShape : TransformedShape
{
    public readonly Collider Owner;
    public ColliderTransformedShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation) { Owner = owner; }
}
