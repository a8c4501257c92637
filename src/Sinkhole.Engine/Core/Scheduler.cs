namespace Sinkhole.Engine;

/// <summary>A call scheduled on a component by operation name (once after a delay, or repeating).</summary>
public sealed class ScheduledCall
{
    internal Component Owner = null!;
    public string Name { get; private set; } = "";
    internal Action Action = null!;
    internal double Due;
    internal float Interval;
    internal bool Cancelled;
    internal bool Placed;

    internal ScheduledCall() { }

    internal void Set(Component owner, string name, Action action, float delay, float interval, double now)
    {
        Owner = owner; Name = name; Action = action; Interval = interval;
        Due = now + Math.Max(0f, delay);
        Cancelled = Placed = false;
    }
}

/// <summary>Runs scheduled calls on scaled time in the order they fall due (ties: order of scheduling).</summary>
internal sealed class Scheduler
{
    readonly List<ScheduledCall> _calls = new();
    readonly List<ScheduledCall> _due = new();
    // calls that ran out or were cancelled, for the next Schedule: a level schedules one per swallow
    readonly Stack<ScheduledCall> _spare = new();

    /// <summary>A call ready to add, from the spares when there is one.</summary>
    public ScheduledCall Make(Component owner, string name, Action action, float delay, float interval, double now)
    {
        var c = _spare.Count > 0 ? _spare.Pop() : new ScheduledCall();
        c.Set(owner, name, action, delay, interval, now);
        return c;
    }

    public void Add(ScheduledCall c) => _calls.Add(c);

    /// <summary>Calls kept for reuse.</summary>
    public int SpareCount => _spare.Count;

    public int Count => _calls.Count;

    public void Run(Clock clock)
    {
        _due.Clear();
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.Cancelled && c.Due <= clock.Time + Clock.TimeEpsilon) _due.Add(c);
        }
        if (_due.Count == 0) { Compact(); return; }
        _due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        foreach (var c in _due)
        {
            if (c.Cancelled) continue;
            // scheduled calls keep running while their component is disabled; they end with it when destroyed
            if (!c.Owner._isEnabledNow && c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            int runs = 0;
            while (!c.Cancelled && c.Due <= clock.Time + Clock.TimeEpsilon && runs < 8)
            {
                runs++;
                if (c.Interval > 0) c.Due += c.Interval;
                else { c.Cancelled = true; c.Owner.ForgetScheduled(c); }
                try { c.Action(); }
                catch (Exception ex) { GameLoop.ReportException(ex, c.Owner, $"scheduled call '{c.Name}'"); }
            }
        }
        Compact();
    }

    // a call leaves the list only once no component lists it any more (it ran out, was cancelled or its owner
    // was destroyed), so handing it out again cannot reach anyone who still holds it
    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (!c.Cancelled && !c.Owner.IsDestroyed) { _calls[kept++] = c; continue; }
            c.Action = null!; // lets go of what the call's closure holds
            c.Owner = null!; // and of its component: a spare must not keep a destroyed scene alive
            _spare.Push(c);
        }
        if (kept < _calls.Count) _calls.RemoveRange(kept, _calls.Count - kept);
    }
}
