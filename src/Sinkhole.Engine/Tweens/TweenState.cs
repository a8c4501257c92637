using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sinkhole.Engine;

/// <summary>The pooled state of one tween: what it writes, from where to where, and its clock.</summary>
internal sealed class TweenState : Playable
{
    internal TweenKind Kind;
    internal Ease Ease;
    /// <summary>Seconds of one play (units per second while <see cref="SpeedBased"/> and not started).</summary>
    internal float Duration;
    internal bool SpeedBased;
    internal bool IsFrom;
    /// <summary>End angles are added to the start angles when the tween starts.</summary>
    internal bool RelativeEuler;
    internal Vector4 Start, End;
    internal Quaternion QStart, QEnd;
    internal float JumpHeight;
    internal int JumpCount;
    internal Delegate? Getter, Setter;
    /// <summary>What subject-bound accessors (Func&lt;T, V&gt;, Action&lt;T, V&gt;) read and write; null for plain ones.</summary>
    internal object? Subject;
    /// <summary>A subject-bound float tween of a colour's alpha.</summary>
    internal bool AlphaOnly;
    internal Transform? Xf;
    internal bool Claimed;

    /// <summary>Seconds played since the delay ran out (folded by whole back-and-forth pairs when looping forever).</summary>
    internal double Elapsed;
    internal long LoopBase;
    /// <summary>Last child time written by the sequence; NaN before the first write.</summary>
    internal double LastTime = double.NaN;
    internal bool ChildDone;

    internal bool IsTransformKind => Kind >= TweenKind.Position;

    internal int CompletedLoops
    {
        get
        {
            if (!Started || Duration <= 0f) return Dead && Started ? Math.Max(Loops, 1) : 0;
            long n = LoopBase + (long)Math.Floor((Parent == null ? Elapsed : Math.Max(LastTime, 0)) / Duration);
            if (Loops >= 0 && n > Loops) n = Loops;
            return (int)Math.Min(n, int.MaxValue);
        }
    }

    /// <summary>Captures the start values when the tween begins to play (after its delay).</summary>
    internal void Begin()
    {
        Started = true;
        try
        {
            if (!IsFrom) Capture(out Start, out QStart);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "tween getter");
            GameLoop.CountException();
            Service.Kill(this, false);
            return;
        }
        if (RelativeEuler)
        {
            End += Start;
            RelativeEuler = false;
        }
        if (SpeedBased)
        {
            float speed = Duration;
            float distance = Distance();
            Duration = speed > 0f && float.IsFinite(speed) ? distance / speed : 0f;
        }
        _inverseDuration = Duration > 0f ? 1.0 / Duration : 0;
        if (IsTransformKind) Service.Claim(this);
    }

    double _inverseDuration;

    /// <summary>Reads the current value of what this tween writes.</summary>
    internal void Capture(out Vector4 v, out Quaternion q)
    {
        q = Quaternion.Identity;
        v = default;
        switch (Kind)
        {
            // a subject's accessors were made for a reference type T: the same code as for object
            case TweenKind.Float when Subject != null:
                v = new Vector4(AlphaOnly ? Unsafe.As<Func<object, Color4>>(Getter!)(Subject).A : Unsafe.As<Func<object, float>>(Getter!)(Subject), 0, 0, 0);
                break;
            case TweenKind.Vector2 when Subject != null: { var x = Unsafe.As<Func<object, Vector2>>(Getter!)(Subject); v = new Vector4(x, 0, 0); break; }
            case TweenKind.Vector3 when Subject != null: v = new Vector4(Unsafe.As<Func<object, Vector3>>(Getter!)(Subject), 0); break;
            case TweenKind.Color when Subject != null: { var c = Unsafe.As<Func<object, Color4>>(Getter!)(Subject); v = new Vector4(c.R, c.G, c.B, c.A); break; }
            case TweenKind.Float: v = new Vector4(Unsafe.As<Func<float>>(Getter!)(), 0, 0, 0); break;
            case TweenKind.Vector2: { var x = Unsafe.As<Func<Vector2>>(Getter!)(); v = new Vector4(x, 0, 0); break; }
            case TweenKind.Vector3: v = new Vector4(Unsafe.As<Func<Vector3>>(Getter!)(), 0); break;
            case TweenKind.Color: { var c = Unsafe.As<Func<Color4>>(Getter!)(); v = new Vector4(c.R, c.G, c.B, c.A); break; }
            case TweenKind.Position: case TweenKind.Jump: v = new Vector4(Xf!.Position, 0); break;
            case TweenKind.LocalPosition: case TweenKind.LocalJump: v = new Vector4(Xf!.LocalPosition, 0); break;
            case TweenKind.Rotation: q = Xf!.Rotation; break;
            case TweenKind.LocalRotation: q = Xf!.LocalRotation; break;
            case TweenKind.EulerRotation: v = new Vector4(Xf!.EulerAngles, 0); break;
            case TweenKind.LocalEulerRotation: v = new Vector4(Xf!.LocalEulerAngles, 0); break;
            case TweenKind.Scale: v = new Vector4(Xf!.LocalScale, 0); break;
        }
    }

    /// <summary>Distance to travel, for speed-based durations: units, or degrees for rotations.</summary>
    float Distance()
    {
        switch (Kind)
        {
            case TweenKind.Float: return MathF.Abs(End.X - Start.X);
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
            {
                float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(QStart), Quaternion.Normalize(QEnd))));
                return 2f * MathF.Acos(dot) * (180f / MathF.PI);
            }
            default: return Vector4.Distance(Start, End);
        }
    }

    /// <summary>Writes the value at eased progress <paramref name="p"/> (0 start, 1 end; may overshoot).</summary>
    void Write(float p)
    {
        switch (Kind)
        {
            case TweenKind.Float when Subject != null:
            {
                float x = Start.X + (End.X - Start.X) * p;
                if (!AlphaOnly) { Unsafe.As<Action<object, float>>(Setter!)(Subject, x); break; }
                var c = Unsafe.As<Func<object, Color4>>(Getter!)(Subject);
                Unsafe.As<Action<object, Color4>>(Setter!)(Subject, c with { A = x });
                break;
            }
            case TweenKind.Vector2 when Subject != null:
            {
                var v = Start + (End - Start) * p;
                Unsafe.As<Action<object, Vector2>>(Setter!)(Subject, new Vector2(v.X, v.Y));
                break;
            }
            case TweenKind.Vector3 when Subject != null: Unsafe.As<Action<object, Vector3>>(Setter!)(Subject, Lerp3(p)); break;
            case TweenKind.Color when Subject != null:
            {
                var v = Start + (End - Start) * p;
                Unsafe.As<Action<object, Color4>>(Setter!)(Subject, new Color4(v.X, v.Y, v.Z, v.W));
                break;
            }
            case TweenKind.Float: Unsafe.As<Action<float>>(Setter!)(Start.X + (End.X - Start.X) * p); break;
            case TweenKind.Vector2:
            {
                var v = Start + (End - Start) * p;
                Unsafe.As<Action<Vector2>>(Setter!)(new Vector2(v.X, v.Y));
                break;
            }
            case TweenKind.Vector3: Unsafe.As<Action<Vector3>>(Setter!)(Lerp3(p)); break;
            case TweenKind.Color:
            {
                var v = Start + (End - Start) * p;
                Unsafe.As<Action<Color4>>(Setter!)(new Color4(v.X, v.Y, v.Z, v.W));
                break;
            }
            case TweenKind.Position: Xf!.Position = Lerp3(p); break;
            case TweenKind.LocalPosition: Xf!.LocalPosition = Lerp3(p); break;
            case TweenKind.Rotation: Xf!.Rotation = Quaternion.Slerp(QStart, QEnd, p); break;
            case TweenKind.LocalRotation: Xf!.LocalRotation = Quaternion.Slerp(QStart, QEnd, p); break;
            case TweenKind.EulerRotation: Xf!.EulerAngles = Lerp3(p); break;
            case TweenKind.LocalEulerRotation: Xf!.LocalEulerAngles = Lerp3(p); break;
            case TweenKind.Scale: Xf!.LocalScale = Lerp3(p); break;
            case TweenKind.Jump: Xf!.Position = JumpPoint(p); break;
            case TweenKind.LocalJump: Xf!.LocalPosition = JumpPoint(p); break;
        }
    }

    Vector3 Lerp3(float p) => new(Start.X + (End.X - Start.X) * p, Start.Y + (End.Y - Start.Y) * p, Start.Z + (End.Z - Start.Z) * p);

    /// <summary>The straight path plus one parabola of <see cref="JumpHeight"/> per jump.</summary>
    Vector3 JumpPoint(float p)
    {
        var v = Lerp3(p);
        float q = Math.Clamp(p, 0f, 1f) * JumpCount;
        float f = q - MathF.Floor(q);
        if (q >= JumpCount) f = 0f;
        v.Y += JumpHeight * 4f * f * (1f - f);
        return v;
    }

    /// <summary>Writes the value at <paramref name="t"/> seconds into the plays; false when the setter failed (the tween is then killed).</summary>
    internal bool WriteAt(double t)
    {
        float x;
        if (Duration <= 0f) x = FinalProgressOf(Loops, LoopKind);
        else
        {
            // t is never negative, so truncation is the floor
            double plays = t * _inverseDuration;
            long loop = (long)plays;
            double f = plays - loop;
            if (Loops >= 0 && loop >= Loops) { loop = Loops - 1; f = 1; }
            bool back = LoopKind == LoopKind.Yoyo && ((loop + LoopBase) & 1) == 1;
            x = back ? 1f - (float)f : (float)f;
        }
        return WriteProgress(Easing.Evaluate(Ease, x));
    }

    internal bool WriteProgress(float p)
    {
        try
        {
            Write(p);
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"tween setter ({Kind})");
            GameLoop.CountException();
            Service.Kill(this, false);
            return false;
        }
    }

    /// <summary>Seconds of all plays; +infinity when looping forever.</summary>
    internal double FullDuration => Duration <= 0f ? 0 : Loops < 0 ? double.PositiveInfinity : Duration * (double)Loops;

    internal override void Advance(float dt)
    {
        if (DelayLeft > 0f)
        {
            DelayLeft -= dt;
            if (DelayLeft > TimeEpsilon) return; // frame times summed in float land a hair off
            dt = -DelayLeft > TimeEpsilon ? -DelayLeft : 0f;
            DelayLeft = 0f;
        }
        if (!Started)
        {
            Begin();
            if (Dead) return;
        }
        Elapsed += dt;
        bool done;
        if (Duration <= 0f) done = true;
        else if (Loops < 0)
        {
            done = false;
            double pair = 2.0 * Duration;
            if (Elapsed >= pair)
            {
                long k = (long)(Elapsed / pair);
                Elapsed -= k * pair;
                LoopBase += 2 * k;
            }
        }
        else done = Elapsed >= FullDuration - TimeEpsilon;

        if (!WriteAt(done ? FullDuration : Elapsed)) return;
        RaiseUpdate();
        if (done && !Dead)
        {
            Service.MarkDead(this);
            RaiseComplete();
        }
    }

    /// <summary>Moves a tween that a sequence drives to <paramref name="t"/> seconds after its place in the sequence.</summary>
    internal void GotoChild(double t, bool forward)
    {
        double ct = t - Delay;
        if (!Started)
        {
            if (ct < 0) return;
            Begin();
            if (Dead) return;
        }
        double full = FullDuration;
        if (ct < 0) ct = 0;
        else if (ct > full) ct = full;
        if (ct == LastTime) return;
        LastTime = ct;
        if (!WriteAt(ct)) return;
        RaiseUpdate();
        if (forward && ct >= full && !ChildDone && !Dead)
        {
            ChildDone = true;
            RaiseComplete();
        }
    }

    /// <summary>Puts a started child back to its start value for the next play of its sequence.</summary>
    internal void RewindChild()
    {
        ChildDone = false;
        if (!Started || Dead) return;
        if (LastTime == 0) return;
        LastTime = 0;
        WriteAt(0);
    }

    internal override void JumpToEnd()
    {
        if (!Started)
        {
            Begin();
            if (Dead) return;
        }
        if (Loops < 0) WriteProgress(Easing.Evaluate(Ease, 1f));
        else WriteAt(FullDuration);
    }

    internal override void Clear()
    {
        base.Clear();
        Kind = TweenKind.Float;
        Ease = Ease.Default;
        Duration = 0;
        SpeedBased = IsFrom = RelativeEuler = false;
        Start = End = default;
        QStart = QEnd = Quaternion.Identity;
        JumpHeight = 0;
        JumpCount = 0;
        Getter = Setter = null;
        Subject = null;
        AlphaOnly = false;
        Xf = null;
        Claimed = false;
        Elapsed = 0;
        LoopBase = 0;
        LastTime = double.NaN;
        ChildDone = false;
    }
}
