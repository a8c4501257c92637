using Jitter2.Collision.Shapes;

namespace Sinkhole.Engine;

/// <summary>A sphere shape that knows the collider it stands for (the filters and queries map back through it).</summary>
internal sealed class ColliderSphereShape : SphereShape
{
    public readonly Collider Owner;
    public ColliderSphereShape(Collider owner, float radius) : base(radius) { Owner = owner; }
}
