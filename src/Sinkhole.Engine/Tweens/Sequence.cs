namespace Sinkhole.Engine;

/// <summary>
/// Handle of a sequence (a small value): tweens and callbacks on one timeline, played, looped and killed as one.
/// Build it in the frame you create it; it starts playing on the next tween phase.
/// </summary>
/// <remarks>The tweens added belong to the sequence from then on: their own delay counts as part of their
/// place on the timeline, and the sequence's time scale setting applies to them.</remarks>
public readonly partial struct Sequence
{
    readonly SequenceState? _state;
    readonly int _generation;

    internal Sequence(SequenceState? state)
    {
        _state = state;
        _generation = state?.Generation ?? 0;
    }

    SequenceState? Live => _state != null && _state.Generation == _generation && !_state.Dead ? _state : null;

    /// <summary>True until the sequence completes or is killed.</summary>
    public bool IsActive => Live != null;

    /// <summary>Seconds of one play: the end of its last item.</summary>
    public float Duration => (float)(Live?.Length ?? 0);

    /// <summary>Plays finished so far.</summary>
    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    /// <summary>Places the tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(tween, atEnd: true, join: false, at: 0, "append");

    /// <summary>Places the tween to start together with the last appended or joined item.</summary>
    public Sequence Join(Tween tween) => Place(tween, atEnd: false, join: true, at: 0, "join");

    /// <summary>Places the tween to start <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween)
        => Place(tween, atEnd: false, join: false, at: TweenService.CheckedDuration(atTime, "insert time"), "insert");

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Building("an interval") is { } s)
        {
            s.LastStart = s.Length;
            s.Length += TweenService.CheckedDuration(seconds, "interval");
        }
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Building("a callback") is { } s) s.Add(s.Length, null, callback, s.Length);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atTime"/> seconds.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Building("a callback") is { } s)
        {
            double at = TweenService.CheckedDuration(atTime, "callback time");
            s.Add(at, null, callback, at);
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (0 and 1 both mean once); -1 loops forever.
    /// A restart puts every value back to where the first play began.</summary>
    public Sequence SetLoops(int loops, LoopKind kind = LoopKind.Restart)
    {
        if (Building("loops") is { } s)
        {
            s.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
            s.LoopKind = kind;
        }
        return this;
    }

    /// <summary>Waits this many seconds before the timeline starts (once).</summary>
    public Sequence SetDelay(float seconds)
    {
        if (Building("a delay") is { } s) s.Delay = s.DelayLeft = TweenService.CheckedDuration(seconds, "delay");
        return this;
    }

    /// <summary>Runs on real frame time, ignoring the time scale.</summary>
    public Sequence SetUnscaled(bool unscaled = true)
    {
        if (Live is { } s) s.Unscaled = unscaled;
        return this;
    }

    /// <summary>Sets what kills by target find this sequence by.</summary>
    public Sequence SetTarget(object target)
    {
        if (Live is { } s) s.Service.SetTarget(s, target);
        return this;
    }

    /// <summary>Called after every frame the sequence advances (replaces an earlier one).</summary>
    public Sequence OnUpdate(Action callback)
    {
        if (Live is { } s) s.UpdateCallback = callback;
        return this;
    }

    /// <summary>Called once when the sequence ends on its own or is killed with completing (replaces an earlier one).</summary>
    public Sequence OnComplete(Action callback)
    {
        if (Live is { } s) s.CompleteCallback = callback;
        return this;
    }

    /// <summary>Stops the sequence and its tweens; with <paramref name="complete"/> it first writes the end values.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } s) s.Service.Kill(s, complete);
    }

    Sequence Place(Tween tween, bool atEnd, bool join, double at, string how)
    {
        var t = tween.Live;
        var s = Live;
        if (s == null)
        {
            // a refused or ended sequence: the tween must not run loose as if nothing happened
            tween.Kill();
            return this;
        }
        if (t == null || !s.Service.Adopt(s, t, how)) return this;
        double position = atEnd ? s.Length : join ? s.LastStart : at;
        double end = position + t.Delay + t.FullDuration;
        s.Add(position, t, null, end);
        if (atEnd || join) s.LastStart = position;
        return this;
    }

    SequenceState? Building(string what)
    {
        var s = Live;
        if (s == null) return null;
        if (s.Started)
        {
            Log.Warning($"tweens: {what} added to a sequence that already plays is ignored");
            return null;
        }
        return s;
    }
}
