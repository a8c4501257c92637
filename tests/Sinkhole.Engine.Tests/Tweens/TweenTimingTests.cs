/*
 * Checks the timing and bookkeeping of single tweens: duration, delay, loops, speed, time scale,
 * callback order, failures and reuse. Each test opens a headless host with 0.1 s frames, starts
 * tweens on small holder objects through the static Runtime.Tweens, and advances them only with
 * RunFrames. Expected values are worked out from the number of frames run, which is why most
 * tweens here are linear. Tests that listen to the static log event take their listener off in a
 * finally block, so that a failed assert cannot leave it attached.
 */
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Tweens;

public class TweenTimingTests
{
    /// <summary>
    /// Ten frames make a second, so a one-second tween is halfway after five.
    /// </summary>
    const float Frame = 0.1f;

    static HeadlessHost NewHost()
    {
        Log.ToConsole = false;
        return new HeadlessHost(frameTime: Frame);
    }

    sealed class Box { public float V; }

    /// <summary>
    /// Sets the linear ease itself, because a tween without one eases out and its values would not
    /// be proportional to time.
    /// </summary>
    static Tween FloatTween(Box box, float end, float duration)
        => Runtime.Tweens.Float(() => box.V, v => box.V = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Tween_ReachesItsEnd_InItsDuration_AndCompletesOnce()
    {
        using var host = NewHost();
        var box = new Box();
        int completes = 0, updates = 0;
        var t = FloatTween(box, 10f, 1f).OnUpdate(() => updates++).OnComplete(() => completes++);
        host.RunFrames(5);
        Assert.Equal(5f, box.V, 3);
        Assert.True(t.IsActive);
        host.RunFrames(5);
        Assert.Equal(10f, box.V);
        Assert.Equal(1, completes);
        // One update for each frame of play, the finishing frame included.
        Assert.Equal(10, updates);
        Assert.False(t.IsActive);
        // Runs on past the end to show that a finished tween neither completes again nor stays
        // counted as active.
        host.RunFrames(5);
        Assert.Equal(1, completes);
        Assert.Equal(0, Runtime.Tweens.ActiveTweens);
    }

    [Fact]
    public void DefaultEase_IsOutQuad()
    {
        using var host = NewHost();
        var box = new Box();
        // No ease is set here on purpose. Out-quad at half time gives 1 - 0.5² = 0.75, where
        // linear would give 0.5.
        Runtime.Tweens.Float(() => box.V, v => box.V = v, 1f, 1f);
        host.RunFrames(5);
        Assert.Equal(0.75f, box.V, 4);
    }

    [Fact]
    public void Delay_WaitsOnce_AndTheStartIsReadWhenPlayBegins()
    {
        using var host = NewHost();
        var box = new Box();
        var t = FloatTween(box, 10f, 1f).SetDelay(0.5f).SetLoops(2);
        host.RunFrames(3);
        Assert.Equal(0f, box.V);
        box.V = 4f; // changed during the delay: the tween starts from here
        // Two frames finish the delay and five play half the tween: 4 + (10 - 4) / 2 = 7.
        host.RunFrames(2 + 5);
        Assert.Equal(7f, box.V, 3);
        // Five frames end the first play and five reach the middle of the second. The value is 7
        // again only if that play restarts from 4 and starts without waiting.
        host.RunFrames(5 + 5); // second play follows without a second delay
        Assert.Equal(7f, box.V, 3);
        host.RunFrames(5);
        Assert.Equal(10f, box.V);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// Each play takes 1 s from 0 to 10. In Yoyo the odd-numbered repeats run backward: at 1.2 s
    /// the second play has come down by 2 to 8, and at 101.3 s, after 101 whole plays, the value is
    /// 10 - 3 = 7. An even number of Yoyo plays ends at the start value, a count of 0 still plays
    /// once, and -1 goes on without end.
    /// </summary>
    public static TheoryData<int, LoopKind, float, float, bool> LoopCases => new()
    {
        // loops, kind, seconds run, value then, still running
        { 3, LoopKind.Restart, 1.5f, 5f, true },
        { 3, LoopKind.Restart, 3.0f, 10f, false },
        { 3, LoopKind.Yoyo, 1.2f, 8f, true },
        { 3, LoopKind.Yoyo, 2.5f, 5f, true },
        { 3, LoopKind.Yoyo, 3.0f, 10f, false },
        { 2, LoopKind.Yoyo, 2.0f, 0f, false },
        { 0, LoopKind.Restart, 1.0f, 10f, false },
        { -1, LoopKind.Restart, 100.5f, 5f, true },
        { -1, LoopKind.Yoyo, 101.3f, 7f, true },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_PlayTheRightNumberOfTimes(int loops, LoopKind kind, float seconds, float value, bool running)
    {
        using var host = NewHost();
        var box = new Box();
        int completes = 0;
        var t = FloatTween(box, 10f, 1f).SetLoops(loops, kind).OnComplete(() => completes++);
        // The division can land just below a whole number, and a bare cast would then drop a
        // frame.
        host.RunFrames((int)MathF.Round(seconds / Frame));
        Assert.Equal(value, box.V, 2);
        Assert.Equal(running, t.IsActive);
        Assert.Equal(running ? 0 : 1, completes);
        // Plays are one second long, so the whole seconds equal the finished plays: 101.3 s gives
        // 101.
        if (running) Assert.Equal((int)seconds, t.CompletedLoops);
    }

    [Fact]
    public void SpeedBased_TurnsDistanceIntoDuration()
    {
        using var host = NewHost();
        var box = new Box { V = 2f };
        // With SetSpeedBased the last argument is read as units per second. The distance from 2 to
        // 12 at 5 per second gives the 2 s that Duration reports below.
        var t = FloatTween(box, 12f, 5f).SetSpeedBased(); // 10 units at 5 per second
        host.RunFrames(10);
        Assert.Equal(7f, box.V, 3);
        Assert.Equal(2f, t.Duration, 4);
        host.RunFrames(10);
        Assert.Equal(12f, box.V);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void From_WritesTheGivenValueAtOnce_AndReturnsToTheCurrentValue()
    {
        using var host = NewHost();
        var box = new Box { V = 3f };
        // The current 3 becomes the end and 13 the start, which is written before any frame runs.
        // Halfway back is 8.
        FloatTween(box, 13f, 1f).From();
        Assert.Equal(13f, box.V);
        host.RunFrames(5);
        Assert.Equal(8f, box.V, 3);
        host.RunFrames(5);
        Assert.Equal(3f, box.V);
    }

    [Fact]
    public void TimeScaleZero_FreezesScaledTweensAndTheirDelays_UnscaledOnesRunOn()
    {
        using var host = NewHost();
        var scaled = new Box();
        var delayed = new Box();
        var unscaled = new Box();
        FloatTween(scaled, 1f, 1f);
        FloatTween(delayed, 1f, 0.5f).SetDelay(0.2f);
        var u = FloatTween(unscaled, 1f, 1f).SetUnscaled();
        // One frame at normal speed uses half of the 0.2 s delay and moves the scaled tween to
        // 0.1; both must keep exactly that progress through the freeze.
        host.RunFrames(1);
        host.Loop.Clock.TimeScale = 0f;
        host.RunFrames(20);
        Assert.Equal(0.1f, scaled.V, 4);
        Assert.Equal(0f, delayed.V);
        Assert.Equal(1f, unscaled.V);
        Assert.False(u.IsActive);
        host.Loop.Clock.TimeScale = 1f;
        // The delayed tween spends the first frame on the rest of its delay and the second on
        // playing: 0.1 / 0.5 = 0.2.
        host.RunFrames(2);
        Assert.Equal(0.3f, scaled.V, 3);
        Assert.Equal(0.2f, delayed.V, 3);
    }

    [Fact]
    public void Completions_RunInCreationOrder_AndTweensMadeInCallbacksStartNextFrame()
    {
        using var host = NewHost();
        var order = new List<string>();
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var late = new Box();
        FloatTween(a, 1f, 0.2f).OnComplete(() => order.Add("a"));
        FloatTween(b, 1f, 0.3f).OnComplete(() => order.Add("b"));
        // Lasts 0.15 s, so it ends in the second frame together with a. Although c is due earlier,
        // a completes first, because ties within a frame follow creation order; b ends a frame
        // later.
        FloatTween(c, 1f, 0.15f).OnComplete(() =>
        {
            order.Add("c");
            FloatTween(late, 1f, 1f);
        });
        host.RunFrames(3);
        Assert.Equal(new[] { "a", "c", "b" }, order);
        Assert.Equal(0.1f, late.V, 4); // created in frame 2, first advanced in frame 3
    }

    [Fact]
    public void ThrowingCallback_IsLogged_AndOtherTweensFinish()
    {
        using var host = NewHost();
        var errors = new List<string>();
        Action<LogLevel, string> listen = (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        Log.LineWritten += listen;
        try
        {
            var a = new Box();
            var b = new Box();
            int updates = 0;
            FloatTween(a, 1f, 0.5f).OnComplete(() => throw new InvalidOperationException("bad complete"));
            // Throws on each of its five updates, yet the log must hold only one line for it, and
            // the tween must still reach its end.
            FloatTween(b, 1f, 0.5f).OnUpdate(() => { updates++; throw new InvalidOperationException("bad update"); });
            // The setter is needed at every step of the tween, so its failure must end the tween
            // with one log line instead of one for each frame.
            var setterThrows = Runtime.Tweens.Float(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
            host.RunFrames(10);
            Assert.Equal(1f, a.V);
            Assert.Equal(1f, b.V);
            Assert.Equal(5, updates);
            Assert.False(setterThrows.IsActive);
            Assert.Equal(1, errors.Count(e => e.Contains("bad complete")));
            Assert.Equal(1, errors.Count(e => e.Contains("bad update")));
            Assert.Equal(1, errors.Count(e => e.Contains("bad setter")));
        }
        finally { Log.LineWritten -= listen; }
    }

    [Fact]
    public void ValueKinds_InterpolateEveryComponent()
    {
        using var host = NewHost();
        var v2 = System.Numerics.Vector2.Zero;
        var v3 = System.Numerics.Vector3.Zero;
        // Starts with alpha 0 so that all four channels have to move; a tween that skipped alpha
        // would fail the comparison.
        var col = Color4.Black.WithAlpha(0f);
        var fade = Color4.Red;
        var tw = Runtime.Tweens;
        tw.Vector2(() => v2, x => v2 = x, new(2, 4), 1f).SetEase(Ease.Linear);
        tw.Vector3(() => v3, x => v3 = x, new(2, 4, 6), 1f).SetEase(Ease.Linear);
        tw.Color(() => col, x => col = x, new Color4(1, 0.5f, 0.25f, 1f), 1f).SetEase(Ease.Linear);
        // Only alpha changes: red stays at 1 while alpha falls from 1 to 0.5.
        tw.Alpha(() => fade, x => fade = x, 0f, 1f).SetEase(Ease.Linear);
        host.RunFrames(5);
        Assert.Equal(new System.Numerics.Vector2(1, 2), v2);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), v3);
        Assert.Equal(new Color4(0.5f, 0.25f, 0.125f, 0.5f), col);
        Assert.Equal(new Color4(1, 0, 0, 0.5f), fade);
    }

    /// <summary>
    /// One subject with a field for each value kind, so the five tweens below can share it without
    /// overwriting each other.
    /// </summary>
    sealed class Holder { public float F; public System.Numerics.Vector2 V; public System.Numerics.Vector3 V3; public Color4 C = Color4.Red; public Color4 Tint = Color4.White; }

    [Fact]
    public void SubjectTweens_WriteLikeClosureTweens_AndAllocateNoClosure()
    {
        using var host = NewHost();
        var tw = Runtime.Tweens;
        var h = new Holder();
        // The static lambdas capture nothing and get the subject as an argument, so the compiler
        // can keep one delegate for reuse. Capturing h would need a new closure at each call.
        tw.Float(h, static x => x.F, static (x, v) => x.F = v, 2f, 1f).SetEase(Ease.Linear);
        tw.Vector2(h, static x => x.V, static (x, v) => x.V = v, new(2, 4), 1f).SetEase(Ease.Linear);
        tw.Alpha(h, static x => x.C, static (x, v) => x.C = v, 0f, 1f).SetEase(Ease.Linear);
        tw.Vector3(h, static x => x.V3, static (x, v) => x.V3 = v, new(2, 4, 6), 1f).SetEase(Ease.Linear);
        // Halfway from white to (0, 0.5, 1, 0), which is (0.5, 0.75, 1, 0.5).
        tw.Color(h, static x => x.Tint, static (x, v) => x.Tint = v, new Color4(0, 0.5f, 1f, 0f), 1f).SetEase(Ease.Linear);
        host.RunFrames(5);
        Assert.Equal(1f, h.F, 4);
        Assert.Equal(new System.Numerics.Vector2(1, 2), h.V);
        Assert.Equal(new Color4(1, 0, 0, 0.5f), h.C);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), h.V3);
        Assert.Equal(new Color4(0.5f, 0.75f, 1f, 0.5f), h.Tint);
        host.RunFrames(10);
        Assert.Equal(2f, h.F);

        // a pooled state handed to a plain tween forgets the subject it served
        float plain = 0f;
        tw.Float(() => plain, v => plain = v, 1f, 0.1f);
        host.RunFrames(10);
        Assert.Equal(1f, plain);

        // after the first (which caches the static accessors), a subject tween and a sequence of transform
        // tweens allocate nothing: states are pooled and handles are values
        var xf = new SceneObject("Pop").Transform;
        // Overwritten in each round, so the assert after the loop judges only the last one, when
        // the pools have long been filled.
        long spent = 0;
        // the first rounds warm the pooled states (their lists grow once); later rounds reuse them
        for (int i = 0; i < 40; i++)
        {
            // Counts this thread's bytes around the creation calls alone; the reading is taken
            // before the frames run, so what they allocate is not measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            tw.Float(h, static x => x.F, static (x, v) => x.F = v, 3f, 0.01f).SetEase(Ease.Linear).SetTarget(h);
            tw.Sequence().SetTarget(xf).Append(xf.ScaleTo(1.25f, 0.06f)).Append(xf.ScaleTo(1f, 0.12f));
            spent = GC.GetAllocatedBytesForCurrentThread() - before;
            // 1.2 s is well past the 0.18 s sequence and the 0.01 s tween, so both have ended and
            // their states can be used again in the next round.
            host.RunFrames(12);
        }
        Assert.Equal(0, spent);
    }

    [Fact]
    public void BadDurations_AreLoggedAndTreatedAsZero()
    {
        using var host = NewHost();
        var warnings = new List<string>();
        Action<LogLevel, string> listen = (l, m) => { if (l == LogLevel.Warning) warnings.Add(m); };
        Log.LineWritten += listen;
        try
        {
            var box = new Box();
            // The negative duration counts as zero: the tween reaches its end in the first frame
            // and leaves exactly one warning.
            var t = FloatTween(box, 5f, -3f);
            host.RunFrames(1);
            Assert.Equal(5f, box.V);
            Assert.False(t.IsActive);
            Assert.Single(warnings);
        }
        finally { Log.LineWritten -= listen; }
    }
}
