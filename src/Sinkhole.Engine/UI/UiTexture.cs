using Raylib_cs;

namespace Sinkhole.Engine.UI;

/// <summary>
/// RGBA pixels (straight alpha, top row first) kept in memory and uploaded to the GPU on first draw.
/// Headless runs never upload. <see cref="Release"/> frees the GPU copy at the next drawn frame.
/// </summary>
public sealed class UiTexture
{
    internal Texture2D _gpu;
    internal bool _uploaded;
    internal bool _released;

    public int Width { get; }
    public int Height { get; }
    byte[]? _rgba;
    Func<byte[]>? _paint;

    /// <summary>Width × Height × 4 bytes (painted now if the texture was made with a painter).</summary>
    public byte[] Rgba
    {
        get
        {
            if (_rgba != null) return _rgba;
            var px = _paint!();
            if (px.Length < Width * Height * 4) throw new InvalidOperationException($"painter gave {px.Length} bytes, expected {Width * Height * 4}");
            _rgba = px;
            _paint = null;
            return px;
        }
    }

    /// <summary>Whether the pixels exist yet.</summary>
    public bool IsPainted => _rgba != null;
    /// <summary>Smooth (bilinear) sampling; off for pixel art.</summary>
    public bool Smooth { get; init; } = true;

    public UiTexture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        if (rgba.Length < width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        Width = width; Height = height; _rgba = rgba;
    }

    /// <summary>
    /// A texture painted on first use of its pixels (its first draw): art a headless run never shows costs
    /// nothing at boot. The painter runs on the thread that asks, once.
    /// </summary>
    public UiTexture(int width, int height, Func<byte[]> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        ArgumentNullException.ThrowIfNull(paint);
        Width = width; Height = height; _paint = paint;
    }

    /// <summary>Reads a PNG (or other image file Raylib can decode) into memory; null with a log line on failure.</summary>
    public static unsafe UiTexture? FromFile(string path)
    {
        if (!File.Exists(path)) { Log.Warning($"UI image not found: {path}"); return null; }
        var img = Raylib.LoadImage(path);
        if (img.Data == null || img.Width <= 0) { Log.Warning($"UI image could not be read: {path}"); return null; }
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return new UiTexture(img.Width, img.Height, bytes);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Frees the GPU copy at the next drawn frame; the texture must not be drawn afterwards.</summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        if (_uploaded) UiDrawer.QueueUnload(this);
    }
}
