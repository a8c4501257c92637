using System.Runtime.InteropServices;

namespace Sinkhole.Engine;

/// <summary>The pooled state of one sequence: a timeline of tweens and callbacks played as one.</summary>
/// <remarks>
/// Each frame the sequence moves its time and then visits its items in the order they were added (in
/// reverse order while a back-and-forth play runs backwards), so of two items writing the same value
/// at the same moment the later one wins. A child writes only when its own time changed.
/// </remarks>
internal sealed class SequenceState : Playable
{
    internal readonly List<SequenceEntry> Entries = new();
    /// <summary>Seconds of one play: the end of the last item.</summary>
    internal double Length;
    /// <summary>Where <c>Join</c> places its tween: the start of the last appended or joined item.</summary>
    internal double LastStart;
    /// <summary>Seconds into the current play.</summary>
    internal double Local;
    internal long LoopIndex;

    internal int CompletedLoops => (int)Math.Min(LoopIndex, int.MaxValue);

    internal void Add(double position, TweenState? tween, Action? callback, double end)
    {
        Entries.Add(new SequenceEntry { Position = position, Tween = tween, Callback = callback });
        if (end > Length) Length = end;
    }

    internal bool HasLiveTweens()
    {
        foreach (var e in Entries) if (e.Tween != null && !e.Tween.Dead) return true;
        return false;
    }

    /// <summary>True when this sequence or one of its live tweens has the target.</summary>
    internal bool Touches(object target)
    {
        if (ReferenceEquals(Target, target)) return true;
        foreach (var e in Entries) if (e.Tween is { Dead: false } t && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    internal override void Advance(float dt)
    {
        if (DelayLeft > 0f)
        {
            DelayLeft -= dt;
            if (DelayLeft > TimeEpsilon) return; // frame times summed in float land a hair off
            dt = -DelayLeft > TimeEpsilon ? -DelayLeft : 0f;
            DelayLeft = 0f;
        }
        Started = true;
        if (Length <= TimeEpsilon)
        {
            // nothing to wait for: play everything at once and end, even when asked to loop forever
            Goto(Length, true);
            Finish();
            return;
        }
        double remaining = dt;
        int guard = 0;
        while (!Dead)
        {
            bool back = LoopKind == LoopKind.Yoyo && (LoopIndex & 1) == 1;
            double room = Length - Local;
            if (remaining < room - TimeEpsilon)
            {
                Local += remaining;
                Goto(back ? Length - Local : Local, !back);
                break;
            }
            remaining -= room;
            Local = Length;
            Goto(back ? 0 : Length, !back);
            if (Dead) return;
            LoopIndex++;
            if (Loops >= 0 && LoopIndex >= Loops)
            {
                Finish();
                return;
            }
            Local = 0;
            NewPlay();
            // a very short looping sequence in a long frame: drop the rest rather than spin
            if (++guard >= 1000) remaining = 0;
        }
        if (!Dead) RaiseUpdate();
    }

    void Finish()
    {
        RaiseUpdate();
        if (Dead) return;
        Service.MarkDead(this);
        RaiseComplete();
    }

    /// <summary>Starts the next play: callbacks may run again; a restart puts the values back to where the first play began.</summary>
    void NewPlay()
    {
        var span = CollectionsMarshal.AsSpan(Entries);
        for (int i = 0; i < span.Length; i++)
        {
            span[i].Fired = false;
            if (span[i].Tween is { } t) t.ChildDone = false;
        }
        if (LoopKind != LoopKind.Restart) return;
        for (int i = span.Length - 1; i >= 0; i--) span[i].Tween?.RewindChild();
    }

    /// <summary>Brings every item to sequence time <paramref name="t"/> of the current play.</summary>
    void Goto(double t, bool forward)
    {
        int n = Entries.Count;
        if (forward)
        {
            for (int i = 0; i < n && !Dead; i++) Visit(i, t, true);
        }
        else
        {
            for (int i = n - 1; i >= 0 && !Dead; i--) Visit(i, t, false);
        }
    }

    void Visit(int i, double t, bool forward)
    {
        var e = Entries[i];
        if (e.Tween != null)
        {
            if (!e.Tween.Dead) e.Tween.GotoChild(t - e.Position, forward);
            return;
        }
        if (e.Fired || e.Callback == null) return;
        if (forward ? t >= e.Position - TimeEpsilon : t <= e.Position + TimeEpsilon)
        {
            CollectionsMarshal.AsSpan(Entries)[i].Fired = true;
            try { e.Callback(); }
            catch (Exception ex)
            {
                Log.Exception(ex, "sequence callback");
                GameLoop.CountException();
            }
        }
    }

    internal override void JumpToEnd()
    {
        Started = true;
        bool endsBackwards = FinalProgressOf(Loops, LoopKind) == 0f;
        if (Loops < 0) endsBackwards = LoopKind == LoopKind.Yoyo && (LoopIndex & 1) == 1;
        Goto(endsBackwards ? 0 : Length, !endsBackwards);
    }

    internal override void Clear()
    {
        base.Clear();
        Entries.Clear();
        Length = LastStart = Local = 0;
        LoopIndex = 0;
    }
}
