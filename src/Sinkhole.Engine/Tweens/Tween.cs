namespace Sinkhole.Engine;

/// <summary>
/// Handle of one tween, a small value. Every setter returns the handle so settings chain; on a tween that has
/// ended or been killed (or a default handle) it is dead: <see cref="IsActive"/> is false and every call does nothing.
/// </summary>
/// <remarks>Configure a tween in the frame you create it, before it starts playing and before adding it to a
/// sequence: its delay, loops and speed fix its place on a sequence's timeline.</remarks>
public readonly partial struct Tween
{
    readonly TweenState? _state;
    readonly int _generation;

    internal Tween(TweenState? state)
    {
        _state = state;
        _generation = state?.Generation ?? 0;
    }

    internal TweenState? Live => _state != null && _state.Generation == _generation && !_state.Dead ? _state : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live != null;

    /// <summary>Seconds of one play (0 once dead; for a speed-based tween known once it starts).</summary>
    public float Duration => Live is { } s && (!s.SpeedBased || s.Started) ? s.Duration : 0f;

    /// <summary>Plays finished so far.</summary>
    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    /// <summary>What <see cref="TweenService.KillTarget"/> finds this tween by.</summary>
    public object? Target => Live?.Target;

    /// <summary>The easing curve (out-quad unless set).</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before starting (once, not before every loop).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Editable("a delay") is { } s) s.Delay = s.DelayLeft = TweenService.CheckedDuration(seconds, "delay");
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (0 and 1 both mean once); -1 loops forever.
    /// A back-and-forth play returns on every second play.</summary>
    public Tween SetLoops(int loops, LoopKind kind = LoopKind.Restart)
    {
        if (Editable("loops") is { } s)
        {
            s.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
            s.LoopKind = kind;
        }
        return this;
    }

    /// <summary>Reads the duration given at creation as units (degrees for rotations) per second.</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        if (Editable("speed-based timing") is { } s) s.SpeedBased = speedBased;
        return this;
    }

    /// <summary>Runs on real frame time, ignoring the time scale (for menus shown while the game is paused).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } s) s.Unscaled = unscaled;
        return this;
    }

    /// <summary>Sets what kills by target find this tween by; a scene object, transform or component also ties it to that object's life.</summary>
    public Tween SetTarget(object target)
    {
        if (Live is { } s) s.Service.SetTarget(s, target);
        return this;
    }

    /// <summary>Starts from the given end value and goes to the current value.</summary>
    /// <remarks>The current value is read now and the given value is written at once, so nothing shows the
    /// end state for a frame.</remarks>
    public Tween From()
    {
        if (Editable("from") is not { } s || s.IsFrom) return this;
        try
        {
            s.Capture(out var now, out var nowQ);
            if (s.RelativeEuler)
            {
                s.Start = now + s.End;
                s.RelativeEuler = false;
            }
            else
            {
                s.Start = s.End;
                s.QStart = s.QEnd;
            }
            s.End = now;
            s.QEnd = nowQ;
            s.IsFrom = true;
            s.WriteProgress(0f);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "tween getter");
            GameLoop.CountException();
            s.Service.Kill(s, false);
        }
        return this;
    }

    /// <summary>Called after every write of the value (replaces an earlier one).</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Live is { } s) s.UpdateCallback = callback;
        return this;
    }

    /// <summary>Called once when the tween ends on its own or is killed with completing (replaces an earlier one).</summary>
    public Tween OnComplete(Action callback)
    {
        if (Live is { } s) s.CompleteCallback = callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first writes its end value and runs its complete callback.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } s) s.Service.Kill(s, complete);
    }

    TweenState? Editable(string what)
    {
        var s = Live;
        if (s == null) return null;
        if (s.Started || s.Parent != null)
        {
            Log.Warning($"tweens: {what} set on a tween that already plays or sits in a sequence is ignored");
            return null;
        }
        return s;
    }
}
