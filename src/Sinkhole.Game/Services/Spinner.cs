using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Game.Services;

/// <summary>Turns its object slowly about the vertical axis, keeping its tilt (pickups and prizes on show).</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 90f;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y + speed * Runtime.Clock.DeltaTime, e.Z);
    }
}
