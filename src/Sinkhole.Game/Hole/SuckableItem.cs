using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Hole;

/// <summary>
/// Any object the hole can swallow (weapons, props, pickups). It rests without physics until the hole comes
/// close; the hole then switches its physics on and its pull drops it through the opening.
/// </summary>
public sealed class SuckableItem : Component
{
    // the current loop's items: each loop (each test) has its own field
    sealed class Registry { public readonly List<SuckableItem> Items = new(); }
    static List<SuckableItem> _instances => (GameLoop.Current ?? throw new InvalidOperationException("No game loop is running")).Services.Ensure<Registry>().Items;

    /// <summary>Every enabled item of the current loop, in the order in which they were enabled.</summary>
    public static IReadOnlyList<SuckableItem> Instances => GameLoop.Current?.Services.Find<Registry>()?.Items ?? (IReadOnlyList<SuckableItem>)Array.Empty<SuckableItem>();

    /// <summary>The item's world position (read from its transform: hundreds of resting items need no copy each frame).</summary>
    public Vector3 Position => Transform.Position;
    /// <summary>The weapon on this object or its children; null for plain objects.</summary>
    public Weapon? Weapon;
    /// <summary>The first rigid body on this object or its children.</summary>
    public RigidBody? Rigidbody;
    /// <summary>All colliders on this object and its children.</summary>
    public Collider[] Colliders = Array.Empty<Collider>();
    /// <summary>Physics has been switched on (it is never switched back).</summary>
    public bool PhysicsEnabled;

    bool _usable;
    GameLoop? _loop;

    protected override void OnCreated()
    {
        _loop = GameLoop.Current;
        Weapon = SceneObject.GetComponentInChildren<Weapon>(true);
        Rigidbody = SceneObject.GetComponentInChildren<RigidBody>(true);
        Colliders = SceneObject.GetComponentsInChildren<Collider>(true).ToArray();
        _usable = Rigidbody != null && Colliders.Length > 0;
        if (!_usable)
            Log.Warning($"Swallowable '{SceneObject.Name}' has no {(Rigidbody == null ? "rigid body" : "collider")}: the hole will ignore it");
    }

    protected override void OnEnabled()
    {
        if (_usable) _instances.Add(this);
    }

    protected override void OnDisabled() => _instances.Remove(this);

    /// <summary>Switches the item's physics on, once: it joins the items' layer, which falls through the opening.</summary>
    public void SetPhysicsEnabled()
    {
        if (Rigidbody == null) return;
        if (PhysicsEnabled) { if (!OnRim) SetOnRim(true); return; }
        SetLayer(GameLayers.SuckableItem);
        OnRim = true;
        Rigidbody.IsKinematic = false;
        Rigidbody.WakeUp();
        PhysicsEnabled = true;
    }

    /// <summary>
    /// With physics on: true while the item is on the hole's side (it stands on the rim and falls through the
    /// opening), false once the hole has left it behind (it stands on the level's ground).
    /// </summary>
    public bool OnRim { get; private set; }

    /// <summary>Moves a physics item to the hole's side or back to the level's ground.</summary>
    public void SetOnRim(bool onRim)
    {
        if (!PhysicsEnabled || Rigidbody == null || OnRim == onRim) return;
        SetLayer(onRim ? GameLayers.SuckableItem : GameLayers.LooseItem);
        OnRim = onRim;
        Rigidbody.WakeUp();
    }

    void SetLayer(int layer)
    {
        var rbObject = Rigidbody!.SceneObject;
        rbObject.Layer = layer;
        if (rbObject.Transform.Parent is { } parent && parent != Transform.Parent) parent.SceneObject.Layer = layer;
        foreach (var c in Colliders) c.SceneObject.Layer = layer;
    }

    /// <summary>Drops registrations left behind by a loop that ended without destroying its objects (tests).</summary>
    internal static void PurgeDead() => _instances.RemoveAll(static i => i.IsDestroyed || !i.IsActiveAndEnabled || i._loop != GameLoop.Current);
}
