using System.Collections;

namespace Sinkhole.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the lifecycle methods you need.
/// </summary>
/// <remarks>
/// Lifecycle, in order: <see cref="OnCreated"/> (once, when the object is first active),
/// <see cref="OnEnabled"/>, <see cref="OnStarted"/> (once, before the first fixed update or update),
/// then per frame <see cref="OnFixedUpdate"/> (per fixed step), <see cref="OnUpdate"/>,
/// <see cref="OnLateUpdate"/>; <see cref="OnDisabled"/> when it or its object stops being active;
/// <see cref="OnDestroyed"/> once at the end of the frame in which it was destroyed.
/// All calls arrive on the main thread. Disabling a component stops its routines; destroying it also
/// cancels its scheduled calls and the tweens that target it.
/// </remarks>
public abstract class Component
{
    internal SceneObject? _owner;
    /// <summary>A tween has had this component as target (its destroy then looks for them).</summary>
    internal bool _tweenTargeted;
    bool _enabled = true;
    internal bool _created;
    internal bool _started;
    internal bool _isEnabledNow;
    internal bool _registered;
    // made on first use: most components never start a routine or schedule a call, and every scene build
    // makes hundreds of components
    internal List<Routine>? _routines;
    internal List<ScheduledCall>? _scheduled;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("Component not attached");
    public Transform Transform => SceneObject.Transform;
    public string Name => _owner?.Name ?? GetType().Name;
    public bool IsDestroyed { get; private set; }

    /// <summary>True while enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _isEnabledNow;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshEnabled();
        }
    }

    internal void Bind(SceneObject owner) => _owner = owner;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStarted() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    /// <summary>
    /// Runs when the component is destroyed, whether or not it was ever created (after <see cref="OnDestroyed"/>
    /// when it was): the place to let go of listeners a component took before it came alive.
    /// </summary>
    protected virtual void OnReleased() { }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Another collider began overlapping a trigger of this object (or this object entered a trigger).</summary>
    protected virtual void OnTriggerEnter(object other) { }
    protected virtual void OnTriggerExit(object other) { }
    protected virtual void OnCollisionEnter(object other) { }

    internal void CallFixedUpdate() => OnFixedUpdate();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallQuit() => OnApplicationQuit();
    /// <summary>Delivers a trigger or collision notification (the physics system calls it).</summary>
    internal void CallTriggerEnter(object other) => OnTriggerEnter(other);
    internal void CallTriggerExit(object other) => OnTriggerExit(other);
    internal void CallCollisionEnter(object other) => OnCollisionEnter(other);

    internal void RefreshEnabled()
    {
        if (IsDestroyed || _owner == null) return;
        bool shouldBe = _enabled && _owner.ActiveInHierarchy;
        if (shouldBe && !_created)
        {
            _created = true;
            Guard(Hook.Created);
            if (IsDestroyed || !_enabled || !_owner.ActiveInHierarchy) return;
        }
        if (shouldBe == _isEnabledNow) return;
        _isEnabledNow = shouldBe;
        if (shouldBe)
        {
            if (!_started) GameLoop.Current?.QueueStart(this);
            Guard(Hook.Enabled);
        }
        else
        {
            StopAllRoutines();
            Guard(Hook.Disabled);
        }
    }

    internal void RunStart()
    {
        if (_started || IsDestroyed || !_isEnabledNow) return;
        _started = true;
        Guard(Hook.Started);
    }

    internal void DestroyNow(bool objectWasActive)
    {
        if (IsDestroyed) return;
        bool wasEnabled = _isEnabledNow;
        _isEnabledNow = false;
        StopAllRoutines();
        _scheduled?.Clear();
        if (wasEnabled) Guard(Hook.Disabled);
        IsDestroyed = true;
        if (_created) Guard(Hook.Destroyed);
        Guard(Hook.Released);
        GameLoop.Current?.OnComponentDestroyed(this);
    }

    enum Hook : byte { Created, Enabled, Disabled, Started, Destroyed, Released }

    // the lifecycle calls without a delegate each: pooled objects enable and disable whole hierarchies often
    void Guard(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created: OnCreated(); break;
                case Hook.Enabled: OnEnabled(); break;
                case Hook.Disabled: OnDisabled(); break;
                case Hook.Started: OnStarted(); break;
                case Hook.Destroyed: OnDestroyed(); break;
                case Hook.Released: OnReleased(); break;
            }
        }
        catch (Exception ex) { GameLoop.ReportException(ex, this, "On" + hook); }
    }

    // ---- waiting routines ----

    /// <summary>Starts a waiting routine owned by this component. It runs its first step at once.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var r = new Routine(this, body);
        if (!_isEnabledNow)
        {
            Log.Warning($"Routine not started: '{Name}' ({GetType().Name}) is inactive");
            r.Stopped = true;
            return r;
        }
        (_routines ??= new()).Add(r);
        GameLoop.Current!.Routines.Add(r);
        r.Step(GameLoop.Current.Clock);
        return r;
    }

    public void StopRoutine(Routine? r) => r?.Stop();

    public void StopAllRoutines()
    {
        if (_routines == null) return;
        for (int i = 0; i < _routines.Count; i++) _routines[i].Stopped = true;
        _routines.Clear();
    }

    // ---- scheduled calls by operation name ----

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Schedule(string name, float delay, Action action) => AddScheduled(name, delay, -1f, action);

    /// <summary>Calls <paramref name="action"/> after <paramref name="firstDelay"/>, then every <paramref name="interval"/> seconds.</summary>
    public void ScheduleRepeating(string name, float firstDelay, float interval, Action action)
    {
        if (interval <= 0) throw new ArgumentOutOfRangeException(nameof(interval));
        AddScheduled(name, firstDelay, interval, action);
    }

    void AddScheduled(string name, float delay, float interval, Action action)
    {
        var loop = GameLoop.Current!;
        var call = loop.Scheduler.Make(this, name, action, delay, interval, loop.Clock.Time);
        (_scheduled ??= new()).Add(call);
        loop.Scheduler.Add(call);
    }

    /// <summary>Cancels every scheduled call of this component with that name.</summary>
    public void CancelScheduled(string name)
    {
        if (_scheduled == null) return;
        for (int i = _scheduled.Count - 1; i >= 0; i--)
            if (_scheduled[i].Name == name) { _scheduled[i].Cancelled = true; _scheduled.RemoveAt(i); }
    }

    public void CancelAllScheduled()
    {
        if (_scheduled == null) return;
        foreach (var s in _scheduled) s.Cancelled = true;
        _scheduled.Clear();
    }

    public bool IsScheduled(string name)
    {
        if (_scheduled == null) return false;
        foreach (var s in _scheduled) if (s.Name == name && !s.Cancelled) return true;
        return false;
    }

    public bool IsScheduled()
    {
        if (_scheduled == null) return false;
        foreach (var s in _scheduled) if (!s.Cancelled) return true;
        return false;
    }

    internal void ForgetScheduled(ScheduledCall s) => _scheduled?.Remove(s);

    public override string ToString() => $"{GetType().Name} on '{Name}'";
}
