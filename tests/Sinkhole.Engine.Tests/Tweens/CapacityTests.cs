/*
 * Checks how the tween system behaves when it runs out of room: it grows up to a ceiling, then
 * refuses new tweens. Each test starts a HeadlessHost before reading Runtime.Tweens, and steps
 * time with RunFrames. Lines records the log while a test runs, so that the number of warnings and
 * errors can be counted.
 */
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Tweens;

public class CapacityTests
{
    sealed class Lines : IDisposable
    {
        public readonly List<(LogLevel Level, string Text)> All = new();
        readonly Action<LogLevel, string> _listen;
        /// <summary>
        /// Only messages starting with "tweens:" are kept, so other log output can't upset the
        /// counts. The handler is held in a field because Dispose must remove the same delegate
        /// from the static event.
        /// </summary>
        public Lines() { _listen = (l, m) => { if (m.StartsWith("tweens:")) All.Add((l, m)); }; Log.LineWritten += _listen; }
        public void Dispose() => Log.LineWritten -= _listen;
    }

    [Fact]
    public void RunningPastTheRoom_GrowsWithOneLogLine_AndEveryTweenStillRuns()
    {
        Log.ToConsole = false;
        using var host = new HeadlessHost(frameTime: 0.1f);
        using var lines = new Lines();
        var tweens = Runtime.Tweens;
        tweens.SetCapacity(2000, 50);
        Assert.Equal((2000, 50), (tweens.TweenCapacity, tweens.SequenceCapacity));
        var values = new float[2100];
        for (int i = 0; i < values.Length; i++)
        {
            // A lambda captures the variable, not its value. Without this copy each setter would
            // use i as the loop left it, 2100, which is past the end of the array.
            int k = i;
            tweens.Float(() => values[k], v => values[k] = v, 1f, 0.5f);
        }
        for (int i = 0; i < 60; i++) tweens.Sequence().AppendInterval(0.5f);
        // One line comes from passing 2000 tweens and one from passing 50 sequences, however many
        // are created beyond that. Both capacities then read double.
        Assert.Equal(2, lines.All.Count);
        Assert.All(lines.All, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.Equal((4000, 100), (tweens.TweenCapacity, tweens.SequenceCapacity));
        // Five frames of 0.1 s cover the 0.5 s that tweens and intervals last.
        host.RunFrames(5);
        Assert.All(values, v => Assert.Equal(1f, v));
        Assert.Equal((0, 0), (tweens.ActiveTweens, tweens.ActiveSequences));
    }

    [Fact]
    public void PastTheHardCeiling_CreationIsRefusedWithOneLine_AndTheDeadHandleIsHarmless()
    {
        Log.ToConsole = false;
        using var host = new HeadlessHost(frameTime: 0.1f);
        using var lines = new Lines();
        var tweens = Runtime.Tweens;
        tweens.MaximumTweens = 3;
        tweens.MaximumSequences = 1;
        float v = 0;
        var made = new List<Tween>();
        for (int i = 0; i < 6; i++) made.Add(tweens.Float(() => v, x => v = x, 1f, 1f));
        var seq = tweens.Sequence();
        var refusedSeq = tweens.Sequence();
        Assert.Equal(new[] { true, true, true, false, false, false }, made.Select(t => t.IsActive));
        // Three refused tweens share one error line, and the refused sequence adds the second.
        Assert.Equal(2, lines.All.Count(l => l.Level == LogLevel.Error));
        // A refused handle must accept the full chain of calls without effect. The callback
        // throws, so completing it through Kill(true) would fail the test.
        made[5].SetDelay(1).SetLoops(-1).From().OnComplete(() => throw new Exception("never")).Kill(true);
        refusedSeq.Append(made[5]).AppendCallback(() => throw new Exception("never")).Kill(true);
        Assert.True(seq.IsActive);
        Assert.False(refusedSeq.IsActive);
        // Twelve frames make 1.2 s, past the 1 s duration, so the three live tweens end and free
        // their places.
        host.RunFrames(12);
        Assert.Equal(1f, v);
        Assert.True(tweens.Float(() => v, x => v = x, 0f, 1f).IsActive); // room again once some ended
    }

    [Fact]
    public void SetCapacity_RejectsNegativeRoom_AndNeverShrinks()
    {
        using var host = new HeadlessHost();
        var tweens = Runtime.Tweens;
        Assert.Throws<ArgumentOutOfRangeException>(() => tweens.SetCapacity(-1, 0));
        tweens.SetCapacity(2000, 50);
        // A smaller request is accepted without an exception but leaves the larger room in place.
        tweens.SetCapacity(10, 1);
        Assert.Equal((2000, 50), (tweens.TweenCapacity, tweens.SequenceCapacity));
    }
}
