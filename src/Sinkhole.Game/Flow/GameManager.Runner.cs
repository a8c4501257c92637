using Sinkhole.Game.Runner;

namespace Sinkhole.Game.Flow;

// The runner course's handle on the session controller.
public sealed partial class GameManager
{
    /// <summary>The runner course of this attempt.</summary>
    public EOLManager? eolManager;
}
