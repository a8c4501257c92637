using System.Numerics;

namespace Sinkhole.Engine;

/// <summary>
/// Runs tweens (a value animated from where it is to an end value over time) and sequences of them.
/// Reach it as <c>Runtime.Tweens</c> or <c>loop.Tweens</c>; main thread only.
/// </summary>
/// <remarks>
/// <para>The loop advances every tween once per frame in its tween phase, after updates, routines and
/// scheduled calls and before late updates. Tweens and sequences advance in the order they were
/// created, so completion callbacks of one frame run in creation order. A tween created inside a
/// callback starts advancing on the next frame; one created anywhere else advances in the same frame.</para>
/// <para>A tween captures its start value when it starts playing, that is after its delay (or, inside a
/// sequence, when the sequence reaches it). Scaled tweens and their delays follow the clock's time
/// scale (0 freezes them); unscaled ones run on real frame time.</para>
/// <para>Kill rules: killing stops a tween where it is; killing "with completing" writes its end value
/// and runs its complete callback. <see cref="KillTarget"/> kills the tweens and sequences with that
/// target, and the tweens with that target inside other sequences (those sequences play on; one left
/// with nothing to animate ends too). When a scene object is destroyed, every tween or sequence that
/// touches it, its transform or one of its components is killed without completing.</para>
/// <para>One writer per transform property: when a transform tween (move or jump, rotate, scale)
/// starts playing, it kills the tween that was playing the same kind of property of the same transform,
/// unless both belong to the same sequence. Newer wins, so two tweens never fight over a value.</para>
/// <para>Tween states are pooled and the per-frame work allocates nothing; handles are small values (the
/// state and its generation), so creating a tween allocates nothing but whatever delegates the caller builds. Room for
/// <see cref="TweenCapacity"/> tweens and <see cref="SequenceCapacity"/> sequences is reserved; running
/// past it doubles the room with one log line. Past <see cref="MaximumTweens"/> (or
/// <see cref="MaximumSequences"/>) creation is refused with one log line and returns a dead handle.</para>
/// </remarks>
public sealed partial class TweenService
{
    readonly GameLoop _loop;
    readonly List<Playable> _active = new();
    readonly Stack<TweenState> _tweenPool = new();
    readonly Stack<SequenceState> _sequencePool = new();
    readonly Dictionary<object, int> _targetCounts = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ClaimKey, TweenState> _claims = new();
    int _liveTweens, _liveSequences;
    int _tweenCapacity = 200, _sequenceCapacity = 20;
    bool _tweenRefusalLogged, _sequenceRefusalLogged;
    /// <summary>Above zero while tweens are advancing or callbacks run: the active list must not be compacted.</summary>
    int _busy;
    bool _needsCompact;
    readonly List<Playable> _releases = new();

    internal TweenService(GameLoop loop) { _loop = loop; }

    /// <summary>Tweens alive now (standalone and inside sequences).</summary>
    public int ActiveTweens => _liveTweens;
    /// <summary>Sequences alive now.</summary>
    public int ActiveSequences => _liveSequences;
    /// <summary>Tweens that fit before the room grows.</summary>
    public int TweenCapacity => _tweenCapacity;
    /// <summary>Sequences that fit before the room grows.</summary>
    public int SequenceCapacity => _sequenceCapacity;
    /// <summary>Hard ceiling on live tweens: a runaway creator gets dead handles instead of eating memory.</summary>
    public int MaximumTweens { get; set; } = 100_000;
    /// <summary>Hard ceiling on live sequences.</summary>
    public int MaximumSequences { get; set; } = 10_000;

    /// <summary>Reserves room (pooled states) for this many live tweens and sequences; never shrinks.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        if (tweens < 0) throw new ArgumentOutOfRangeException(nameof(tweens), "capacity must be 0 or more");
        if (sequences < 0) throw new ArgumentOutOfRangeException(nameof(sequences), "capacity must be 0 or more");
        _tweenCapacity = Math.Max(_tweenCapacity, tweens);
        _sequenceCapacity = Math.Max(_sequenceCapacity, sequences);
        Reserve();
    }

    void Reserve()
    {
        while (_tweenPool.Count + _liveTweens < _tweenCapacity) _tweenPool.Push(new TweenState());
        while (_sequencePool.Count + _liveSequences < _sequenceCapacity) _sequencePool.Push(new SequenceState());
        int want = _tweenCapacity + _sequenceCapacity;
        if (_active.Capacity < want) _active.Capacity = want;
        if (_releases.Capacity < want) _releases.Capacity = want; // a frame where many end at once
        _targetCounts.EnsureCapacity(_tweenCapacity);
        _claims.EnsureCapacity(_tweenCapacity);
    }

    // ---- value tweens ----

    /// <summary>Animates a float from <paramref name="getter"/>'s value (read when the tween starts) to <paramref name="end"/>.</summary>
    public Tween Float(Func<float> getter, Action<float> setter, float end, float duration)
        => Value(TweenKind.Float, getter, setter, new Vector4(end, 0, 0, 0), duration);

    /// <summary>Animates a 2D vector to <paramref name="end"/>.</summary>
    public Tween Vector2(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => Value(TweenKind.Vector2, getter, setter, new Vector4(end, 0, 0), duration);

    /// <summary>Animates a 3D vector to <paramref name="end"/>.</summary>
    public Tween Vector3(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Value(TweenKind.Vector3, getter, setter, new Vector4(end, 0), duration);

    /// <summary>Animates a colour (all four channels, straight) to <paramref name="end"/>.</summary>
    public Tween Color(Func<Color4> getter, Action<Color4> setter, Color4 end, float duration)
        => Value(TweenKind.Color, getter, setter, new Vector4(end.R, end.G, end.B, end.A), duration);

    /// <summary>Animates only the alpha of a colour to <paramref name="alpha"/>, keeping its other channels as they are.</summary>
    public Tween Alpha(Func<Color4> getter, Action<Color4> setter, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Float(() => getter().A, a => setter(getter() with { A = a }), alpha, duration);
    }

    // ---- value tweens on a subject: static accessors and the subject in the tween, so no closure per tween ----

    /// <summary>Animates a float of <paramref name="subject"/> read and written by (static) accessors.</summary>
    public Tween Float<T>(T subject, Func<T, float> getter, Action<T, float> setter, float end, float duration) where T : class
        => OnSubject(TweenKind.Float, subject, getter, setter, new Vector4(end, 0, 0, 0), duration, alphaOnly: false);

    /// <summary>Animates a 2D vector of <paramref name="subject"/> read and written by (static) accessors.</summary>
    public Tween Vector2<T>(T subject, Func<T, Vector2> getter, Action<T, Vector2> setter, Vector2 end, float duration) where T : class
        => OnSubject(TweenKind.Vector2, subject, getter, setter, new Vector4(end, 0, 0), duration, alphaOnly: false);

    /// <summary>Animates a 3D vector of <paramref name="subject"/> read and written by (static) accessors.</summary>
    public Tween Vector3<T>(T subject, Func<T, Vector3> getter, Action<T, Vector3> setter, Vector3 end, float duration) where T : class
        => OnSubject(TweenKind.Vector3, subject, getter, setter, new Vector4(end, 0), duration, alphaOnly: false);

    /// <summary>Animates a colour (all four channels, straight) of <paramref name="subject"/> read and written by (static) accessors.</summary>
    public Tween Color<T>(T subject, Func<T, Color4> getter, Action<T, Color4> setter, Color4 end, float duration) where T : class
        => OnSubject(TweenKind.Color, subject, getter, setter, new Vector4(end.R, end.G, end.B, end.A), duration, alphaOnly: false);

    /// <summary>Animates only the alpha of a colour of <paramref name="subject"/>, keeping its other channels as they are.</summary>
    public Tween Alpha<T>(T subject, Func<T, Color4> getter, Action<T, Color4> setter, float alpha, float duration) where T : class
        => OnSubject(TweenKind.Float, subject, getter, setter, new Vector4(alpha, 0, 0, 0), duration, alphaOnly: true);

    Tween OnSubject(TweenKind kind, object subject, Delegate getter, Delegate setter, Vector4 end, float duration, bool alphaOnly)
    {
        ArgumentNullException.ThrowIfNull(subject);
        var t = Value(kind, getter, setter, end, duration);
        if (t.Live is { } s) { s.Subject = subject; s.AlphaOnly = alphaOnly; }
        return t;
    }

    Tween Value(TweenKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var s = NewTween(kind, duration);
        if (s == null) return new Tween(null);
        s.Getter = getter;
        s.Setter = setter;
        s.End = end;
        return new Tween(s);
    }

    /// <summary>A transform tween; the transform is its target.</summary>
    internal Tween TransformTween(Transform xf, TweenKind kind, Vector4 end, System.Numerics.Quaternion qEnd, float duration)
    {
        ArgumentNullException.ThrowIfNull(xf);
        var s = NewTween(kind, duration);
        if (s == null) return new Tween(null);
        s.Xf = xf;
        s.End = end;
        s.QEnd = qEnd;
        SetTarget(s, xf);
        return new Tween(s);
    }

    TweenState? NewTween(TweenKind kind, float duration)
    {
        if (_liveTweens >= MaximumTweens)
        {
            if (!_tweenRefusalLogged)
            {
                _tweenRefusalLogged = true;
                Log.Error($"tweens: {_liveTweens} are running, the most allowed; new tweens are refused until some end");
            }
            return null;
        }
        _tweenRefusalLogged = false;
        if (_liveTweens >= _tweenCapacity)
        {
            int grown = Math.Min(Math.Max(_tweenCapacity * 2, 16), MaximumTweens);
            Log.Warning($"tweens: more than {_tweenCapacity} running at once; room grows to {grown}");
            _tweenCapacity = grown;
            Reserve();
        }
        var s = _tweenPool.Count > 0 ? _tweenPool.Pop() : new TweenState();
        s.Service = this;
        s.Kind = kind;
        s.Duration = CheckedDuration(duration);
        _liveTweens++;
        _active.Add(s);
        return s;
    }

    internal static float CheckedDuration(float seconds, string what = "duration")
    {
        if (seconds >= 0f && float.IsFinite(seconds)) return seconds;
        Log.Warning($"tweens: {what} {seconds} is not a time; using 0");
        return 0f;
    }

    // ---- sequences ----

    /// <summary>A new empty sequence; fill it (append, join, insert, intervals, callbacks) in the frame you create it.</summary>
    public Sequence Sequence()
    {
        if (_liveSequences >= MaximumSequences)
        {
            if (!_sequenceRefusalLogged)
            {
                _sequenceRefusalLogged = true;
                Log.Error($"tweens: {_liveSequences} sequences are running, the most allowed; new ones are refused until some end");
            }
            return new Sequence(null);
        }
        _sequenceRefusalLogged = false;
        if (_liveSequences >= _sequenceCapacity)
        {
            int grown = Math.Min(Math.Max(_sequenceCapacity * 2, 8), MaximumSequences);
            Log.Warning($"tweens: more than {_sequenceCapacity} sequences running at once; room grows to {grown}");
            _sequenceCapacity = grown;
            Reserve();
        }
        var s = _sequencePool.Count > 0 ? _sequencePool.Pop() : new SequenceState();
        s.Service = this;
        _liveSequences++;
        _active.Add(s);
        return new Sequence(s);
    }

    /// <summary>Hands a fresh tween to a sequence; false (with a log line) when it cannot be placed.</summary>
    internal bool Adopt(SequenceState seq, TweenState t, string how)
    {
        if (seq.Started)
        {
            Log.Warning($"tweens: {how} on a sequence that already plays is ignored; the tween runs on its own");
            return false;
        }
        if (t.Parent != null || t.Started)
        {
            Log.Warning($"tweens: {how} of a tween that is already playing or in a sequence is ignored");
            return false;
        }
        if (t.Loops < 0)
        {
            Log.Warning("tweens: a tween looping forever cannot sit in a sequence; it plays once");
            t.Loops = 1;
        }
        if (t.SpeedBased)
        {
            Log.Warning("tweens: a speed-based tween in a sequence uses its value as seconds");
            t.SpeedBased = false;
        }
        t.Parent = seq;
        _needsCompact = true;
        return true;
    }

    // ---- the frame ----

    /// <summary>Advances every running tween; called once per frame in the tween phase.</summary>
    internal void Tick(Clock clock)
    {
        float scaled = clock.ScaledFrameDelta;
        float unscaled = clock.UnscaledDeltaTime;
        _busy++;
        try
        {
            int n = _active.Count; // tweens created by callbacks wait for the next frame
            for (int i = 0; i < n; i++)
            {
                var p = _active[i];
                if (p.Dead || p.Parent != null) continue;
                try { p.Advance(p.Unscaled ? unscaled : scaled); }
                catch (Exception ex)
                {
                    Log.Exception(ex, "tween");
                    GameLoop.CountException();
                    Kill(p, false);
                }
            }
        }
        finally { _busy--; }
        if (_busy == 0) Compact();
    }

    /// <summary>Drops dead and adopted entries from the active list (keeping order) and recycles dead states.</summary>
    void Compact()
    {
        if (!_needsCompact) return;
        _needsCompact = false;
        int w = 0;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var p = _active[i];
            if (p.Parent != null) continue; // its sequence drives and recycles it now
            if (p.Dead)
            {
                _releases.Add(p);
                continue;
            }
            _active[w++] = p;
        }
        if (w < n) _active.RemoveRange(w, n - w);
        // recycle only after the pass: releasing a sequence clears its tweens' parent links, and a tween
        // still listed after its sequence would otherwise look like a live standalone tween
        for (int i = 0; i < _releases.Count; i++) Release(_releases[i]);
        _releases.Clear();
    }

    void Release(Playable p)
    {
        if (p is SequenceState seq)
        {
            foreach (var e in seq.Entries) if (e.Tween != null) ReleaseTween(e.Tween);
            seq.Clear();
            seq.Generation++;
            _sequencePool.Push(seq);
        }
        else ReleaseTween((TweenState)p);
    }

    void ReleaseTween(TweenState t)
    {
        t.Clear();
        t.Generation++;
        _tweenPool.Push(t);
    }

    /// <summary>Marks a tween or sequence (and a sequence's tweens) dead; it is recycled when the list is compacted.</summary>
    internal void MarkDead(Playable p)
    {
        if (p.Dead) return;
        p.Dead = true;
        _needsCompact = true;
        if (p.Target != null) ForgetTarget(p.Target);
        if (p is TweenState t)
        {
            _liveTweens--;
            if (t.Claimed) Unclaim(t);
        }
        else
        {
            var seq = (SequenceState)p;
            _liveSequences--;
            foreach (var e in seq.Entries) if (e.Tween != null) MarkDead(e.Tween);
        }
    }

    /// <summary>Kills one tween or sequence, writing its end value and running its complete callback when asked.</summary>
    internal void Kill(Playable p, bool complete)
    {
        if (p.Dead) return;
        if (!complete)
        {
            MarkDead(p);
            return;
        }
        _busy++;
        try
        {
            try { p.JumpToEnd(); }
            catch (Exception ex) { Log.Exception(ex, "tween"); GameLoop.CountException(); }
            bool wasDead = p.Dead;
            MarkDead(p);
            if (!wasDead) p.RaiseComplete();
        }
        finally { _busy--; }
    }

    // ---- targets and claims ----

    internal void SetTarget(Playable p, object? target)
    {
        if (ReferenceEquals(p.Target, target)) return;
        if (p.Target != null) ForgetTarget(p.Target);
        p.Target = target;
        if (target != null)
        {
            _targetCounts.TryGetValue(target, out int c);
            _targetCounts[target] = c + 1;
            // lets a destroy skip the look-up for the many objects no tween ever touched
            switch (target)
            {
                case SceneObject o: o._tweenTargeted = true; break;
                case Transform t: t.SceneObject._tweenTargeted = true; break;
                case Component k: k._tweenTargeted = true; if (k._owner != null) k._owner._tweenTargeted = true; break;
            }
        }
    }

    void ForgetTarget(object target)
    {
        if (!_targetCounts.TryGetValue(target, out int c)) return;
        if (c <= 1) _targetCounts.Remove(target);
        else _targetCounts[target] = c - 1;
    }

    /// <summary>A transform tween starts: it becomes the one writer of its property group, killing the previous one.</summary>
    internal void Claim(TweenState t)
    {
        var key = new ClaimKey(t.Xf!, ClaimKey.GroupOf(t.Kind));
        if (_claims.TryGetValue(key, out var other) && other != t && !other.Dead
            && (other.Parent == null || other.Parent != t.Parent))
        {
            var seq = other.Parent;
            Kill(other, false);
            if (seq != null)
            {
                // the sequence's other steps on this property would fight the newcomer just the same
                foreach (var e in seq.Entries)
                    if (e.Tween is { Dead: false, IsTransformKind: true } sibling && new ClaimKey(sibling.Xf!, ClaimKey.GroupOf(sibling.Kind)).Equals(key))
                        Kill(sibling, false);
                if (!seq.Dead && !seq.HasLiveTweens()) Kill(seq, false);
            }
        }
        _claims[key] = t;
        t.Claimed = true;
    }

    void Unclaim(TweenState t)
    {
        var key = new ClaimKey(t.Xf!, ClaimKey.GroupOf(t.Kind));
        if (_claims.TryGetValue(key, out var o) && o == t) _claims.Remove(key);
        t.Claimed = false;
    }

    /// <summary>True when a live tween or sequence has this target.</summary>
    public bool IsTweening(object target) => target != null && _targetCounts.ContainsKey(target);

    // ---- kills ----

    /// <summary>Kills tweens of this target (completing them when asked); returns how many.</summary>
    /// <remarks>Tweens with the target inside other sequences are killed too; such a sequence plays on,
    /// and ends when nothing is left in it to animate.</remarks>
    public int KillTarget(object target, bool complete = false)
    {
        if (target == null || !_targetCounts.ContainsKey(target)) return 0;
        int killed = 0;
        _busy++;
        try
        {
            int n = _active.Count;
            for (int i = 0; i < n; i++)
            {
                var p = _active[i];
                if (p.Dead || p.Parent != null) continue;
                if (ReferenceEquals(p.Target, target))
                {
                    Kill(p, complete);
                    killed++;
                    continue;
                }
                if (p is not SequenceState seq) continue;
                int before = killed;
                foreach (var e in seq.Entries)
                {
                    if (e.Tween is { Dead: false } t && ReferenceEquals(t.Target, target))
                    {
                        Kill(t, complete);
                        killed++;
                    }
                }
                if (killed > before && !seq.Dead && !seq.HasLiveTweens()) Kill(seq, false);
            }
        }
        finally { _busy--; }
        if (_busy == 0) Compact();
        return killed;
    }

    /// <summary>Kills (without completing) tweens whose target is this object, its transform or one of its components.</summary>
    /// <remarks>A sequence is killed as a whole when it or any of its tweens targets one of them. The loop calls this
    /// when an object is destroyed; its descendants get their own call.</remarks>
    public void KillOwnedBy(SceneObject obj)
    {
        if (obj == null || _targetCounts.Count == 0) return;
        bool any = _targetCounts.ContainsKey(obj) || _targetCounts.ContainsKey(obj.Transform);
        if (!any) foreach (var c in obj._components) if (_targetCounts.ContainsKey(c)) { any = true; break; }
        if (!any) return;
        _busy++;
        try
        {
            int n = _active.Count;
            for (int i = 0; i < n; i++)
            {
                var p = _active[i];
                if (p.Dead || p.Parent != null) continue;
                if (IsOwnedBy(p.Target, obj)) { Kill(p, false); continue; }
                if (p is not SequenceState seq) continue;
                foreach (var e in seq.Entries)
                {
                    if (e.Tween is { Dead: false } t && IsOwnedBy(t.Target, obj)) { Kill(seq, false); break; }
                }
            }
        }
        finally { _busy--; }
        if (_busy == 0) Compact();
    }

    static bool IsOwnedBy(object? target, SceneObject obj)
    {
        if (target == null) return false;
        if (ReferenceEquals(target, obj) || ReferenceEquals(target, obj.Transform)) return true;
        if (target is Component c) foreach (var own in obj._components) if (ReferenceEquals(own, c)) return true;
        return false;
    }

    /// <summary>Kills every tween and sequence (completing them, in creation order, when asked); returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        _busy++;
        try
        {
            int n = _active.Count;
            for (int i = 0; i < n; i++)
            {
                var p = _active[i];
                if (p.Dead || p.Parent != null) continue;
                Kill(p, complete);
                killed++;
            }
        }
        finally { _busy--; }
        if (_busy == 0) Compact();
        return killed;
    }
}
