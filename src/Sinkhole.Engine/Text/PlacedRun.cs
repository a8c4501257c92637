using System.Numerics;

namespace Sinkhole.Engine.Text;

/// <summary>Glyphs of one face, size and colour at their final pixel positions (baseline origins).</summary>
internal sealed record PlacedRun(FontFace? Face, float Size, Color4 Color, bool Embolden, ushort[] Glyphs, Vector2[] Positions);
