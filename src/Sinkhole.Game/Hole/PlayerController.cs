using Sinkhole.Engine;

namespace Sinkhole.Game.Hole;

/// <summary>The player's hole: moves under the joystick, pulls nearby objects in and scores weapons.</summary>
public sealed class PlayerController : Component
{
    public static PlayerController? Instance;
}
