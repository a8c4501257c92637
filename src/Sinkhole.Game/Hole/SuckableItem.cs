using Sinkhole.Engine;

namespace Sinkhole.Game.Hole;

/// <summary>Any object the hole can swallow (weapons, props, pickups).</summary>
public sealed class SuckableItem : Component
{
}
