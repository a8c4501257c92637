using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Game.Runner;

/// <summary>Turns its object slowly about the vertical axis (pickups that should catch the eye).</summary>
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
