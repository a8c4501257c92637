namespace Sinkhole.Game.Runner;

/// <summary>The enemy sets of one level, ordered from the start of the course to its end.</summary>
public struct EOLEnemies
{
    /// <summary>The sets in course order; the last one should serve up to 100 %.</summary>
    public EnemySet[] sets;

    /// <summary>A level's list of sets.</summary>
    public EOLEnemies(params EnemySet[] sets) => this.sets = sets;
}
