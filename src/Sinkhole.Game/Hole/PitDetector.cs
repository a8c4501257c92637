using Sinkhole.Engine;

namespace Sinkhole.Game.Hole;

/// <summary>Passes the pit detector's trigger notifications to the hole (the detector rides on the shaft's body).</summary>
public sealed class PitDetector : Component
{
    /// <summary>The hole told.</summary>
    public PlayerController? hole;

    protected override void OnTriggerEnter(object other) => hole?.PitEnter(other);

    protected override void OnTriggerExit(object other) => hole?.PitExit(other);
}
