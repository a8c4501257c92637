using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Game.Boss;

/// <summary>
/// The fight's hole while the player's hole is not in the scene: a rim ring whose opening it cuts into the
/// fight ground every frame (radius 0.5 × its scale).
/// </summary>
public sealed class HoleStandIn : Component
{
    /// <summary>The ground whose opening follows this hole.</summary>
    public GroundRenderer? ground;

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (ground == null) return;
        ground.SetOpening(Transform.Position, 0.5f * Transform.LossyScale.X);
    }
}
