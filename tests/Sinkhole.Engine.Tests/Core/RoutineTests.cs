/*
 * Runs routines and named scheduled calls on a headless host whose frames last 0.02 s, so that
 * waits can be counted in frames. Setup supplies the host and an owner component; the tests start
 * work on the owner, run frames, and compare a log or counter with the expected order. Mark is the
 * usual probe: its log entry appears only once its wait has ended. The clock's time scale,
 * cancelling, and the owner's enabled state and lifetime are varied between runs of frames.
 */
using System.Collections;
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Core;

public class RoutineTests
{
    sealed class Owner : Component { }

    /// <summary>
    /// Creates the host before the scene object, whose constructor is not told which host it
    /// belongs to. The caller owns the returned host and has to dispose it.
    /// </summary>
    static (HeadlessHost Host, Owner Owner) Setup()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        return (host, new SceneObject("o").AddComponent<Owner>());
    }

    /// <summary>
    /// Waits once and then logs, so an entry in the log proves that the wait is over, and the order
    /// of entries gives the order of resumption.
    /// </summary>
    static IEnumerator Mark(List<string> log, string name, object wait)
    {
        yield return wait;
        log.Add(name);
    }

    [Theory]
    [InlineData(1.0f, 10, 10)]   // 0.2 s at full speed: done on the 10th frame of 0.02 s
    [InlineData(0.5f, 20, 20)]   // half speed takes twice the frames
    public void ScaledWaitsAndCalls_FollowTheTimeScale(float scale, int notBefore, int byFrame)
    {
        var (host, owner) = Setup();
        using var _ = host;
        host.Loop.Clock.TimeScale = scale;
        var log = new List<string>();
        owner.StartRoutine(Mark(log, "routine", Wait.Seconds(0.2f)));
        owner.Schedule("call", 0.2f, () => log.Add("call"));
        // Stops one frame short: 9 frames give 0.18 s at full speed, 19 frames give 0.19 s at half
        // speed, both below the 0.2 s delay.
        host.RunFrames(notBefore - 1);
        Assert.Empty(log);
        // Comes to a single frame when both bounds are equal, as in 10 - 10 + 1, so the work must
        // finish on exactly that frame.
        host.RunFrames(byFrame - notBefore + 1);
        Assert.Equal(new[] { "routine", "call" }, log); // routines run before scheduled calls
    }

    [Fact]
    public void AtTimeScaleZero_ScaledWaitsAndCallsFreeze_RealTimeWaitsRunOn()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var log = new List<string>();
        host.Loop.Clock.TimeScale = 0;
        owner.StartRoutine(Mark(log, "scaled", Wait.Seconds(0.1f)));
        owner.StartRoutine(Mark(log, "real", Wait.RealSeconds(0.1f)));
        owner.StartRoutine(Mark(log, "frames", Wait.Frames(3)));
        owner.Schedule("once", 0.1f, () => log.Add("scheduled"));
        // 30 frames are 0.6 s of real time. The frame wait ends on the 3rd frame and the real-time
        // wait needs about five, hence "frames" before "real" although it was started later.
        host.RunFrames(30);
        Assert.Equal(new[] { "frames", "real" }, log);
        Assert.True(owner.IsScheduled("once"));
        host.Loop.Clock.TimeScale = 1;
        // The frozen waits still have their full 0.1 s to go, which is five frames; the sixth
        // leaves room for rounding.
        host.RunFrames(6);
        Assert.Equal(new[] { "frames", "real", "scaled", "scheduled" }, log);
        Assert.False(owner.IsScheduled("once"));
    }

    [Fact]
    public void Repeating_FirstDelayThenInterval_UntilCancelled()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var times = new List<double>();
        // Rounding to two places removes the small error of summed frame times, so the list can be
        // compared exactly.
        owner.ScheduleRepeating("tick", 0.1f, 0.5f, () => times.Add(Math.Round(host.Loop.Clock.Time, 2)));
        // Ends between the third call at 1.1 s and a fourth that would fall at 1.6 s.
        host.RunSeconds(1.2f);
        Assert.Equal(new[] { 0.1, 0.6, 1.1 }, times);
        owner.CancelScheduled("tick");
        Assert.False(owner.IsScheduled("tick"));
        // Runs on to about 2.2 s, past 1.6 and 2.1, where two more calls would have come without
        // the cancel.
        host.RunSeconds(1f);
        Assert.Equal(3, times.Count);
    }

    [Fact]
    public void ReusedCalls_RunOnlyForTheirNewOwner_AndCancelledOnesStayCancelled()
    {
        var (host, a) = Setup();
        using var _ = host;
        var b = new SceneObject("b").AddComponent<Owner>();
        var log = new List<string>();
        // "x" is cancelled before it is due and "y" runs to its end, so the two ways in which a
        // call object becomes spare are both covered.
        a.Schedule("x", 0.1f, () => log.Add("a.x"));
        a.Schedule("y", 0.02f, () => log.Add("a.y"));
        a.CancelScheduled("x");
        host.RunFrames(3); // y ran, x was dropped: both objects are spare now
        var scheduler = host.Loop.Scheduler;
        Assert.Equal(2, scheduler.SpareCount);

        // the spares serve new calls with their own owner, name, time and action
        b.Schedule("x", 0.04f, () => log.Add("b.x"));
        // Two new calls take both spares, which brings the count back to 0. A leftover owner, name
        // or action from the earlier use would show up in the log or in IsScheduled.
        b.ScheduleRepeating("tick", 0.02f, 0.02f, () => log.Add("b.tick"));
        Assert.Equal(0, scheduler.SpareCount);
        Assert.False(a.IsScheduled());
        Assert.True(b.IsScheduled("x"));
        // The first frame runs "tick" at 0.02 s. On the second, "b.x" and the next tick are both
        // due at 0.04 s, and "b.x" is expected first.
        host.RunFrames(2);
        Assert.Equal(new[] { "a.y", "b.tick", "b.x", "b.tick" }, log);
        a.CancelScheduled("x"); // the old owner's cancel reaches nothing of b's
        b.CancelScheduled("tick");
        // Five more frames would add further ticks if the cancel had failed, so the log must stay
        // at four entries.
        host.RunFrames(5);
        Assert.Equal(4, log.Count);
        Assert.False(b.IsScheduled());
    }

    [Fact]
    public void DisablingTheOwner_StopsRoutines_DestroyingAlsoCancelsScheduledCalls()
    {
        var (host, owner) = Setup();
        using var _ = host;
        int steps = 0, calls = 0;
        // Never ends by itself, so only the owner's state can stop the step count from rising.
        IEnumerator Loop() { while (true) { steps++; yield return null; } }
        var r = owner.StartRoutine(Loop());
        owner.ScheduleRepeating("c", 0.02f, 0.02f, () => calls++);
        host.RunFrames(3);
        owner.Enabled = false;
        int s = steps;
        // Together with the three frames before, this gives six in which the repeating call can
        // run; the bound of 5 allows for one frame of rounding.
        host.RunFrames(3);
        Assert.Equal(s, steps);
        Assert.False(r.IsRunning);
        // scheduled calls do not depend on the owner being enabled, only on it being alive
        Assert.True(calls >= 5);
        // Enabled again first, so that the end of the calls can be put down to the destruction
        // alone.
        owner.Enabled = true;
        SceneObject.Destroy(owner.SceneObject);
        // Lets the destruction take effect before the count is read; calls made up to that point
        // do not matter.
        host.Step();
        int c = calls;
        host.RunFrames(5);
        Assert.Equal(c, calls);
        Assert.False(owner.IsScheduled());
    }

    [Fact]
    public void NestedRoutines_RunToTheEndBeforeTheParentResumes_AndHandlesStop()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner-start");
            yield return Wait.Frames(2);
            log.Add("inner-end");
        }
        IEnumerator Outer()
        {
            log.Add("outer-start");
            // Yielding an enumerator runs it as a nested routine, and its first step comes at
            // once: "inner-start" is logged before any frame has run.
            yield return Inner();
            log.Add("outer-after-inner");
            var other = owner.StartRoutine(Mark(log, "child-routine", Wait.Seconds(0.05f)));
            // Yielding the handle of a separately started routine makes this one wait until that
            // routine has finished.
            yield return other;
            log.Add("outer-end");
        }
        var r = owner.StartRoutine(Outer());
        Assert.Equal(new[] { "outer-start", "inner-start" }, log); // the first step runs at once
        host.RunFrames(10);
        Assert.Equal(new[] { "outer-start", "inner-start", "inner-end", "outer-after-inner", "child-routine", "outer-end" }, log);
        Assert.True(r.Finished);

        log.Clear();
        var stopped = owner.StartRoutine(Mark(log, "never", Wait.Seconds(0.05f)));
        owner.StopRoutine(stopped);
        // 10 frames are 0.2 s, far beyond the 0.05 s wait, so a routine that was not stopped would
        // have logged by now.
        host.RunFrames(10);
        Assert.Empty(log);
    }

    [Fact]
    public void EndOfFrameAndFixedStepWaits_ResumeInTheirPhase()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var log = new List<string>();
        owner.StartRoutine(Mark(log, "eof", Wait.EndOfFrame));
        owner.StartRoutine(Mark(log, "fixed", Wait.FixedStep));
        bool sawEofBeforeFinish = false;
        Assert.Empty(log);
        // Calls the two halves of a frame directly, so the log can be read between them. The
        // fixed-step wait ends in this half although it was started second; the end-of-frame wait
        // needs FinishFrame.
        host.Loop.RunFrame(0.02f);
        Assert.Equal(new[] { "fixed" }, log);
        host.Loop.FinishFrame();
        sawEofBeforeFinish = log.Contains("eof");
        Assert.True(sawEofBeforeFinish);
    }
}
