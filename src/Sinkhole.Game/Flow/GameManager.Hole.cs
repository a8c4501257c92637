using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Flow;

// The hole's side of the session controller: its references, the start-routine steps that prepare it and
// the power it hands to the end-of-level phase.
public sealed partial class GameManager
{
    /// <summary>The hole; it registers itself here when created.</summary>
    public PlayerController? pc;
    /// <summary>The level camera's controller; it registers itself here when created.</summary>
    public CameraController? cam;
    /// <summary>A trial hole skin was picked up in this attempt.</summary>
    public bool isHoleSkinTrialActive;
}
