using System.Numerics;

namespace Sinkhole.Engine;

/// <summary>
/// A state machine that poses a skeleton of child transforms with procedural clips. Float, bool and trigger
/// parameters drive transitions; cross-fades blend the two states' poses.
/// </summary>
/// <remarks>
/// Evaluated once per frame in the late-update phase, so parameters set in updates take effect the same
/// frame. At the start of a transition the target state is entered (behaviours' OnStateEnter); at its end
/// the source state is left (OnStateExit). A trigger stays set until a transition uses it, then it is
/// consumed. While disabled the animator neither evaluates nor poses, so a ragdoll can take over the bones.
/// </remarks>
public sealed class Animator : Component
{
    readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    readonly List<AnimatorTransition> _anyState = new();
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    readonly Dictionary<string, Transform?> _boneCache = new(StringComparer.Ordinal);
    readonly Dictionary<Transform, (Vector3 Pos, Quaternion Rot)> _bindPose = new();
    readonly Pose _poseA = new(), _poseB = new();
    readonly List<string> _boneScratch = new();

    AnimatorState? _current, _next;
    float _currentTime, _nextTime, _fadeElapsed, _fadeDuration;

    /// <summary>The state entered first (the first state added unless set).</summary>
    public AnimatorState? DefaultState { get; set; }
    /// <summary>Playback speed of the whole animator.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Runs on unscaled time (UI characters that move while the game is paused).</summary>
    public bool UnscaledTime { get; set; }
    /// <summary>
    /// False (the default): an animator enabled again starts over from its default state with no trigger
    /// pending, as a reused pooled character expects. True: it carries on where it stopped.
    /// </summary>
    public bool KeepStateOnDisable { get; set; }
    /// <summary>Root under which bones are found by name (default: this object).</summary>
    public Transform? SkeletonRoot { get; set; }

    /// <summary>Raised when a state is entered.</summary>
    public event Action<AnimatorState>? StateEntered;
    /// <summary>Raised when a state is left.</summary>
    public event Action<AnimatorState>? StateExited;

    /// <summary>The state playing (the source while a transition runs).</summary>
    public AnimatorState? CurrentState => _current;
    /// <summary>The state being faded to, if a transition runs.</summary>
    public AnimatorState? NextState => _next;
    /// <summary>True while a cross-fade runs.</summary>
    public bool IsInTransition => _next != null;
    /// <summary>Plays of the current state so far (1.0 = one full play of its clip).</summary>
    public float NormalizedTime => _current == null ? 0f : _currentTime / _current.Length;
    /// <summary>Seconds the current state has played.</summary>
    public float StateTime => _currentTime;

    // ---- building ----

    /// <summary>Adds a state (with an optional clip); the first one becomes the default state.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (_states.ContainsKey(name)) throw new ArgumentException($"state '{name}' already exists", nameof(name));
        var s = new AnimatorState(name, clip);
        _states[name] = s;
        DefaultState ??= s;
        return s;
    }

    /// <summary>A state by name, or null.</summary>
    public AnimatorState? GetState(string name) => _states.TryGetValue(name, out var s) ? s : null;

    /// <summary>Adds a transition that may fire from whichever state plays (tried before the state's own).</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState target, float duration = 0.25f)
    {
        var t = new AnimatorTransition(target, duration, null);
        _anyState.Add(t);
        return t;
    }

    // ---- parameters ----

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => _floats[name] = value;
    /// <summary>A float parameter (0 when never set).</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => _bools[name] = value;
    /// <summary>A bool parameter (false when never set).</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    /// <summary>Sets a trigger; it stays set until a transition consumes it.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);
    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => _triggers.Remove(name);
    /// <summary>True while the trigger is set.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    // ---- direct control ----

    /// <summary>Cross-fades to a state by name over <paramref name="duration"/> seconds. Unknown names log a line.</summary>
    public void CrossFade(string stateName, float duration)
    {
        var s = GetState(stateName);
        if (s == null) { Log.Warning($"animator on '{Name}': no state named '{stateName}'"); return; }
        BeginTransition(s, duration);
    }

    /// <summary>Switches to a state at once.</summary>
    public void Play(string stateName) => CrossFade(stateName, 0f);

    /// <summary>Forgets the bind pose and bone lookups (after the skeleton was rebuilt).</summary>
    public void RefreshBones()
    {
        _boneCache.Clear();
        _bindPose.Clear();
    }

    // ---- evaluation ----

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (KeepStateOnDisable) return;
        _current = _next = null;
        _currentTime = _nextTime = _fadeElapsed = 0;
        _triggers.Clear();
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        var clock = GameLoop.Current!.Clock;
        Tick(UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    /// <summary>Advances the state machine by <paramref name="dt"/> seconds and poses the skeleton.</summary>
    public void Tick(float dt)
    {
        dt *= Speed;
        if (_current == null)
        {
            if (DefaultState == null) return;
            Enter(DefaultState);
            _current = DefaultState;
            _currentTime = 0;
        }
        _currentTime += dt * _current.Speed;
        if (_next != null)
        {
            _nextTime += dt * _next.Speed;
            _fadeElapsed += dt;
            if (_fadeElapsed >= _fadeDuration - 1e-5f) FinishTransition(); // float frame sums fall a hair short
        }
        if (_next == null)
        {
            var t = FindTransition();
            if (t != null)
            {
                ConsumeTriggers(t);
                BeginTransition(t.Target, t.Duration);
            }
        }
        UpdateBehaviours(_current);
        if (_next != null && _next != _current) UpdateBehaviours(_next);
        ApplyPose();
    }

    AnimatorTransition? FindTransition()
    {
        foreach (var t in _anyState)
        {
            if (t.Target == _current && !t.CanTransitionToSelf) continue;
            if (ConditionsHold(t)) return t;
        }
        foreach (var t in _current!.Transitions)
        {
            float exit = t.ExitTime ?? (t.Conditions.Count == 0 ? 1f : -1f);
            if (exit >= 0 && NormalizedTime < exit) continue;
            if (ConditionsHold(t)) return t;
        }
        return null;
    }

    bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            bool ok = c.Mode switch
            {
                ConditionMode.If => _triggers.Contains(c.Parameter) || GetBool(c.Parameter),
                ConditionMode.IfNot => !GetBool(c.Parameter),
                ConditionMode.Greater => GetFloat(c.Parameter) > c.Threshold,
                ConditionMode.Less => GetFloat(c.Parameter) < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (c.Mode == ConditionMode.If) _triggers.Remove(c.Parameter);
    }

    void BeginTransition(AnimatorState target, float duration)
    {
        if (_current == null)
        {
            _current = target;
            _currentTime = 0;
            Enter(target);
            return;
        }
        // a new fade during a fade: the one running ends where it is
        if (_next != null) FinishTransition();
        if (target == _current || duration <= 0f)
        {
            var old = _current;
            _current = target;
            _currentTime = 0;
            Enter(target);
            Exit(old);
            return;
        }
        _next = target;
        _nextTime = 0;
        _fadeElapsed = 0;
        _fadeDuration = duration;
        Enter(target);
    }

    void FinishTransition()
    {
        var old = _current!;
        _current = _next;
        _currentTime = _nextTime;
        _next = null;
        Exit(old);
    }

    void Enter(AnimatorState s)
    {
        foreach (var b in s.Behaviours)
        {
            try { b.OnStateEnter(this, s); } catch (Exception ex) { GameLoop.ReportException(ex, this, $"{b.GetType().Name}.OnStateEnter"); }
        }
        try { StateEntered?.Invoke(s); } catch (Exception ex) { GameLoop.ReportException(ex, this, "StateEntered"); }
    }

    void Exit(AnimatorState s)
    {
        foreach (var b in s.Behaviours)
        {
            try { b.OnStateExit(this, s); } catch (Exception ex) { GameLoop.ReportException(ex, this, $"{b.GetType().Name}.OnStateExit"); }
        }
        try { StateExited?.Invoke(s); } catch (Exception ex) { GameLoop.ReportException(ex, this, "StateExited"); }
    }

    void UpdateBehaviours(AnimatorState s)
    {
        foreach (var b in s.Behaviours)
        {
            try { b.OnStateUpdate(this, s); } catch (Exception ex) { GameLoop.ReportException(ex, this, $"{b.GetType().Name}.OnStateUpdate"); }
        }
    }

    void ApplyPose()
    {
        if (_current == null) return;
        _poseA.Clear();
        _current.Clip?.SampleAt(_currentTime, _poseA);
        if (_next == null)
        {
            foreach (var (bone, p) in _poseA.Bones)
            {
                var t = Bone(bone);
                if (t == null) continue;
                Bind(t);
                if (p.Position is { } pos) t.LocalPosition = pos;
                if (p.Rotation is { } rot) t.LocalRotation = rot;
            }
            return;
        }
        _poseB.Clear();
        _next.Clip?.SampleAt(_nextTime, _poseB);
        float w = _fadeDuration <= 0 ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        _boneScratch.Clear();
        _boneScratch.AddRange(_poseA.Bones.Keys);
        foreach (var k in _poseB.Bones.Keys) if (!_poseA.Bones.ContainsKey(k)) _boneScratch.Add(k);
        foreach (var bone in _boneScratch)
        {
            var t = Bone(bone);
            if (t == null) continue;
            var bind = Bind(t);
            _poseA.Bones.TryGetValue(bone, out var a);
            _poseB.Bones.TryGetValue(bone, out var b);
            if (a.Position != null || b.Position != null)
                t.LocalPosition = Vector3.Lerp(a.Position ?? bind.Pos, b.Position ?? bind.Pos, w);
            if (a.Rotation != null || b.Rotation != null)
                t.LocalRotation = Quaternion.Slerp(a.Rotation ?? bind.Rot, b.Rotation ?? bind.Rot, w);
        }
    }

    Transform? Bone(string name)
    {
        if (_boneCache.TryGetValue(name, out var t) && (t == null || !t.SceneObject.IsDestroyed)) return t;
        var root = SkeletonRoot ?? Transform;
        t = root.SceneObject.Name == name ? root : root.FindDeep(name);
        _boneCache[name] = t;
        return t;
    }

    (Vector3 Pos, Quaternion Rot) Bind(Transform t)
    {
        if (!_bindPose.TryGetValue(t, out var b)) _bindPose[t] = b = (t.LocalPosition, t.LocalRotation);
        return b;
    }
}
