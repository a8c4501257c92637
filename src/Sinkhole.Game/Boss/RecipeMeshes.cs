/*
 * Builds an object tree from a ModelRecipe: a root that carries the overall scale, and below it
 * one mesh object per part, with parts of equal colour sharing a material.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Game.Content.Models;

namespace Sinkhole.Game.Boss;

/// <summary>Turns a primitive recipe into mesh renderers under a parent (for the fight's projectiles and scenery).</summary>
public static class RecipeMeshes
{
    /// <summary>Builds <paramref name="recipe"/> under <paramref name="parent"/>, scaled by <paramref name="scale"/>.</summary>
    public static SceneObject Build(ModelRecipe recipe, Transform parent, float scale = 1f)
    {
        var root = new SceneObject(recipe.Name, parent);
        root.Transform.LocalScale = new Vector3(scale);
        var mats = new Dictionary<Color4, Material>();
        foreach (var part in recipe.Parts)
        {
            if (!mats.TryGetValue(part.Color, out var m)) mats[part.Color] = m = new Material(recipe.Name, part.Color);
            // The unit is the mesh's size at scale 1, so dividing by it brings a part out at its
            // recipe Size: a capsule of (0.2, 0.6, 0.2) gets scale (0.2, 0.3, 0.2). A shape
            // without its own arm becomes a box.
            var (mesh, unit) = part.Shape switch
            {
                Shape.Sphere => (Meshes.Sphere(), Vector3.One),
                Shape.Cylinder => (Meshes.Cylinder(), Vector3.One),
                Shape.Capsule => (Meshes.Capsule(), new Vector3(1f, 2f, 1f)),
                Shape.Cone => (Meshes.Cone(), Vector3.One),
                Shape.Torus => (Meshes.Torus(), new Vector3(1.3f, 0.3f, 1.3f)),
                _ => (Meshes.Box(), Vector3.One),
            };
            var o = new SceneObject("Part", root.Transform);
            o.Transform.LocalPosition = part.Offset;
            o.Transform.LocalRotation = part.Rotation;
            o.Transform.LocalScale = part.Size / unit;
            o.AddComponent<MeshRenderer>().Set(mesh, m);
        }
        return root;
    }
}
