using System.Collections;

namespace Sinkhole.Engine;

/// <summary>Something a routine can wait for. Checked once per frame in the routines phase.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>Values a routine may yield. Yielding null waits one frame.</summary>
public static class Wait
{
    /// <summary>Seconds of scaled time: a time scale of 0 holds the routine.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, real: false);
    /// <summary>Seconds of unscaled (real) time: runs on while the time scale is 0.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, real: true);
    public static WaitFrames Frames(int frames) => new(frames);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
    /// <summary>Resumes after drawing, at the end of the current frame.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();
    /// <summary>Resumes right after the next fixed step (physics) has run.</summary>
    public static readonly WaitFixedStep FixedStep = new();
}

public sealed class WaitSeconds(float seconds, bool real)
{
    public float Seconds { get; } = seconds;
    public bool Real { get; } = real;
}

public sealed class WaitFrames(int frames) { public int Frames { get; } = Math.Max(1, frames); }
public sealed class WaitUntil(Func<bool> condition) { public Func<bool> Condition { get; } = condition; }
public sealed class WaitEndOfFrame { }
public sealed class WaitFixedStep { }

/// <summary>
/// A running waiting routine: a C# iterator owned by a component. Stopping the handle, disabling or
/// destroying the owner ends it. Nested iterators run to completion before their parent resumes.
/// </summary>
public sealed class Routine : IWaitable
{
    readonly Stack<IEnumerator> _stack = new();
    internal readonly Component Owner;

    enum WaitKind { None, NextFrame, Scaled, Real, Frame, Until, EndOfFrame, FixedStep, Waitable }
    WaitKind _kind;
    double _until;
    long _frame;
    Func<bool>? _condition;
    IWaitable? _waitable;

    internal bool Stopped;
    public bool IsRunning => !Stopped && !Finished;
    public bool Finished { get; private set; }
    public bool IsDone => Stopped || Finished;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public void Stop()
    {
        Stopped = true;
        Owner._routines?.Remove(this);
    }

    internal bool WaitsForEndOfFrame => _kind == WaitKind.EndOfFrame;
    internal bool WaitsForFixedStep => _kind == WaitKind.FixedStep;

    /// <summary>True when the current wait is over for the regular routines phase.</summary>
    internal bool Ready(Clock clock)
    {
        switch (_kind)
        {
            case WaitKind.None: return true;
            case WaitKind.NextFrame: return clock.FrameCount >= _frame;
            case WaitKind.Frame: return clock.FrameCount >= _frame;
            case WaitKind.Scaled: return clock.Time >= _until - Clock.TimeEpsilon;
            case WaitKind.Real: return clock.UnscaledTime >= _until - Clock.TimeEpsilon;
            case WaitKind.Until: return SafeCondition();
            case WaitKind.Waitable: return _waitable!.IsDone;
            default: return false;
        }
    }

    bool SafeCondition()
    {
        try { return _condition!(); }
        catch (Exception ex) { GameLoop.ReportException(ex, Owner, "routine wait condition"); Stop(); return false; }
    }

    /// <summary>Runs the routine until its next wait. Called by the loop; never re-entered.</summary>
    internal void Step(Clock clock)
    {
        _kind = WaitKind.None;
        while (!Stopped && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                GameLoop.ReportException(ex, Owner, "routine");
                Stop();
                return;
            }
            if (Stopped) return;
            if (!moved) { _stack.Pop(); continue; }

            switch (top.Current)
            {
                case null:
                    _kind = WaitKind.NextFrame; _frame = clock.FrameCount + 1; return;
                case WaitSeconds ws:
                    _kind = ws.Real ? WaitKind.Real : WaitKind.Scaled;
                    _until = (ws.Real ? clock.UnscaledTime : clock.Time) + ws.Seconds;
                    if (ws.Seconds <= 0) { _kind = WaitKind.NextFrame; _frame = clock.FrameCount + 1; }
                    return;
                case WaitFrames wf:
                    _kind = WaitKind.Frame; _frame = clock.FrameCount + wf.Frames; return;
                case WaitUntil wu:
                    _condition = wu.Condition;
                    if (SafeCondition()) continue;
                    if (Stopped) return;
                    _kind = WaitKind.Until; return;
                case WaitEndOfFrame:
                    _kind = WaitKind.EndOfFrame; return;
                case WaitFixedStep:
                    _kind = WaitKind.FixedStep; return;
                case IEnumerator nested:
                    _stack.Push(nested); continue;
                case IWaitable w:
                    if (w.IsDone) continue;
                    _waitable = w; _kind = WaitKind.Waitable; return;
                default:
                    // any other value is a one-frame wait
                    _kind = WaitKind.NextFrame; _frame = clock.FrameCount + 1; return;
            }
        }
        if (!Stopped)
        {
            Finished = true;
            Owner._routines?.Remove(this);
        }
    }
}
