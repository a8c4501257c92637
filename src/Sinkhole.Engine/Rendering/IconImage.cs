namespace Sinkhole.Engine.Rendering;

/// <summary>An RGBA picture (straight alpha, top row first) made by <see cref="IconRenderer"/>.</summary>
public sealed class IconImage
{
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Width × Height × 4 bytes.</summary>
    public byte[] Rgba { get; init; } = Array.Empty<byte>();
    /// <summary>True when drawn from the model; false for the flat placeholder of the headless host.</summary>
    public bool Rendered { get; init; }

    /// <summary>As a texture for sprites and UI images.</summary>
    public Texture ToTexture(string name = "Icon") => new(name, Width, Height, Rgba);
}
