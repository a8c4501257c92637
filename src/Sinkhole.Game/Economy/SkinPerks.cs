namespace Sinkhole.Game.Economy;

/// <summary>
/// What a hole skin adds while it is worn: a size bonus (kept for content, not used by the hole yet), a
/// percent bonus on every weapon's power, seconds on the round timer (fuel units in the fuel mode) and a
/// bonus on the hole's speed.
/// </summary>
public readonly record struct SkinPerks(float sizePerk, float powerPerk, float timerPerk, float speedPerk)
{
    /// <summary>No bonus at all.</summary>
    public static readonly SkinPerks None = default;
}
