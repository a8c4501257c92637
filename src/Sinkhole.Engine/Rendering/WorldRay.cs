using System.Numerics;

namespace Sinkhole.Engine.Rendering;

/// <summary>A ray in world space: origin and unit direction.</summary>
public readonly record struct WorldRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the horizontal plane y = <paramref name="height"/>; false when it runs parallel or away.</summary>
    public bool IntersectHorizontalPlane(float height, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Y) < 1e-8f) return false;
        float t = (height - Origin.Y) / Direction.Y;
        if (t < 0) return false;
        point = GetPoint(t);
        return true;
    }
}
