/*
 * Checks what a sequence of tweens does at exact moments: where each step lands, how loops and
 * delays play, and what happens to steps added too late. Each test opens a host with a fixed frame
 * time, builds its sequence through the static Runtime.Tweens, moves time only by RunFrames, then
 * compares values and callback counts with hand-computed ones. The build calls come before the
 * first frame, because a sequence that has started playing takes no more steps.
 */
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Tweens;

public class SequenceTests
{
    /// <summary>
    /// Twenty frames make a second. The durations, delays and insert times below are multiples of
    /// this, so steps end on a frame and not between two.
    /// </summary>
    const float Frame = 0.05f;

    static HeadlessHost NewHost()
    {
        Log.ToConsole = false;
        return new HeadlessHost(frameTime: Frame);
    }

    /// <summary>
    /// A class, so that the getter and setter lambdas of a tween share one field with the test.
    /// </summary>
    sealed class Box { public float V; }

    static Tween Lin(Box box, float end, float duration)
        => Runtime.Tweens.Float(() => box.V, v => box.V = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinInsertIntervalAndCallbacks_LandAtTheirTimes()
    {
        using var host = NewHost();
        var at = new Dictionary<string, double>();
        // Rounding removes the drift of summed frame times, so the times below can be compared
        // exactly. A mark that ran twice would keep its later time.
        void Mark(string name) => at[name] = Math.Round(host.Loop.Clock.Time, 3);
        Box a = new(), b = new(), c = new(), d = new(), e = new();
        var seq = Runtime.Tweens.Sequence()
            .Append(Lin(a, 1, 1f).OnComplete(() => Mark("a")))                     // 0 .. 1
            .Join(Lin(b, 1, 0.5f).OnComplete(() => Mark("b")))                     // 0 .. 0.5
            .Append(Lin(c, 1, 1f).OnComplete(() => Mark("c")))                     // 1 .. 2
            .Join(Lin(e, 1, 0.2f).SetDelay(0.3f).OnComplete(() => Mark("e")))      // 1.3 .. 1.5
            .AppendInterval(0.5f)                                                  // 2 .. 2.5
            .AppendCallback(() => Mark("callback"))                                // 2.5
            .Insert(0.25f, Lin(d, 1, 0.5f).OnComplete(() => Mark("d")))            // 0.25 .. 0.75
            .InsertCallback(1.1f, () => Mark("inserted callback"))
            .OnComplete(() => Mark("sequence"));
        // 1 + 1 + 0.5. The joined and inserted tweens end earlier, at 0.5, 0.75 and 1.5, so they
        // add no length.
        Assert.Equal(2.5f, seq.Duration, 4);
        host.RunFrames(26); // 1.3 s
        // The delay counts from the start of the joined step: 1.0 + 0.3 is only just reached, so e
        // has not moved while c is 0.3 in.
        Assert.Equal(0f, e.V, 4);
        Assert.Equal(0.3f, c.V, 3);
        host.RunFrames(40);
        Assert.Equal(0.5, at["b"]);
        Assert.Equal(0.75, at["d"]);
        Assert.Equal(1.0, at["a"]);
        Assert.Equal(1.1, at["inserted callback"]);
        Assert.Equal(1.5, at["e"]);
        Assert.Equal(2.0, at["c"]);
        Assert.Equal(2.5, at["callback"]);
        Assert.Equal(2.5, at["sequence"]);
        Assert.False(seq.IsActive);
        Assert.Equal(0, Runtime.Tweens.ActiveTweens);
    }

    [Fact]
    public void ChainedSteps_StartFromWhereThePreviousStepEnded()
    {
        using var host = NewHost();
        var box = new Box { V = 1f };
        Runtime.Tweens.Sequence()
            .Append(Lin(box, 3f, 0.5f))
            .Append(Lin(box, 2f, 0.5f));
        host.RunFrames(5);
        Assert.Equal(2f, box.V, 3);
        // At 0.75 s the second step is halfway from 3 to 2. Had it read its start when it was
        // built, it would run from 1 and show 1.5.
        host.RunFrames(10);
        Assert.Equal(2.5f, box.V, 3);
        host.RunFrames(5);
        Assert.Equal(2f, box.V, 3);
    }

    [Fact]
    public void RestartLoops_RewindToTheFirstStart_AndCallbacksRunEveryPlay()
    {
        using var host = NewHost();
        var box = new Box { V = 1f };
        int beats = 0, completes = 0;
        var seq = Runtime.Tweens.Sequence()
            .Append(Lin(box, 2f, 0.5f))
            .Append(Lin(box, 1.5f, 0.5f))
            .AppendCallback(() => beats++)
            .SetLoops(3)
            .OnComplete(() => completes++);
        host.RunFrames(25); // 1.25 s: second play, 0.25 s into its first step
        // Halfway from 1 to 2. The replay goes back to the first start; starting from the 1.5 that
        // the first play left would give 1.75.
        Assert.Equal(1.5f, box.V, 3);
        Assert.Equal(1, seq.CompletedLoops);
        // 60 frames are 3 s, which ends the third play: one beat for each play, but a single
        // completion for the whole sequence.
        host.RunFrames(35);
        Assert.Equal(3, beats);
        Assert.Equal(1, completes);
        Assert.Equal(1.5f, box.V, 3);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void InfiniteLoops_KeepGoing_YoyoEndsWhereItStarted()
    {
        using var host = NewHost();
        var forever = new Box();
        var yoyo = new Box();
        var f = Runtime.Tweens.Sequence().Append(Lin(forever, 1f, 0.5f)).SetLoops(-1);
        var y = Runtime.Tweens.Sequence().Append(Lin(yoyo, 1f, 0.5f)).AppendInterval(0.5f).SetLoops(2, LoopKind.Yoyo);
        host.RunFrames(15); // 0.75 s: forward, in the interval
        Assert.Equal(1f, yoyo.V, 3);
        // The backward play began at 1.0 s, so 0.5 s of it goes to the interval and 0.25 s to half
        // of the tween.
        host.RunFrames(20); // 1.75 s: backward, back through the interval and half the tween
        Assert.Equal(0.5f, yoyo.V, 3);
        Assert.True(y.IsActive);
        host.RunFrames(5);
        Assert.Equal(0f, yoyo.V, 3);
        Assert.False(y.IsActive);
        host.RunFrames(200); // 12 s in all
        Assert.True(f.IsActive);
        // 240 frames are 12 s, at 0.5 s a play.
        Assert.Equal(24, f.CompletedLoops);
    }

    [Fact]
    public void SequenceDelay_AndTimeScale_HoldTheTimeline()
    {
        using var host = NewHost();
        var box = new Box();
        var menu = new Box();
        Runtime.Tweens.Sequence().Append(Lin(box, 1f, 1f)).SetDelay(0.5f);
        Runtime.Tweens.Sequence().Append(Lin(menu, 1f, 1f)).SetDelay(0.5f).SetUnscaled();
        // Ten frames use up both delays exactly, so neither box has moved when the clock stops.
        host.RunFrames(10);
        Assert.Equal(0f, box.V);
        host.Loop.Clock.TimeScale = 0;
        host.RunFrames(10);
        Assert.Equal(0f, box.V);
        Assert.Equal(0.5f, menu.V, 3);
        host.Loop.Clock.TimeScale = 1;
        host.RunFrames(10);
        Assert.Equal(0.5f, box.V, 3);
    }

    [Fact]
    public void BuildingAfterPlayStarted_IsRefusedWithALogLine()
    {
        using var host = NewHost();
        var warnings = new List<string>();
        // Keeps warnings only. The log event is static, so the finally block must take the
        // listener off again or it would hear later tests.
        Action<LogLevel, string> listen = (l, m) => { if (l == LogLevel.Warning) warnings.Add(m); };
        Log.LineWritten += listen;
        try
        {
            var a = new Box();
            var b = new Box();
            var seq = Runtime.Tweens.Sequence().Append(Lin(a, 1f, 1f));
            host.RunFrames(1);
            var late = Lin(b, 1f, 0.1f);
            // The frame above started the sequence, so this append is refused: one warning, and
            // the duration stays 1.
            seq.Append(late);
            Assert.Single(warnings);
            host.RunFrames(2);
            Assert.Equal(1f, b.V); // it ran on its own instead of vanishing
            Assert.Equal(1f, seq.Duration, 4);
        }
        finally { Log.LineWritten -= listen; }
    }

    [Fact]
    public void EmptySequence_CompletesOnItsFirstFrame()
    {
        using var host = NewHost();
        int done = 0;
        // The only step has no length, so an endless loop would have no time to pass. The sum 11
        // proves one callback and one completion, in spite of SetLoops(-1).
        Runtime.Tweens.Sequence().AppendCallback(() => done++).SetLoops(-1).OnComplete(() => done += 10);
        host.RunFrames(3);
        Assert.Equal(11, done);
        Assert.Equal(0, Runtime.Tweens.ActiveSequences);
    }
}
