using Sinkhole.Engine;

namespace Sinkhole.Game.Services;

/// <summary>One clip of a layered item sound, with its volume 0..1.</summary>
/// <param name="clip">The clip.</param>
/// <param name="volume">Its play-once volume.</param>
public sealed record AudioClipData(AudioClip clip, float volume);
