using Sinkhole.Engine;

namespace Sinkhole.Game.Services;

/// <summary>The clip of one sound type.</summary>
/// <param name="type">The sound type.</param>
/// <param name="clip">Its clip.</param>
public sealed record AudioData(AudioType type, AudioClip clip);
