using System.Numerics;

namespace Sinkhole.Game.Content.Models;

/// <summary>
/// A model described as primitives: what the drawing layer turns into meshes and the physics layer into a
/// collider. Engine-agnostic and immutable.
/// </summary>
public sealed class ModelRecipe
{
    /// <summary>Creates a recipe; the bounds are computed once from the parts.</summary>
    public ModelRecipe(string name, IReadOnlyList<ModelPart> parts, ColliderShape collider)
    {
        if (parts.Count == 0) throw new ArgumentException($"model '{name}' has no parts", nameof(parts));
        Name = name;
        Parts = parts;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in parts)
        {
            var (pMin, pMax) = part.Bounds();
            min = Vector3.Min(min, pMin);
            max = Vector3.Max(max, pMax);
        }
        BoundsMin = min;
        BoundsMax = max;
        Collider = new ColliderHint(collider, (min + max) * 0.5f, max - min);
    }

    /// <summary>Template name, e.g. "Weapons/Grenade/Default" or "Props/Crate".</summary>
    public string Name { get; }

    /// <summary>The primitives, drawn in order.</summary>
    public IReadOnlyList<ModelPart> Parts { get; }

    /// <summary>Lower corner of the model's local bounds.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Upper corner of the model's local bounds.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>Full extents of the bounds.</summary>
    public Vector3 Size => BoundsMax - BoundsMin;

    /// <summary>The largest of the three extents: what has to pass through the hole.</summary>
    public float LargestDimension => MathF.Max(Size.X, MathF.Max(Size.Y, Size.Z));

    /// <summary>The collider fitted to the bounds.</summary>
    public ColliderHint Collider { get; }
}
