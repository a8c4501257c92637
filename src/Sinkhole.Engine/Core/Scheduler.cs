namespace Sinkhole.Engine;

/// <summary>A call scheduled on a component by operation name (once after a delay, or repeating).</summary>
public sealed class ScheduledCall
{
    internal readonly Component Owner;
    public string Name { get; }
    internal readonly Action Action;
    internal double Due;
    internal readonly float Interval;
    internal bool Cancelled;
    internal bool Placed;

    internal ScheduledCall(Component owner, string name, Action action, float delay, float interval)
    {
        Owner = owner; Name = name; Action = action; Interval = interval;
        Due = (GameLoop.Current?.Clock.Time ?? 0) + Math.Max(0f, delay);
    }
}

/// <summary>Runs scheduled calls on scaled time in the order they fall due (ties: order of scheduling).</summary>
internal sealed class Scheduler
{
    readonly List<ScheduledCall> _calls = new();
    readonly List<ScheduledCall> _due = new();

    public void Add(ScheduledCall c) => _calls.Add(c);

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

    void Compact()
    {
        _calls.RemoveAll(static c => c.Cancelled || c.Owner.IsDestroyed);
    }

    public void Clear() => _calls.Clear();
}
