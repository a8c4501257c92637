namespace Sinkhole.Engine.Text;

/// <summary>One glyph out of the shaper, in pixels: which glyph, which character it came from, how far it moves the pen.</summary>
internal readonly record struct ShapedGlyph(uint Glyph, int Cluster, float Advance, float OffsetX, float OffsetY);
