using Jitter2.Collision.Shapes;

namespace Sinkhole.Engine;

/// <summary>A capsule shape that knows the collider it stands for (the filters and queries map back through it).</summary>
internal sealed class ColliderCapsuleShape : CapsuleShape
{
    public readonly Collider Owner;
    public ColliderCapsuleShape(Collider owner, float radius, float length) : base(radius, length) { Owner = owner; }
}
