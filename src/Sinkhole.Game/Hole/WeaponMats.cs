using Sinkhole.Engine.Rendering;

namespace Sinkhole.Game.Hole;

/// <summary>One shared weapon material and the two textures it switches between.</summary>
public sealed class WeaponMats
{
    /// <summary>The material (shared by every weapon of its kind and look).</summary>
    public required Material mat { get; init; }
    /// <summary>Texture shown while the kind fits the hole.</summary>
    public required Texture activeTex { get; init; }
    /// <summary>Texture shown while the kind is too big for the hole.</summary>
    public required Texture inactiveTex { get; init; }
}
