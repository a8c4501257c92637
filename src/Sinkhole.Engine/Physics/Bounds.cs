using System.Numerics;

namespace Sinkhole.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds
{
    /// <summary>Smallest corner.</summary>
    public Vector3 Min { get; }
    /// <summary>Largest corner.</summary>
    public Vector3 Max { get; }

    /// <summary>A box from its corners.</summary>
    public Bounds(Vector3 min, Vector3 max) { Min = min; Max = max; }

    /// <summary>Middle of the box.</summary>
    public Vector3 Center => (Min + Max) * 0.5f;
    /// <summary>Full size along each axis.</summary>
    public Vector3 Size => Max - Min;
    /// <summary>Half the size.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>True when the point lies inside or on the box.</summary>
    public bool Contains(Vector3 p)
        => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>True when the two boxes overlap or touch.</summary>
    public bool Intersects(Bounds o)
        => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public override string ToString() => $"Bounds(center {Center}, size {Size})";
}
