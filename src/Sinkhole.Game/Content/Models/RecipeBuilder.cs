using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Game.Content.Models;

/// <summary>Small fluent helper that keeps the model tables readable: one line per primitive.</summary>
public sealed class RecipeBuilder
{
    readonly string _name;
    readonly List<ModelPart> _parts = new();

    /// <summary>Starts a recipe named <paramref name="name"/>.</summary>
    public RecipeBuilder(string name) => _name = name;

    /// <summary>Adds any primitive.</summary>
    public RecipeBuilder Add(Shape shape, Vector3 size, Vector3 at, Color4 color, Vector3 euler = default)
    {
        _parts.Add(new ModelPart(shape, size, at, euler, color));
        return this;
    }

    /// <summary>Adds a box of edge lengths (x, y, z) centred at <paramref name="at"/>.</summary>
    public RecipeBuilder Box(float x, float y, float z, Vector3 at, Color4 color, Vector3 euler = default)
        => Add(Shape.Box, new Vector3(x, y, z), at, color, euler);

    /// <summary>Adds a sphere (or ellipsoid when the diameters differ).</summary>
    public RecipeBuilder Sphere(float x, float y, float z, Vector3 at, Color4 color, Vector3 euler = default)
        => Add(Shape.Sphere, new Vector3(x, y, z), at, color, euler);

    /// <summary>Adds an upright cylinder of diameter <paramref name="d"/> and height <paramref name="h"/>.</summary>
    public RecipeBuilder Cylinder(float d, float h, Vector3 at, Color4 color, Vector3 euler = default)
        => Add(Shape.Cylinder, new Vector3(d, h, d), at, color, euler);

    /// <summary>Adds a cylinder lying along z (forward).</summary>
    public RecipeBuilder CylinderZ(float d, float length, Vector3 at, Color4 color)
        => Add(Shape.Cylinder, new Vector3(d, length, d), at, color, new Vector3(90f, 0f, 0f));

    /// <summary>Adds a cylinder lying along x (sideways).</summary>
    public RecipeBuilder CylinderX(float d, float length, Vector3 at, Color4 color)
        => Add(Shape.Cylinder, new Vector3(d, length, d), at, color, new Vector3(0f, 0f, 90f));

    /// <summary>Adds an upright capsule (rounded ends) of diameter <paramref name="d"/> and total height <paramref name="h"/>.</summary>
    public RecipeBuilder Capsule(float d, float h, Vector3 at, Color4 color, Vector3 euler = default)
        => Add(Shape.Capsule, new Vector3(d, h, d), at, color, euler);

    /// <summary>Adds a cone with its apex up.</summary>
    public RecipeBuilder Cone(float d, float h, Vector3 at, Color4 color, Vector3 euler = default)
        => Add(Shape.Cone, new Vector3(d, h, d), at, color, euler);

    /// <summary>Adds a ring lying flat: outer diameter <paramref name="d"/>, tube thickness <paramref name="t"/>.</summary>
    public RecipeBuilder Torus(float d, float t, Vector3 at, Color4 color, Vector3 euler = default)
        => Add(Shape.Torus, new Vector3(d, t, d), at, color, euler);

    /// <summary>Finishes the recipe.</summary>
    public ModelRecipe Build(ColliderShape collider = ColliderShape.Box) => new(_name, _parts.ToArray(), collider);

    /// <summary>Shorthand for a position.</summary>
    public static Vector3 P(float x, float y, float z) => new(x, y, z);
}
