namespace Sinkhole.Engine;

/// <summary>
/// The one game loop both hosts drive. Frame order (fixed; keep it so):
/// <list type="number">
/// <item>input sampled, systems' BeginFrame</item>
/// <item>pending starts, then fixed steps of <see cref="Clock.FixedDeltaTime"/> on scaled time, each:
///   fixed updates → systems' FixedStep (physics step, trigger and collision notifications) → routines waiting for a fixed step</item>
/// <item>pending starts, updates</item>
/// <item>waiting routines, then scheduled calls</item>
/// <item>tweens</item>
/// <item>pending starts, late updates, systems' EndUpdate</item>
/// <item>drawing (windowed host only): systems' Render in order (3D, then UI, then overlays)</item>
/// <item>routines waiting for the end of the frame</item>
/// <item>delayed and deferred destroys, then scene switches</item>
/// </list>
/// </summary>
public sealed class GameLoop : IDisposable
{
    // The loop stepping a frame on this thread; set only while it steps, so it never outlives the frame.
    [ThreadStatic] static GameLoop? _stepping;
    // The loop created or made current in this flow of execution (a test, the program's main thread).
    // Flow-local rather than process-wide: two tests on two threads never see each other's loop.
    static readonly AsyncLocal<GameLoop?> _ambient = new();
    static readonly List<Func<GameLoop, IEngineSystem>> Factories = new();

    /// <summary>
    /// The loop stepping on this thread, else the one created (or made current) in this flow; null when none.
    /// </summary>
    public static GameLoop? Current => _stepping ?? _ambient.Value;

    /// <summary>Every loop created from now on gets a system from this factory.</summary>
    public static void AddSystemFactory(Func<GameLoop, IEngineSystem> factory)
    {
        lock (Factories) Factories.Add(factory);
    }

    public Clock Clock { get; } = new();
    public Input Input { get; } = new();
    public SceneManager Scenes { get; }
    public GameRandom Random { get; set; }
    public Services Services { get; } = new();
    /// <summary>This loop's log (its error count and file are the run's).</summary>
    public Logger Log { get; }
    public TweenService Tweens { get; }
    internal readonly Scheduler Scheduler = new();
    internal readonly List<Routine> Routines = new();
    readonly List<IEngineSystem> _systems = new();

    /// <summary>Window (or virtual screen) size in pixels.</summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    /// <summary>False in the headless host: nothing is drawn.</summary>
    public bool IsWindowed { get; set; }
    /// <summary>Caught exceptions of components, routines and scheduled calls this run.</summary>
    public int ExceptionCount => Volatile.Read(ref _exceptionCount);
    int _exceptionCount;

    readonly List<Component> _components = new();
    // only the components whose type has the step: most (renderers, colliders, items) have none of them
    readonly List<Component> _fixedUpdaters = new(), _updaters = new(), _lateUpdaters = new();
    readonly Dictionary<Type, Steps> _stepsOfType = new();
    // serials of this loop only, so a run's ids do not depend on what other loops built
    int _bodyIds, _colliderIds, _particleSeeds = 12345;
    readonly List<Component> _startQueue = new();
    readonly List<Component> _startScratch = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly List<(SceneObject Obj, double At)> _delayedDestroys = new();
    readonly List<Routine> _routineScratch = new();
    double _fixedAccumulator;
    bool _compactComponents;
    bool _disposed;

    /// <summary>Raised when "unload unused assets" is requested (the resources registry listens).</summary>
    public event Action? UnloadUnusedAssetsRequested;

    public GameLoop(int seed = 0)
    {
        Log = new Logger(Engine.Log.Current);
        MakeCurrent();
        Random = new GameRandom(seed == 0 ? Environment.TickCount : seed);
        Scenes = new SceneManager(this);
        Tweens = new TweenService(this);
        Func<GameLoop, IEngineSystem>[] factories;
        lock (Factories) factories = Factories.ToArray();
        foreach (var f in factories)
        {
            try { AddSystem(f(this)); }
            catch (Exception ex) { Log.Exception(ex, "installing an engine system"); }
        }
    }

    /// <summary>Makes this loop the current one of the calling thread.</summary>
    public void MakeCurrent()
    {
        _ambient.Value = this;
        if (_stepping != null) _stepping = this;
    }

    public void AddSystem(IEngineSystem system)
    {
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public T? FindSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    public IReadOnlyList<IEngineSystem> Systems => _systems;

    internal void Register(Component c)
    {
        if (c._registered) return;
        c._registered = true;
        _components.Add(c);
        var steps = StepsOf(c.GetType());
        if ((steps & Steps.Fixed) != 0) _fixedUpdaters.Add(c);
        if ((steps & Steps.Update) != 0) _updaters.Add(c);
        if ((steps & Steps.Late) != 0) _lateUpdaters.Add(c);
    }

    [Flags]
    enum Steps : byte { None = 0, Fixed = 1, Update = 2, Late = 4 }

    Steps StepsOf(Type type)
    {
        if (_stepsOfType.TryGetValue(type, out var steps)) return steps;
        steps = Steps.None;
        if (Overrides(type, "OnFixedUpdate")) steps |= Steps.Fixed;
        if (Overrides(type, "OnUpdate")) steps |= Steps.Update;
        if (Overrides(type, "OnLateUpdate")) steps |= Steps.Late;
        _stepsOfType[type] = steps;
        return steps;
    }

    static bool Overrides(Type type, string method)
        => type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, null, Type.EmptyTypes, null)
            is { } m && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);

    internal void QueueStart(Component c) => _startQueue.Add(c);

    /// <summary>Runs one frame of <paramref name="rawDelta"/> seconds of real time.</summary>
    public void RunFrame(float rawDelta)
    {
        MakeCurrent();
        var outer = _stepping;
        _stepping = this;
        try { RunFrameBody(rawDelta); }
        finally { _stepping = outer; }
    }

    void RunFrameBody(float rawDelta)
    {
        Clock.BeginFrame(rawDelta);

        Input.BeginFrame();
        CallSystems(SystemCall.BeginFrame);

        // fixed steps
        RunStarts();
        _fixedAccumulator += Clock.ScaledFrameDelta;
        int maxSteps = Math.Max(1, (int)Math.Ceiling(Clock.MaximumDeltaTime / Clock.FixedDeltaTime));
        int steps = 0;
        while (_fixedAccumulator >= Clock.FixedDeltaTime - 1e-7 && steps < maxSteps)
        {
            _fixedAccumulator -= Clock.FixedDeltaTime;
            steps++;
            Clock.InFixedStep = true;
            Clock.FixedTime += Clock.FixedDeltaTime;
            int n = _fixedUpdaters.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _fixedUpdaters[i];
                if (c._isEnabledNow && c._started)
                {
                    try { c.CallFixedUpdate(); } catch (Exception ex) { ReportException(ex, c, "OnFixedUpdate"); }
                }
            }
            float dt = Clock.FixedDeltaTime;
            foreach (var s in _systems)
            {
                try { s.FixedStep(dt); } catch (Exception ex) { Log.Exception(ex, $"{s.GetType().Name}.FixedStep"); CountCaught(); }
            }
            Clock.InFixedStep = false;
            ResumeRoutines(fixedStep: true, endOfFrame: false);
        }
        if (steps == maxSteps && _fixedAccumulator > Clock.FixedDeltaTime) _fixedAccumulator = 0; // drop what a hitch left

        // updates
        RunStarts();
        {
            int n = _updaters.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _updaters[i];
                if (c._isEnabledNow && c._started)
                {
                    try { c.CallUpdate(); } catch (Exception ex) { ReportException(ex, c, "OnUpdate"); }
                }
            }
        }

        // routines, then scheduled calls
        ResumeRoutines(fixedStep: false, endOfFrame: false);
        Scheduler.Run(Clock);

        // tweens
        try { Tweens.Tick(Clock); } catch (Exception ex) { Log.Exception(ex, "tweens"); CountCaught(); }

        // late updates
        RunStarts();
        {
            int n = _lateUpdaters.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _lateUpdaters[i];
                if (c._isEnabledNow && c._started)
                {
                    try { c.CallLateUpdate(); } catch (Exception ex) { ReportException(ex, c, "OnLateUpdate"); }
                }
            }
        }
        CallSystems(SystemCall.EndUpdate);
    }

    /// <summary>Draws the frame (windowed host, between its begin and end of drawing).</summary>
    public void Render()
    {
        var outer = _stepping;
        _stepping = this;
        try { CallSystems(SystemCall.Render); }
        finally { _stepping = outer; }
    }

    /// <summary>End-of-frame waits, destroys and scene switches. The hosts call it after drawing.</summary>
    public void FinishFrame()
    {
        var outer = _stepping;
        _stepping = this;
        try { FinishFrameBody(); }
        finally { _stepping = outer; }
    }

    void FinishFrameBody()
    {
        ResumeRoutines(fixedStep: false, endOfFrame: true);
        ProcessDestroys();
        Scenes.ProcessPending();
        ProcessDestroys();
        if (_compactComponents)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
            _updaters.RemoveAll(static c => c.IsDestroyed);
            _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
            _compactComponents = false;
        }
        Clock.EndFrame();
    }

    /// <summary>A whole frame without drawing (the headless host).</summary>
    public void Step(float rawDelta)
    {
        RunFrame(rawDelta);
        FinishFrame();
    }

    enum SystemCall : byte { BeginFrame, EndUpdate, Render }

    // each system's phase call, guarded one by one, without a delegate per system and phase
    void CallSystems(SystemCall call)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                switch (call)
                {
                    case SystemCall.BeginFrame: s.BeginFrame(); break;
                    case SystemCall.EndUpdate: s.EndUpdate(); break;
                    case SystemCall.Render: s.Render(); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, s.GetType().Name); CountCaught(); }
        }
    }

    void RunStarts()
    {
        // starts may create components that need starting too
        int guard = 0;
        while (_startQueue.Count > 0 && guard++ < 16)
        {
            _startScratch.Clear();
            _startScratch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startScratch) c.RunStart();
        }
    }

    void ResumeRoutines(bool fixedStep, bool endOfFrame)
    {
        _routineScratch.Clear();
        for (int i = 0; i < Routines.Count; i++)
        {
            var r = Routines[i];
            if (r.IsDone) continue;
            bool ready = endOfFrame ? r.WaitsForEndOfFrame
                : fixedStep ? r.WaitsForFixedStep
                : !r.WaitsForEndOfFrame && !r.WaitsForFixedStep && r.Ready(Clock);
            if (ready) _routineScratch.Add(r);
        }
        foreach (var r in _routineScratch)
            if (!r.IsDone && r.Owner.IsActiveAndEnabled) r.Step(Clock);
        Routines.RemoveAll(static r => r.IsDone);
    }

    internal void RequestDestroy(SceneObject obj, float delay)
    {
        if (delay > 0) { _delayedDestroys.Add((obj, Clock.Time + delay)); return; }
        if (obj._destroyRequested) return;
        obj._destroyRequested = true;
        _destroyQueue.Add(obj);
    }

    internal void RequestDestroy(Component c) => _componentDestroyQueue.Add(c);

    void ProcessDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].At <= Clock.Time + Clock.TimeEpsilon)
            {
                var o = _delayedDestroys[i].Obj;
                _delayedDestroys.RemoveAt(i);
                if (!o.IsDestroyed && !o._destroyRequested) { o._destroyRequested = true; _destroyQueue.Add(o); }
            }
        }
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var cs = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in cs)
                {
                    if (c.IsDestroyed) continue;
                    c.DestroyNow(c.SceneObject.ActiveInHierarchy);
                    c.SceneObject.RemoveComponent(c);
                }
            }
            if (_destroyQueue.Count > 0)
            {
                var os = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in os) o.DestroyNow();
            }
        }
    }

    internal void OnComponentDestroyed(Component c)
    {
        _compactComponents = true;
        if (c._tweenTargeted) Tweens.KillTarget(c);
    }

    internal void OnObjectDestroyed(SceneObject o)
    {
        _compactComponents = true;
        if (o._tweenTargeted) Tweens.KillOwnedBy(o);
    }

    internal void OnSceneUnloading(Scene s)
    {
        foreach (var sys in _systems)
        {
            try { sys.SceneUnloading(s); } catch (Exception ex) { Log.Exception(ex, $"{sys.GetType().Name}.SceneUnloading"); CountCaught(); }
        }
    }

    internal void OnSceneUnloaded(Scene s)
    {
        _delayedDestroys.RemoveAll(static d => d.Obj.IsDestroyed);
        foreach (var sys in _systems)
        {
            try { sys.SceneUnloaded(s); } catch (Exception ex) { Log.Exception(ex, $"{sys.GetType().Name}.SceneUnloaded"); CountCaught(); }
        }
    }

    internal void RaiseUnloadUnusedAssets() => UnloadUnusedAssetsRequested?.Invoke();

    /// <summary>Sends application pause (true: lost the foreground) to every active component.</summary>
    public void SendApplicationPause(bool paused)
    {
        foreach (var c in _components.ToArray())
            if (c._isEnabledNow) { try { c.CallPause(paused); } catch (Exception ex) { ReportException(ex, c, "OnApplicationPause"); } }
    }

    public void SendApplicationFocus(bool focused)
    {
        foreach (var c in _components.ToArray())
            if (c._isEnabledNow) { try { c.CallFocus(focused); } catch (Exception ex) { ReportException(ex, c, "OnApplicationFocus"); } }
    }

    public void SendApplicationQuit()
    {
        foreach (var c in _components.ToArray())
            if (c._isEnabledNow) { try { c.CallQuit(); } catch (Exception ex) { ReportException(ex, c, "OnApplicationQuit"); } }
    }

    /// <summary>Logs an exception of a component with its type and object name and counts it.</summary>
    public static void ReportException(Exception ex, Component c, string where)
    {
        CountException();
        string obj = "?";
        try { obj = c.Name; } catch { }
        Engine.Log.Error($"{c.GetType().Name} on '{obj}' threw in {where}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    internal void CountCaught() => Interlocked.Increment(ref _exceptionCount);

    /// <summary>Counts a caught exception against the current loop.</summary>
    internal static void CountException() => Current?.CountCaught();

    public int ComponentCount => _components.Count;

    internal static int NextBodyId() => Current is { } l ? Interlocked.Increment(ref l._bodyIds) : 0;
    internal static int NextColliderId() => Current is { } l ? Interlocked.Increment(ref l._colliderIds) : 0;
    internal static int NextParticleSeed() => Current is { } l ? Interlocked.Add(ref l._particleSeeds, 7919) : 12345;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _systems)
        {
            try { s.Shutdown(); } catch (Exception ex) { Log.Exception(ex, $"{s.GetType().Name}.Shutdown"); }
        }
        Log.CloseFile();
        if (_ambient.Value == this) _ambient.Value = null;
    }
}

/// <summary>Short access to the current loop's parts.</summary>
public static class Runtime
{
    public static GameLoop Loop => GameLoop.Current ?? throw new InvalidOperationException("No game loop is running");
    public static Clock Clock => Loop.Clock;
    public static Input Input => Loop.Input;
    public static GameRandom Random => Loop.Random;
    public static TweenService Tweens => Loop.Tweens;
    public static SceneManager Scenes => Loop.Scenes;
    public static Services Services => Loop.Services;
    /// <summary>Assets and templates by resource path.</summary>
    public static ResourceStore Resources => Loop.Services.Get<ResourceStore>();
    /// <summary>The object pool.</summary>
    public static ObjectPool Pool => Loop.Services.Get<ObjectPool>();
    /// <summary>Haptic feedback.</summary>
    public static HapticsService Haptics => Loop.Services.Get<HapticsService>();
    /// <summary>The mixer, master volume and output.</summary>
    public static AudioSystem Audio => Loop.Services.Get<AudioSystem>();
}
