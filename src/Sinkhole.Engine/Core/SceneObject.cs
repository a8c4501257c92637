namespace Sinkhole.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and components.
/// </summary>
/// <remarks>
/// Deactivating an object disables the components of it and of its descendants. Destroying is deferred to
/// the end of the frame. Main thread only.
/// </remarks>
public sealed class SceneObject
{
    internal readonly List<Component> _components = new();
    /// <summary>A tween has had this object, its transform or one of its components as target.</summary>
    internal bool _tweenTargeted;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    internal Scene? _scene;
    internal bool _destroyRequested;
    internal int _layer;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Survives scene loads (set on the root by <see cref="KeepAcrossScenes"/>).</summary>
    public bool IsPersistent => _scene == null && !IsDestroyed && Transform.Root.SceneObject._persistent;
    internal bool _persistent;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value));
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes (physics refreshes its filters).</summary>
    public event Action<SceneObject>? LayerChanged;

    /// <summary>Sets the layer of this object and of all its descendants.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in Transform._children) c.SceneObject.SetLayerRecursively(layer);
    }

    /// <summary>Creates an active root object in the active scene of the current loop.</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        var loop = GameLoop.Current ?? throw new InvalidOperationException("No game loop is running");
        if (parent != null)
        {
            Transform.SetParent(parent, keepWorld: false);
        }
        else
        {
            _scene = loop.Scenes.ActiveScene;
            _scene?._roots.Add(this);
        }
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public Scene? Scene
    {
        get { var r = Transform.Root.SceneObject; return r._scene; }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    bool ComputeActiveInHierarchy()
        => _activeSelf && !IsDestroyed && (Transform.Parent == null || Transform.Parent.SceneObject._activeInHierarchy);

    internal void RefreshActive()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            // parents enable before children, components in the order they were added
            for (int i = 0; i < _components.Count; i++) _components[i].RefreshEnabled();
            for (int i = 0; i < Transform._children.Count; i++) Transform._children[i].SceneObject.RefreshActive();
        }
        else
        {
            for (int i = 0; i < Transform._children.Count; i++) Transform._children[i].SceneObject.RefreshActive();
            for (int i = 0; i < _components.Count; i++) _components[i].RefreshEnabled();
        }
    }

    internal void OnParentChanged()
    {
        var loop = GameLoop.Current;
        if (Transform.Parent != null)
        {
            if (_scene != null) { _scene._roots.Remove(this); _scene = null; }
            _persistent = false;
        }
        else if (_scene == null && !_persistent && loop != null)
        {
            _scene = loop.Scenes.ActiveScene;
            _scene?._roots.Add(this);
        }
        RefreshActive();
    }

    internal int RootIndex() => _scene?._roots.IndexOf(this) ?? 0;

    internal void SetRootIndex(int index)
    {
        if (_scene == null) return;
        _scene._roots.Remove(this);
        _scene._roots.Insert(Math.Clamp(index, 0, _scene._roots.Count), this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        Attach(c);
        return c;
    }

    void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'");
        c.Bind(this);
        _components.Add(c);
        GameLoop.Current!.Register(c);
        if (_activeInHierarchy) c.RefreshEnabled();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public IReadOnlyList<Component> Components => _components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in Transform._children)
        {
            var r = ch.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var ch in Transform._children) ch.SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    // ---- destroy and lifetime ----

    /// <summary>Destroys an object at the end of this frame (or after a delay in seconds of scaled time).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        GameLoop.Current?.RequestDestroy(obj, delay);
    }

    /// <summary>Destroys a component at the end of this frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        GameLoop.Current?.RequestDestroy(c);
    }

    /// <summary>Destroys at once; for scene unloads and tests.</summary>
    public static void DestroyImmediate(SceneObject obj) => obj.DestroyNow();

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void KeepAcrossScenes()
    {
        var root = Transform.Root.SceneObject;
        if (root._scene != null) { root._scene._roots.Remove(root); root._scene = null; }
        if (!root._persistent)
        {
            root._persistent = true;
            GameLoop.Current!.Scenes._persistentRoots.Add(root);
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // children first so they are gone before their parent
        for (int i = Transform._children.Count - 1; i >= 0; i--)
            Transform._children[i].SceneObject.DestroyNow();
        bool wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        for (int i = 0; i < _components.Count; i++) _components[i].DestroyNow(wasActive);
        IsDestroyed = true;
        GameLoop.Current?.OnObjectDestroyed(this);
        if (Transform.Parent != null) RemoveFromEnd(Transform.Parent._children, Transform);
        if (_scene != null) RemoveFromEnd(_scene._roots, this);
        if (_persistent) GameLoop.Current?.Scenes._persistentRoots.Remove(this);
        _scene = null;
    }

    // trees and scenes are torn down last child first: searching from the end finds it at once, where a
    // search from the front made tearing down a level's hundreds of objects quadratic
    static void RemoveFromEnd<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
    }

    // ---- finding ----

    /// <summary>Finds an active object by name in the loaded scenes (roots and descendants).</summary>
    public static SceneObject? Find(string name)
    {
        var loop = GameLoop.Current;
        if (loop == null) return null;
        foreach (var root in loop.Scenes.AllRoots())
        {
            var r = FindIn(root, name);
            if (r != null) return r;
        }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o._activeInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform._children)
        {
            var r = FindIn(c.SceneObject, name);
            if (r != null) return r;
        }
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        var list = FindAllWithTag(tag);
        return list.Count > 0 ? list[0] : null;
    }

    public static List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        var loop = GameLoop.Current;
        if (loop == null) return result;
        foreach (var root in loop.Scenes.AllRoots()) CollectTag(root, tag, result);
        return result;
    }

    static void CollectTag(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o._activeInHierarchy) return;
        if (o.Tag == tag) into.Add(o);
        foreach (var c in o.Transform._children) CollectTag(c.SceneObject, tag, into);
    }

    /// <summary>First live component of a type in the loaded scenes (inactive objects included when asked).</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var loop = GameLoop.Current;
        if (loop == null) return null;
        foreach (var root in loop.Scenes.AllRoots())
        {
            var r = root.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var loop = GameLoop.Current;
        if (loop == null) return list;
        foreach (var root in loop.Scenes.AllRoots()) root.CollectInChildren(list, includeInactive);
        return list;
    }

    public override string ToString() => Name;
}
