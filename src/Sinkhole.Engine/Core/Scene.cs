namespace Sinkhole.Engine;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }
    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>A background scene load. The scene activates once <see cref="AllowActivation"/> is true.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal readonly int Index;
    internal long RequestedFrame;
    public SceneLoadOperation(int index) { Index = index; }
    /// <summary>0 to 0.9 while loading, held at 0.9 until activation is allowed, 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
}

/// <summary>A finished-at-once operation (asset unloads and the like) for routines to wait on.</summary>
public sealed class CompletedOperation : IWaitable
{
    internal long ReadyFrame;
    public bool IsDone => GameLoop.Current == null || GameLoop.Current.Clock.FrameCount >= ReadyFrame;
}

/// <summary>
/// Scenes are builders registered in build order. Loading replaces every object that does not survive
/// scene loads; the switch happens at the end of the frame.
/// </summary>
public sealed class SceneManager
{
    readonly List<(string Name, Action<Scene> Build)> _builders = new();
    readonly List<SceneLoadOperation> _pending = new();
    internal readonly List<SceneObject> _persistentRoots = new();
    readonly List<SceneObject> _rootScratch = new();
    readonly GameLoop _loop;

    internal SceneManager(GameLoop loop)
    {
        _loop = loop;
        ActiveScene = new Scene("Untitled", -1) { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised after the old scene's objects have been destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public int Count => _builders.Count;

    /// <summary>Registers a scene; the build index is the order of registration.</summary>
    public int Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene '{name}' is already registered", nameof(name));
        _builders.Add((name, build));
        return _builders.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _builders.Count; i++) if (_builders[i].Name == name) return i;
        return -1;
    }

    public string NameOf(int index) => index >= 0 && index < _builders.Count ? _builders[index].Name : "";

    /// <summary>Loads a scene by name at the end of this frame.</summary>
    public SceneLoadOperation Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        return Load(i);
    }

    /// <summary>Loads a scene by build index at the end of this frame.</summary>
    public SceneLoadOperation Load(int index)
    {
        var op = LoadInBackground(index);
        // nothing to wait for: ready at once, so the switch happens at the end of this frame
        op.Progress = 0.9f;
        return op;
    }

    public SceneLoadOperation LoadInBackground(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        return LoadInBackground(i);
    }

    /// <summary>
    /// Starts a background load. Progress reaches 0.9 on the next frame; with activation allowed the scene
    /// replaces the active one at the end of that frame.
    /// </summary>
    public SceneLoadOperation LoadInBackground(int index)
    {
        if (index < 0 || index >= _builders.Count) throw new ArgumentOutOfRangeException(nameof(index), $"no scene with build index {index}");
        var op = new SceneLoadOperation(index) { RequestedFrame = _loop.Clock.FrameCount };
        _pending.Add(op);
        return op;
    }

    /// <summary>Releases loaded assets no object uses any more (the resources registry does the work).</summary>
    public CompletedOperation UnloadUnusedAssets()
    {
        _loop.RaiseUnloadUnusedAssets();
        return new CompletedOperation { ReadyFrame = _loop.Clock.FrameCount + 1 };
    }

    internal IEnumerable<SceneObject> AllRoots()
    {
        // scratch copy: finds may create or destroy objects
        _rootScratch.Clear();
        _rootScratch.AddRange(ActiveScene._roots);
        _rootScratch.AddRange(_persistentRoots);
        return _rootScratch.ToArray();
    }

    /// <summary>Progress of background loads and the switch; end of frame.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        // loads become ready one frame after the request
        foreach (var op in _pending)
            if (_loop.Clock.FrameCount > op.RequestedFrame && op.Progress < 0.9f) op.Progress = 0.9f;

        // activate in request order; a held load blocks the ones behind it
        while (_pending.Count > 0)
        {
            var op = _pending[0];
            if (op.Progress < 0.9f || !op.AllowActivation) break;
            _pending.RemoveAt(0);
            Switch(op.Index);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    /// <summary>Roots a scene may gain during play without its list growing (the largest level's items all swallowed).</summary>
    const int RootsGrowRoom = 1024;

    void Switch(int index)
    {
        var old = ActiveScene;
        _loop.OnSceneUnloading(old);
        // objects made by OnDestroyed handlers land in the old scene too: keep going until it is empty,
        // or they would live on outside every scene
        for (int guard = 0; old._roots.Count > 0 && guard < 100_000; guard++)
            old._roots[^1].DestroyNow();
        old._roots.Clear();
        old.IsLoaded = false;
        _loop.OnSceneUnloaded(old);
        SceneUnloaded?.Invoke(old);

        var scene = new Scene(_builders[index].Name, index);
        ActiveScene = scene;
        _loop.Clock.SceneLoadTime = _loop.Clock.Time;
        try { _builders[index].Build(scene); }
        catch (Exception ex) { Log.Exception(ex, $"building scene '{scene.Name}'"); GameLoop.CountException(); }
        // objects leave their parents during play (a swallowed item, a pooled sound): room for them now
        scene._roots.EnsureCapacity(scene._roots.Count + RootsGrowRoom);
        scene.IsLoaded = true;
        Log.Debug($"scene '{scene.Name}' loaded");
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Immediately replaces the active scene (host start-up and tests).</summary>
    public void LoadNow(string name) => Switch(IndexOf(name) is var i and >= 0 ? i : throw new ArgumentException($"no scene named '{name}'"));
}
