using Sinkhole.Engine;

namespace Sinkhole.Game.Content.Tables;

/// <summary>A ground material: one bright flat colour for the play field and the fight ground.</summary>
/// <param name="Name">Readable name ("Meadow").</param>
/// <param name="Color">Albedo of the ground.</param>
/// <param name="EdgeColor">Slightly darker colour for the field's rim and side faces.</param>
public sealed record GroundMaterial(string Name, Color4 Color, Color4 EdgeColor);
