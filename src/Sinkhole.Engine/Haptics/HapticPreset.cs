namespace Sinkhole.Engine;

/// <summary>Haptic patterns the game plays.</summary>
public enum HapticPreset
{
    /// <summary>A short light tap (a swallowed item).</summary>
    LightImpact,
    /// <summary>A firmer tap (a weapon fired, a button).</summary>
    MediumImpact,
    /// <summary>A strong thump (a size-up, a boss hit).</summary>
    HeavyImpact,
    /// <summary>Two rising taps (a win, a purchase).</summary>
    Success,
    /// <summary>Three dull taps (a loss, a refused tap).</summary>
    Failure,
}
