using Sinkhole.Engine;

namespace Sinkhole.Game.Runner;

/// <summary>One spawned stretch of the runner course with its multiplier walls.</summary>
public sealed class PathSection : Component
{
    /// <summary>Enemies authored on the section (the course places its enemies from the level's sets instead).</summary>
    public EnemyStickman[] enemies = Array.Empty<EnemyStickman>();
    /// <summary>Immune enemies authored on the section.</summary>
    public EnemyStickman[] immuneEnemies = Array.Empty<EnemyStickman>();
    /// <summary>The walls of the section, in path order.</summary>
    public Multiplier[] multipliers = Array.Empty<Multiplier>();
}
