using Sinkhole.Engine;

namespace Sinkhole.Game.Content.Tables;

/// <summary>A level environment: the sky, the fog that blends the field's edges into it, and the arena scenery.</summary>
/// <param name="Name">Readable name ("Sunny Meadow").</param>
/// <param name="SkyTop">Sky colour at the top of the screen.</param>
/// <param name="SkyBottom">Sky colour at the horizon.</param>
/// <param name="FogColor">Linear fog colour (close to the horizon colour).</param>
/// <param name="Props">Scenery shown around the boss arena.</param>
public sealed record EnvironmentTheme(string Name, Color4 SkyTop, Color4 SkyBottom, Color4 FogColor, IReadOnlyList<ArenaProp> Props);
