/*
 * Measures what a full tween service costs per frame and per created tween. RunCore fills the
 * service with endless tweens and sequences, checks the counts, then times a service frame and a
 * step of RawInterpolation in turns. After that it kills all tweens and times the creation of many
 * short ones on one transform. The counts and the split between float and vector slots are shared
 * by both sides, so a change to one must be made in the other.
 */
using System.Diagnostics;
using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Bench;

/// <summary>
/// The tween service with the room the boot routine asks for, full: 2000 running tweens (1800 on their
/// own, 200 inside 50 looping sequences), against the same interpolations as a raw loop over arrays.
/// </summary>
public sealed class TweenBenchmark : IBenchmark
{
    const int Standalone = 1800;
    const int Sequences = 50;
    const int StepsPerSequence = 4;
    /// <summary>
    /// 1800 + 50 × 4 = 2000, the tween capacity RunCore asks for; changing the counts means
    /// changing the SetCapacity call too.
    /// </summary>
    const int Total = Standalone + Sequences * StepsPerSequence;
    const float Dt = 1f / 60f;

    public string Name => "tweens";

    /// <summary>
    /// Turns console logging off during the run, so that writing log lines does not get into the
    /// timings, and restores the old setting even when RunCore throws.
    /// </summary>
    public void Run(string[] args)
    {
        bool oldConsole = Log.ToConsole;
        Log.ToConsole = false;
        try { RunCore(); }
        finally { Log.ToConsole = oldConsole; }
    }

    static void RunCore()
    {
        using var loop = new GameLoop(seed: 7);
        var tweens = loop.Tweens;
        tweens.SetCapacity(2000, 50);

        // Each tween owns the slot of its index in one of the two arrays; both have full length,
        // so no index needs converting.
        var floats = new float[Total];
        var vectors = new Vector3[Total];
        for (int i = 0; i < Standalone; i++)
        {
            // A copy for each pass: the lambdas would otherwise share the loop variable, and all
            // of them would use its final value, 1800, once the loop ends.
            int k = i;
            // Seventeen lengths from 0.5 to 2.1 seconds, so the loops do not all turn round in the
            // same frame.
            float duration = 0.5f + (i % 17) * 0.1f;
            if ((i & 1) == 0)
                tweens.Float(() => floats[k], v => floats[k] = v, 10f, duration).SetLoops(-1, LoopKind.Yoyo);
            else
                tweens.Vector3(() => vectors[k], v => vectors[k] = v, new Vector3(1, 2, 3), duration)
                    .SetEase(Ease.InOutSine).SetLoops(-1, LoopKind.Yoyo);
        }
        for (int s = 0; s < Sequences; s++)
        {
            var seq = tweens.Sequence().SetLoops(-1);
            for (int j = 0; j < StepsPerSequence; j++)
            {
                // Sequence steps take the slots after the standalone tweens: s = 2 and j = 3 give
                // 1800 + 8 + 3 = 1811.
                int k = Standalone + s * StepsPerSequence + j;
                var step = tweens.Float(() => floats[k], v => floats[k] = v, j + 1f, 0.2f + j * 0.1f).SetEase(Ease.OutBack);
                if (j == 1) seq.Join(step); else seq.Append(step);
            }
            seq.AppendInterval(0.3f);
        }
        // Tweens inside sequences count as active too, hence Total. A wrong count stops the run
        // before it can print figures for a different load.
        if (tweens.ActiveTweens != Total || tweens.ActiveSequences != Sequences)
            throw new InvalidOperationException($"expected {Total} tweens and {Sequences} sequences, have {tweens.ActiveTweens} and {tweens.ActiveSequences}");

        var clock = loop.Clock;
        Action frame = () =>
        {
            clock.BeginFrame(Dt);
            tweens.Tick(clock);
        };

        var baseline = new RawInterpolation(Total);
        Action raw = () => baseline.Step(Dt);

        // warm both up well past the first loops, then measure in turns so neither gets a better machine state
        for (int i = 0; i < 600; i++) { frame(); raw(); }
        // Starts at the maximum so the first round replaces it; the lowest of five medians is
        // kept, which drops rounds slowed by other work on the machine.
        double tweenMs = double.MaxValue, rawMs = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            tweenMs = Math.Min(tweenMs, Measure.MedianMs(frame, 400, warmup: 20));
            rawMs = Math.Min(rawMs, Measure.MedianMs(raw, 400, warmup: 20));
        }
        double bytes = Measure.BytesPerCall(frame, 2000);
        // Every tween loops without end, so a lower count would mean the frames measured above had
        // less to do.
        if (tweens.ActiveTweens != Total) throw new InvalidOperationException("tweens ended during the run");

        Measure.Print("tweens update", tweenMs, "ms");
        Measure.Print("tweens baseline update", rawMs, "ms");
        Measure.PrintRatio("tweens update", tweenMs / rawMs);
        Measure.Print("tweens allocated per frame", bytes, "bytes");

        // creating and finishing: the cost the game pays per tween beyond the frame work
        tweens.KillAll();
        clock.BeginFrame(Dt);
        tweens.Tick(clock);
        var xf = new SceneObject("bench").Transform;
        const int created = 20_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < created; i++)
        {
            xf.ScaleTo(1f + (i & 7), 0.5f);
            // Runs a frame after every 1024th creation, 19 times in all; its time and allocations
            // are included in the figures per tween.
            if ((i & 1023) == 1023) { clock.BeginFrame(Dt); tweens.Tick(clock); }
        }
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Milliseconds to microseconds, then per tween: 40 ms for 20,000 is 2 us.
        Measure.Print("tweens create", sw.Elapsed.TotalMilliseconds * 1000.0 / created, "us");
        Measure.Print("tweens allocated per created tween", (double)allocated / created, "bytes");
    }

    /// <summary>The same interpolations written by hand: looping plays, easing, a write into an array.</summary>
    sealed class RawInterpolation
    {
        readonly float[] _elapsed, _duration, _floats;
        readonly Vector3[] _vectors;
        readonly int _n;

        public RawInterpolation(int n)
        {
            _n = n;
            _elapsed = new float[n];
            _duration = new float[n];
            _floats = new float[n];
            _vectors = new Vector3[n];
            // Repeats the durations from RunCore. As 1800 is divisible by 4, i % 4 equals the
            // step's j: slot 1811 gives 3, so 0.5 seconds.
            for (int i = 0; i < n; i++) _duration[i] = i < Standalone ? 0.5f + (i % 17) * 0.1f : 0.2f + (i % StepsPerSequence) * 0.1f;
        }

        public void Step(float dt)
        {
            var target = new Vector3(1, 2, 3);
            for (int i = 0; i < _n; i++)
            {
                float d = _duration[i];
                float e = _elapsed[i] + dt;
                // A there-and-back play lasts 2d. One subtraction is enough while dt is below
                // that, and the shortest is 0.4 seconds against a 1/60 step.
                if (e >= 2f * d) e -= 2f * d;
                _elapsed[i] = e;
                float f = e / d;
                // Folds 0..2 into 0..1 and back: with d = 0.5 and e = 0.75, f is 1.5 and x is 0.5.
                float x = f > 1f ? 2f - f : f;
                if (i < Standalone && (i & 1) == 1)
                {
                    // Sine ease in and out: x = 0.5 gives 0.5, half of the target, as the start
                    // value is zero.
                    float p = -(MathF.Cos(MathF.PI * x) - 1f) / 2f;
                    _vectors[i] = target * p;
                }
                else
                {
                    // Quadratic ease out, also used for the slots of the sequence steps: x = 0.5
                    // gives 0.75, so 7.5 is written.
                    float p = 1f - (1f - x) * (1f - x);
                    _floats[i] = 10f * p;
                }
            }
        }
    }
}
