namespace Sinkhole.Engine;

/// <summary>State shared by pooled tweens and sequences: timing settings, callbacks and the kill flag.</summary>
/// <remarks>
/// Instances are recycled. A public handle remembers <see cref="Generation"/> at creation and goes dead
/// the moment its state is killed or recycled, so an old handle can never touch a newer tween.
/// </remarks>
internal abstract class Playable
{
    /// <summary>Tolerance on accumulated frame times, so 60 frames of 1/60 s finish a 1 s tween.</summary>
    internal const double TimeEpsilon = 1e-5;

    internal TweenService Service = null!;
    internal int Generation;
    internal bool Dead;
    internal bool Started;
    internal object? Target;
    internal float Delay;
    internal float DelayLeft;
    /// <summary>Total plays; -1 forever.</summary>
    internal int Loops = 1;
    internal LoopKind LoopKind;
    internal bool Unscaled;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    bool _updateFailureReported;
    /// <summary>The sequence that drives this tween; null while it runs on its own.</summary>
    internal SequenceState? Parent;

    /// <summary>Advances a standalone tween or sequence by <paramref name="dt"/> seconds.</summary>
    internal abstract void Advance(float dt);

    /// <summary>Writes the values of the end of the last play (no callbacks).</summary>
    internal abstract void JumpToEnd();

    internal virtual void Clear()
    {
        Dead = false;
        Started = false;
        Target = null;
        Delay = DelayLeft = 0;
        Loops = 1;
        LoopKind = LoopKind.Restart;
        Unscaled = false;
        UpdateCallback = null;
        CompleteCallback = null;
        _updateFailureReported = false;
        Parent = null;
    }

    internal void RaiseUpdate()
    {
        var cb = UpdateCallback;
        if (cb == null) return;
        try { cb(); }
        catch (Exception ex)
        {
            // once per tween: an update callback that throws would otherwise log every frame
            if (_updateFailureReported) return;
            _updateFailureReported = true;
            Log.Exception(ex, "tween update callback");
            GameLoop.CountException();
        }
    }

    internal void RaiseComplete()
    {
        var cb = CompleteCallback;
        if (cb == null) return;
        try { cb(); }
        catch (Exception ex)
        {
            Log.Exception(ex, "tween complete callback");
            GameLoop.CountException();
        }
    }

    internal static float FinalProgressOf(int loops, LoopKind kind)
        => kind == LoopKind.Yoyo && loops > 0 && ((loops - 1) & 1) == 1 ? 0f : 1f;
}
