namespace Sinkhole.Engine.Text;

/// <summary>One styled piece of a label: text, or an inline sprite slot when <see cref="SpriteIndex"/> ≥ 0.</summary>
/// <param name="Text">The characters of the run; empty for a sprite.</param>
/// <param name="Size">Font size in pixels from a size tag; a negative value is a fraction of the label's size
/// (a percent tag with no size around it); null for the label's own size.</param>
/// <param name="Color">Colour from a colour tag, or null for white (the label's tint then applies alone).</param>
/// <param name="Bold">Inside a bold tag.</param>
/// <param name="LinkId">The id of the enclosing link tag, if any.</param>
/// <param name="SpriteIndex">Index of the inline sprite, or -1 for text.</param>
public sealed record TextRun(string Text, float? Size, Color4? Color, bool Bold, string? LinkId, int SpriteIndex = -1)
{
    /// <summary>True when the run is an inline sprite slot rather than text.</summary>
    public bool IsSprite => SpriteIndex >= 0;

    /// <summary>The run's size in pixels for a label of <paramref name="baseSize"/> pixels.</summary>
    public float ResolveSize(float baseSize) => Size switch
    {
        null => baseSize,
        < 0 => -Size.Value * baseSize,
        _ => Size.Value,
    };
}
