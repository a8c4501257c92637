namespace Sinkhole.Game.Flow;

/// <summary>
/// The facts of one level attempt, in one place. The level writes what it is (numbers, flags, the power it
/// asks for), the hole writes what was swallowed, the runner writes the multiplier it reached; the finish
/// sequence, the boss fight, the runner course and the rewards read them. One lives as long as a game scene.
/// </summary>
public sealed class AttemptState
{
    /// <summary>Number of weapon kinds tallied per attempt (one slot per kind's level 1..11).</summary>
    public const int WeaponKinds = 11;

    /// <summary>Saved level number of the attempt (0 is the tutorial; counts bonus levels).</summary>
    public int Level { get; set; } = 1;
    /// <summary>1-based index of the level record in the level table (custom levels use the chosen one).</summary>
    public int LevelIndex { get; set; } = 1;
    /// <summary>Level number the player sees.</summary>
    public int VisualLevel { get; set; } = 1;
    public bool IsTutorial { get; set; }
    public bool IsBonus { get; set; }
    public bool IsBoss { get; set; }
    /// <summary>Played once from the level menu; progress is not touched.</summary>
    public bool IsCustom { get; set; }

    /// <summary>Power the level asks for to be won.</summary>
    public int PowerRequired { get; set; }
    /// <summary>Power the hole has collected so far.</summary>
    public float Power { get; set; }

    /// <summary>Swallowed weapons per kind (the boss fight and the runner spend them).</summary>
    public int[] WeaponCounts { get; } = new int[WeaponKinds];
    /// <summary>Power credited by the swallowed weapons of each kind.</summary>
    public float[] WeaponDamage { get; } = new float[WeaponKinds];

    /// <summary>The reward multiplier of the end-of-level phase (runner walls, or the one the fight derives).</summary>
    public float Multiplier { get; set; } = 1f;
    /// <summary>Diamonds collected in the end-of-level phase.</summary>
    public int GemsCollected { get; set; }

    /// <summary>True once the collected power reaches what the level asks for (the tutorial always wins).</summary>
    public bool PowerReached => IsTutorial || Power >= PowerRequired;
}
