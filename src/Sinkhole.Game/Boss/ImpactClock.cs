using Sinkhole.Engine;

namespace Sinkhole.Game.Boss;

/// <summary>Runs scheduled calls for a detached impact effect while its projectile is inactive.</summary>
public sealed class ImpactClock : Component
{
}
