using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sinkhole.Engine;

/// <summary>
/// Reusable objects by item name ("Confetti", "Projectile_3"). Spawning takes an idle object (or builds a new
/// one), places it and activates it; returning deactivates it and keeps it for the next spawn. A reused
/// object's components get OnDisabled when it is returned and OnEnabled when it is spawned again.
/// </summary>
/// <remarks>
/// Pooled objects are objects of the active scene: a scene unload destroys them and the pool forgets them;
/// registrations stay, and prewarming is redone after the next scene is built. One pool per loop
/// (<c>Runtime.Pool</c>). Main thread only.
/// </remarks>
public sealed class ObjectPool : IEngineSystem
{
    sealed class Item
    {
        public required Func<Transform?, SceneObject> Build;
        public int Prewarm;
        public readonly Stack<SceneObject> Idle = new();
        public readonly List<SceneObject> Out = new();
    }

    readonly GameLoop _loop;
    readonly Dictionary<string, Item> _items = new(StringComparer.Ordinal);
    readonly List<PooledItem> _returning = new();
    readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    SceneObject? _shelf;

#pragma warning disable CA2255 // every loop gets this system, wherever it is created
    [ModuleInitializer]
    internal static void Install() => GameLoop.AddSystemFactory(static loop => new ObjectPool(loop));
#pragma warning restore CA2255

    /// <summary>Creates the pool of <paramref name="loop"/> and installs it as its service.</summary>
    public ObjectPool(GameLoop loop)
    {
        _loop = loop;
        loop.Services.Set(this);
        loop.Scenes.SceneLoaded += _ => PrewarmAll();
    }

    /// <inheritdoc />
    public int Order => 50;

    /// <summary>
    /// Registers an item name with a builder (it creates the object under the given parent and returns it) and
    /// builds <paramref name="prewarm"/> idle copies now. Registering a name again replaces its builder.
    /// </summary>
    public void Register(string name, Func<Transform?, SceneObject> build, int prewarm = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (_items.TryGetValue(name, out var it)) { it.Build = build; it.Prewarm = Math.Max(0, prewarm); }
        else _items[name] = it = new Item { Build = build, Prewarm = Math.Max(0, prewarm) };
        Prewarm(name, it);
    }

    /// <summary>True when the name has been registered.</summary>
    public bool IsRegistered(string name) => _items.ContainsKey(name);

    /// <summary>Idle objects of an item.</summary>
    public int IdleCount(string name) => _items.TryGetValue(name, out var it) ? it.Idle.Count : 0;

    /// <summary>Spawned objects of an item not returned yet.</summary>
    public int SpawnedCount(string name)
    {
        if (!_items.TryGetValue(name, out var it)) return 0;
        it.Out.RemoveAll(static o => o.IsDestroyed);
        return it.Out.Count;
    }

    /// <summary>
    /// Spawns an item at a world position and rotation under <paramref name="parent"/> (null: a root of the
    /// active scene). Null and one log line for an unknown name.
    /// </summary>
    public Transform? Spawn(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!_items.TryGetValue(name, out var it))
        {
            if (_reportedUnknown.Add(name)) Log.Warning($"pool: no item named '{name}'");
            return null;
        }
        SceneObject? obj = null;
        while (it.Idle.Count > 0 && obj == null)
        {
            var o = it.Idle.Pop();
            if (!o.IsDestroyed) obj = o;
        }
        obj ??= Create(name, it);
        // items destroyed with a parent never come back; forget them now and then
        if (it.Out.Count >= 64) it.Out.RemoveAll(static o => o.IsDestroyed);
        if (obj == null) return null;
        var tag = obj.GetComponent<PooledItem>()!;
        tag.IsSpawned = true;
        tag.ReturnAt = -1;
        obj.Transform.SetParent(parent, keepWorld: false);
        obj.Transform.SetPositionAndRotation(position, rotation);
        it.Out.Add(obj);
        obj.SetActive(true);
        return obj.Transform;
    }

    /// <summary>Spawns with the identity rotation.</summary>
    public Transform? Spawn(string name, Vector3 position) => Spawn(name, position, Quaternion.Identity);

    /// <summary>
    /// Returns a spawned object to the pool now or after <paramref name="delay"/> seconds of scaled time.
    /// An object that does not come from this pool is destroyed instead.
    /// </summary>
    public void Return(Transform? item, float delay = 0f) => Return(item?.SceneObject, delay);

    /// <inheritdoc cref="Return(Transform?, float)"/>
    public void Return(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        var tag = obj.GetComponent<PooledItem>();
        if (tag == null || tag.Pool != this)
        {
            Log.Warning($"pool: '{obj.Name}' is not a pooled object; destroyed instead");
            SceneObject.Destroy(obj);
            return;
        }
        if (!tag.IsSpawned) return;
        if (delay > 0)
        {
            tag.ReturnAt = _loop.Clock.Time + delay;
            if (!_returning.Contains(tag)) _returning.Add(tag);
            return;
        }
        ReturnNow(tag);
    }

    void ReturnNow(PooledItem tag)
    {
        var obj = tag.SceneObject;
        tag.IsSpawned = false;
        tag.ReturnAt = -1;
        if (!_items.TryGetValue(tag.ItemName, out var it)) { SceneObject.Destroy(obj); return; }
        it.Out.Remove(obj);
        obj.SetActive(false);
        obj.Transform.SetParent(Shelf(), keepWorld: false);
        it.Idle.Push(obj);
    }

    SceneObject? Create(string name, Item it)
    {
        SceneObject obj;
        try { obj = it.Build(Shelf()); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"pool: building '{name}'");
            GameLoop.CountException();
            return null;
        }
        var tag = obj.GetComponent<PooledItem>() ?? obj.AddComponent<PooledItem>();
        tag.ItemName = name;
        tag.Pool = this;
        return obj;
    }

    void Prewarm(string name, Item it)
    {
        while (it.Idle.Count + it.Out.Count < it.Prewarm)
        {
            var obj = Create(name, it);
            if (obj == null) return;
            obj.SetActive(false);
            if (obj.Transform.Parent != Shelf()) obj.Transform.SetParent(Shelf(), keepWorld: false);
            it.Idle.Push(obj);
        }
    }

    void PrewarmAll()
    {
        foreach (var (name, it) in _items) Prewarm(name, it);
    }

    Transform Shelf()
    {
        if (_shelf == null || _shelf.IsDestroyed) _shelf = new SceneObject("[Pool]");
        return _shelf.Transform;
    }

    /// <inheritdoc />
    public void EndUpdate()
    {
        if (_returning.Count == 0) return;
        double now = _loop.Clock.Time;
        for (int i = _returning.Count - 1; i >= 0; i--)
        {
            var tag = _returning[i];
            if (tag.IsDestroyed || !tag.IsSpawned || tag.ReturnAt < 0) { _returning.RemoveAt(i); continue; }
            if (tag.ReturnAt <= now + Clock.TimeEpsilon) { _returning.RemoveAt(i); ReturnNow(tag); }
        }
    }

    /// <inheritdoc />
    public void SceneUnloaded(Scene scene)
    {
        // the scene took its objects with it
        foreach (var it in _items.Values) { it.Idle.Clear(); it.Out.Clear(); }
        _returning.Clear();
        _shelf = null;
    }
}
