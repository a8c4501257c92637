using Sinkhole.Engine;

namespace Sinkhole.Game.Autoplay;

/// <summary>One skill of the autoplay bot (steering, firing, tapping through screens).</summary>
public interface IAutoplayBrain
{
    /// <summary>Acts for this frame; true when it took the pointer (later brains then wait).</summary>
    bool Act(AutoplayBot bot, GameLoop loop);
}
