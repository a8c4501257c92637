namespace Sinkhole.Game.Runner;

/// <summary>One enemy group of a level's list: the walls it serves and the group template.</summary>
public struct EnemySet
{
    /// <summary>The set serves walls up to this share of the course (0 … 100).</summary>
    public float maxPercent;
    /// <summary>Template path of the enemy group (its descendants carry <see cref="EnemyStickman"/>).</summary>
    public string enemySet;

    /// <summary>A set serving walls up to <paramref name="maxPercent"/> with the group <paramref name="enemySet"/>.</summary>
    public EnemySet(float maxPercent, string enemySet)
    {
        this.maxPercent = maxPercent;
        this.enemySet = enemySet;
    }
}
