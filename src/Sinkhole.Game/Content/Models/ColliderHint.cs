using System.Numerics;

namespace Sinkhole.Game.Content.Models;

/// <summary>
/// The collider a model should get, in the model's local space: a box of <see cref="Size"/> centred at
/// <see cref="Center"/>, or a sphere there of radius <see cref="Radius"/>.
/// </summary>
/// <param name="Shape">Box or sphere.</param>
/// <param name="Center">Centre of the collider.</param>
/// <param name="Size">Full extents of the box (for a sphere: of its bounding box).</param>
public readonly record struct ColliderHint(ColliderShape Shape, Vector3 Center, Vector3 Size)
{
    /// <summary>Sphere radius: half the largest extent, so the sphere covers the model's widest part.</summary>
    public float Radius => MathF.Max(Size.X, MathF.Max(Size.Y, Size.Z)) * 0.5f;
}
