namespace Sinkhole.Engine.Rendering;

/// <summary>
/// An RGBA image (straight alpha, top row first) used by materials and sprites. It stays on the CPU and is
/// uploaded on first draw; <see cref="SetPixels"/> refreshes the GPU copy on the next draw.
/// </summary>
public sealed class Texture
{
    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Width × Height × 4 bytes.</summary>
    public byte[] Rgba { get; private set; }
    /// <summary>Smooth (bilinear) sampling; off for crisp pixels.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Repeat outside 0..1 instead of clamping to the edge.</summary>
    public bool Repeat { get; set; }
    public int Version { get; private set; }
    internal GpuTexture? Gpu;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        Name = name;
        Check(width, height, rgba);
        Width = width; Height = height; Rgba = rgba;
    }

    /// <summary>Replaces the pixels (the size may change).</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        Check(width, height, rgba);
        Width = width; Height = height; Rgba = rgba;
        Version++;
    }

    /// <summary>Frees the GPU copy now (made again when drawn later).</summary>
    public void Release() => Gpu?.Release();

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(Color4 color, int size = 4)
    {
        var (r, g, b, a) = color.ToBytes();
        var px = new byte[size * size * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture("Solid", size, size, px);
    }

    /// <summary>A white disc fading out at its edge (particles, soft shadows, sky sprites).</summary>
    public static Texture SoftDisc(int size = 64, float hardness = 0.5f)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = d >= 1 ? 0 : d <= hardness ? 1 : 1 - (d - hardness) / (1 - hardness);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(Math.Clamp(a, 0, 1) * 255);
            }
        return new Texture("SoftDisc", size, size, px);
    }

    /// <summary>Two-colour checker (ground tiles, debugging).</summary>
    public static Texture Checker(Color4 a, Color4 b, int cells = 8, int cellPixels = 8)
    {
        int size = cells * cellPixels;
        var px = new byte[size * size * 4];
        var ca = a.ToBytes(); var cb = b.ToBytes();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var c = ((x / cellPixels) + (y / cellPixels)) % 2 == 0 ? ca : cb;
                int i = (y * size + x) * 4;
                px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A;
            }
        return new Texture("Checker", size, size, px) { Smooth = false, Repeat = true };
    }

    static void Check(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"texture size {width}×{height} is not positive");
        if (rgba == null || rgba.Length != width * height * 4)
            throw new ArgumentException($"texture of {width}×{height} needs {width * height * 4} bytes, got {rgba?.Length ?? 0}");
    }
}
