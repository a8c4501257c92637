using System.Numerics;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// A textured quad: turned towards the camera (<see cref="Billboard"/>) or fixed in its object's
/// orientation (facing its −Z). Sky sprites use an unlit material without fog.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    static Material? _defaultMaterial;

    /// <summary>The sprite image; null draws a plain quad of the colour.</summary>
    public Texture? Sprite { get; set; }
    /// <summary>Multiplied with the material's colour.</summary>
    public Color4 Color { get; set; } = Color4.White;
    /// <summary>World size of the quad before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public bool Billboard { get; set; }
    /// <summary>Look of the quad (unlit, blended, no fog when null). Its texture is replaced by <see cref="Sprite"/> when set.</summary>
    public Material? Material { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    internal Material EffectiveMaterial => Material ?? (LazyInitializer.EnsureInitialized(ref _defaultMaterial, () => new Material("Sprite")
    {
        Lit = false, Fogged = false, RenderQueue = RenderQueue.Transparent, DoubleSided = true,
    }));
}
