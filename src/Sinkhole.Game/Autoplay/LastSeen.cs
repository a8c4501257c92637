namespace Sinkhole.Game.Autoplay;

/// <summary>
/// Which object a bot skill last made its choice for, held weakly: the bot lives across scenes, and a plain
/// field kept the whole finished attempt in memory until the next one replaced it. Compares by identity.
/// </summary>
public sealed class LastSeen<T> where T : class
{
    readonly WeakReference<T?> _ref = new(null);

    /// <summary>True when <paramref name="o"/> is the object noted last (never for null).</summary>
    public bool Is(T? o) => o != null && _ref.TryGetTarget(out var t) && ReferenceEquals(t, o);

    public void Set(T? o) => _ref.SetTarget(o);
}
