using Sinkhole.Engine;

namespace Sinkhole.Game.Runner;

/// <summary>Marks a pooled item as one of the course's thrown weapons (the boss fight pools items of the same names).</summary>
public sealed class ThrownItem : Component
{
}
