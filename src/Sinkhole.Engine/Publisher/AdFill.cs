namespace Sinkhole.Engine;

/// <summary>Whether the simulated ad network has ads to give.</summary>
public enum AdFill
{
    /// <summary>Every load succeeds at once.</summary>
    Always,
    /// <summary>Every load fails.</summary>
    Never,
    /// <summary>Loads succeed or fail at random (seeded), after a short delay.</summary>
    Random,
}
