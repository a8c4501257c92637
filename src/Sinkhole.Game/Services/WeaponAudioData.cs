namespace Sinkhole.Game.Services;

/// <summary>
/// The swallow sound of one item level: clips played together, and a cooldown so a burst of same-level items
/// makes one sound instead of a buzz.
/// </summary>
public sealed class WeaponAudioData
{
    /// <summary>Clips played together, each at its volume.</summary>
    public AudioClipData[] audioClipData { get; init; } = Array.Empty<AudioClipData>();
    /// <summary>False while the cooldown runs.</summary>
    public bool canPlay { get; set; } = true;
    /// <summary>Seconds of cooldown gone by.</summary>
    public float currentTime { get; set; }
    /// <summary>Seconds after a sound before the level sounds again.</summary>
    public float playDelay { get; init; } = 0.08f;
}
