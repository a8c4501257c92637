namespace Sinkhole.Engine;

/// <summary>Engine services of one loop by type (physics world, stores, ads, pool, haptics...).</summary>
public sealed class Services
{
    readonly Dictionary<Type, object> _map = new();

    public void Set<T>(T service) where T : class => _map[typeof(T)] = service;
    public T? Find<T>() where T : class => _map.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Get<T>() where T : class
        => Find<T>() ?? throw new InvalidOperationException($"service {typeof(T).Name} is not installed");
    /// <summary>The service of type <typeparamref name="T"/>, created on first use (per-loop state of a static name).</summary>
    public T Ensure<T>() where T : class, new()
    {
        if (Find<T>() is { } s) return s;
        var created = new T();
        Set(created);
        return created;
    }
    public bool Has<T>() where T : class => _map.ContainsKey(typeof(T));
    public void Remove<T>() where T : class => _map.Remove(typeof(T));
    public IEnumerable<object> All => _map.Values;
}
