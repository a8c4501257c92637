using Jitter2.Collision.Shapes;

namespace Sinkhole.Engine;

/// <summary>A box shape that knows the collider it stands for (the filters and queries map back through it).</summary>
internal sealed class ColliderBoxShape : BoxShape
{
    public readonly Collider Owner;
    public ColliderBoxShape(Collider owner, float w, float h, float d) : base(w, h, d) { Owner = owner; }
}
