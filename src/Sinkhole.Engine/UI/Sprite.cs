using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>A region of a texture drawn by images and inline in labels.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public UiTexture Texture { get; }
    /// <summary>Region in texture pixels (top-left origin).</summary>
    public UiBox Region { get; }

    public Sprite(string name, UiTexture texture, UiBox? region = null)
    {
        Name = name;
        Texture = texture;
        Region = region ?? new UiBox(0, 0, texture.Width, texture.Height);
    }

    /// <summary>Width over height of the region.</summary>
    public float Aspect => Region.Height <= 0 ? 1f : Region.Width / Region.Height;

    /// <summary>Texture coordinates (0..1) of the region: top-left and bottom-right.</summary>
    public (Vector2 TopLeft, Vector2 BottomRight) Uv
        => (new Vector2(Region.X / Texture.Width, Region.Y / Texture.Height),
            new Vector2((Region.X + Region.Width) / Texture.Width, (Region.Y + Region.Height) / Texture.Height));

    /// <summary>A sprite of a whole RGBA image (straight alpha, top row first).</summary>
    public static Sprite FromRgba(string name, int width, int height, byte[] rgba) => new(name, new UiTexture(width, height, rgba));

    /// <summary>A sprite of an RGBA image painted by <paramref name="paint"/> when it is first drawn.</summary>
    public static Sprite Painted(string name, int width, int height, Func<byte[]> paint) => new(name, new UiTexture(width, height, paint));

    /// <summary>A sprite of an image file; null with a log line when it cannot be read.</summary>
    public static Sprite? FromFile(string path, string? name = null)
    {
        var tex = UiTexture.FromFile(path);
        return tex == null ? null : new Sprite(name ?? Path.GetFileNameWithoutExtension(path), tex);
    }

    public override string ToString() => Name;
}
