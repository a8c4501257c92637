using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Game.Content.Tables;

namespace Sinkhole.Game.Levels;

/// <summary>One level environment: the sky material, the fog colour and the boss arena's surroundings.</summary>
public sealed class EnvironmentData
{
    /// <summary>Material every sky sprite gets.</summary>
    public required Material material { get; init; }
    /// <summary>Scene fog colour.</summary>
    public Color4 fogColor { get; init; }
    /// <summary>Scenery of the boss arena (hidden until the fight).</summary>
    public List<SceneObject> props { get; init; } = new();
    /// <summary>The content theme the scenery is built from when the environment is chosen (null: props as given).</summary>
    public EnvironmentTheme? theme { get; init; }
}
