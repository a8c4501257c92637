using Sinkhole.Engine;

namespace Sinkhole.Game.Boss;

/// <summary>Turns its object slowly about the vertical axis (the unlocked weapon on show).</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 70f;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(15f, e.Y + speed * Runtime.Clock.DeltaTime, 0f);
    }
}
