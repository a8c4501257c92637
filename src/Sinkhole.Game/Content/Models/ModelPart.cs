using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Game.Content.Models;

/// <summary>One primitive of a model, in world units relative to the model's origin (on the ground, forward +z).</summary>
/// <param name="Shape">The primitive (see <see cref="Models.Shape"/> for what the size means).</param>
/// <param name="Size">Full extents before rotation.</param>
/// <param name="Offset">Centre of the part.</param>
/// <param name="EulerDegrees">Rotation in degrees, applied z first, then x, then y.</param>
/// <param name="Color">Flat colour of the part.</param>
public readonly record struct ModelPart(Shape Shape, Vector3 Size, Vector3 Offset, Vector3 EulerDegrees, Color4 Color)
{
    /// <summary>The part's rotation as a quaternion (z, then x, then y).</summary>
    public Quaternion Rotation => Quaternion.CreateFromYawPitchRoll(
        EulerDegrees.Y * MathF.PI / 180f, EulerDegrees.X * MathF.PI / 180f, EulerDegrees.Z * MathF.PI / 180f);

    /// <summary>Axis-aligned bounds of the rotated part (of its rotated bounding box, so slightly generous for round shapes).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var half = Size * 0.5f;
        var q = Rotation;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = Vector3.Transform(corner, q) + Offset;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
