using Sinkhole.Engine;

namespace Sinkhole.Game.Scenes;

/// <summary>
/// A system built by a composition root that states what it needs. The root checks every such system once
/// the scene is built; anything missing fails the build with one log line per missing piece.
/// </summary>
public interface IComposed
{
    /// <summary>Names each collaborator the system needs (<see cref="Needs.Have"/>).</summary>
    void DeclareNeeds(Needs needs);
}

/// <summary>Collects what the systems of a scene lack.</summary>
public sealed class Needs
{
    readonly List<string> _missing = new();
    string _system = "";

    public IReadOnlyList<string> Missing => _missing;

    internal void Begin(IComposed system, SceneObject? owner)
        => _system = owner != null ? $"{system.GetType().Name} on '{owner.Name}'" : system.GetType().Name;

    /// <summary>Records <paramref name="what"/> as missing when <paramref name="value"/> is null (or destroyed).</summary>
    public Needs Have(object? value, string what)
    {
        if (value is null || value is Component { IsDestroyed: true } || value is SceneObject { IsDestroyed: true })
            _missing.Add($"{_system} lacks {what}");
        return this;
    }
}

/// <summary>Thrown by a composition root whose systems lack collaborators.</summary>
public sealed class CompositionException : Exception
{
    public CompositionException(string scene, IReadOnlyList<string> missing)
        : base($"scene '{scene}' is built with missing collaborators: " + string.Join("; ", missing))
        => Missing = missing;

    public IReadOnlyList<string> Missing { get; }
}

public static class Composition
{
    /// <summary>
    /// Asks every system under <paramref name="root"/> (active or not) and the extra ones what they need;
    /// logs one error line per missing piece and throws when anything is missing.
    /// </summary>
    public static void Verify(string scene, SceneObject root, params IComposed[] extra)
    {
        var needs = Check(root, extra);
        if (needs.Count == 0) return;
        foreach (var m in needs) Log.Error($"[composition] {scene}: {m}");
        throw new CompositionException(scene, needs);
    }

    /// <summary>What the systems under <paramref name="root"/> lack (empty when the scene is whole).</summary>
    public static IReadOnlyList<string> Check(SceneObject root, params IComposed[] extra)
    {
        var n = new Needs();
        foreach (var c in root.GetComponentsInChildren<IComposed>(includeInactive: true))
        {
            n.Begin(c, (c as Component)?.SceneObject);
            c.DeclareNeeds(n);
        }
        foreach (var c in extra)
        {
            n.Begin(c, null);
            c.DeclareNeeds(n);
        }
        return n.Missing;
    }
}
