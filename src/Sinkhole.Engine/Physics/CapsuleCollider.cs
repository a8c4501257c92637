using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sinkhole.Engine;

/// <summary>A capsule collider: a centre, a radius, a total height (caps included) and the axis it lies along.</summary>
/// <remarks>The radius scales with the larger of the two cross axes, the height with the capsule's axis.</remarks>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    CapsuleAxis _axis = CapsuleAxis.Y;

    /// <summary>Radius of the caps and the body, before scale.</summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; MarkShapeDirty(); }
    }

    /// <summary>Total height from tip to tip, before scale. Shorter than two radii makes a sphere.</summary>
    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; MarkShapeDirty(); }
    }

    /// <summary>The local axis the capsule lies along.</summary>
    public CapsuleAxis Axis
    {
        get => _axis;
        set { if (_axis == value) return; _axis = value; MarkShapeDirty(); }
    }

    internal override Quaternion ShapeRotation => _axis switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale, bool withOwner)
    {
        float along, across;
        switch (_axis)
        {
            case CapsuleAxis.X: along = scale.X; across = MathF.Max(scale.Y, scale.Z); break;
            case CapsuleAxis.Z: along = scale.Z; across = MathF.Max(scale.X, scale.Y); break;
            default: along = scale.Y; across = MathF.Max(scale.X, scale.Z); break;
        }
        float r = MathF.Max(MathF.Abs(_radius) * across, MinExtent);
        // the library's length excludes the caps
        float length = MathF.Max(MathF.Abs(_height) * along - 2f * r, MinExtent);
        return withOwner ? new ColliderCapsuleShape(this, r, length) : new CapsuleShape(r, length);
    }
}
