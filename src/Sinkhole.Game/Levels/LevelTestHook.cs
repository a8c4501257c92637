namespace Sinkhole.Game.Levels;

/// <summary>Per-run marker of the "--level N" test hook: only the first game scene of a run takes it.</summary>
public sealed class LevelTestHook
{
    /// <summary>True once a level manager has taken the hook.</summary>
    public bool Used { get; set; }
}
