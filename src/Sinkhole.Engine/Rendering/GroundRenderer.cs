using System.Numerics;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// A flat ground at its object's height with one round opening: the surface is left out inside the circle,
/// and a dark pit with inner walls and a floor sits below it, so whatever falls through stays visible while
/// objects under the solid ground stay hidden. Move the opening every frame as the hole moves.
/// </summary>
public sealed class GroundRenderer : Renderer
{
    static Material? _pitMaterial;

    /// <summary>Full width (X) and depth (Z) of the ground around the object's position, before its scale.</summary>
    public Vector2 Size { get; set; } = new(10, 10);
    public Material? Material { get; set; }
    /// <summary>Centre of the opening in world X and Z.</summary>
    public Vector2 OpeningCenter { get; set; }
    /// <summary>Radius of the opening in world units; 0 or less closes it.</summary>
    public float OpeningRadius { get; set; }
    /// <summary>How deep the pit goes below the ground.</summary>
    public float PitDepth { get; set; } = 1f;
    /// <summary>Look of the pit walls and floor (lit; vertex colours darken it towards the bottom).</summary>
    public Material PitMaterial { get; set; } = LazyInitializer.EnsureInitialized(ref _pitMaterial, () => new Material("Pit", new Color4(0.35f, 0.32f, 0.4f)) { ReceiveShadows = true });
    /// <summary>Casts shadows (the ground edge shadows the pit).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Puts the opening at a world position (its X and Z).</summary>
    public void SetOpening(Vector3 worldCenter, float radius)
    {
        OpeningCenter = new Vector2(worldCenter.X, worldCenter.Z);
        OpeningRadius = radius;
    }

    /// <summary>True when a world point's X and Z lie inside the opening.</summary>
    public bool IsOverOpening(Vector3 world)
        => OpeningRadius > 0 && Vector2.DistanceSquared(new Vector2(world.X, world.Z), OpeningCenter) < OpeningRadius * OpeningRadius;

    internal Mesh GroundMesh => Meshes.Plane();
}
