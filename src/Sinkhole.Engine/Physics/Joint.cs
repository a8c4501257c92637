using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Engine;

/// <summary>
/// Base of the joints: links the <see cref="RigidBody"/> on this object to <see cref="ConnectedBody"/>
/// (or to the world when that is null).
/// </summary>
/// <remarks>
/// The joint is built at the first physics step at which both bodies are in the world, from their poses at
/// that moment, and removed when the component is disabled or destroyed or either body leaves the world
/// (it is built again when both are back). It acts only while at least one of its bodies is dynamic, and a
/// body that switches between kinematic and dynamic gets its joints built again from the poses of that step,
/// so a ragdoll animated as kinematic bones holds together once it falls. With a finite <see cref="BreakForce"/> the joint breaks for good
/// when the force it carries exceeds it; <see cref="Broken"/> is raised once, after the step.
/// </remarks>
public abstract class Joint : Component
{
    RigidBody? _connected;
    internal PhysicsWorld? _world;
    internal RigidBody? _ownBody;
    internal bool _built;
    RigidBody? _linkedA, _linkedB;

    /// <summary>The other body, or null to pin this body to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connected;
        set { if (_connected == value) return; _connected = value; Rebuild(); }
    }

    /// <summary>Anchor point in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Main axis in this object's local space (the hinge axis, or the twist axis of a ball joint).</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>Force (newtons) above which the joint breaks; infinity never breaks.</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    /// <summary>Whether the two linked bodies still collide with each other (default false).</summary>
    public bool EnableCollision { get; set; }

    /// <summary>True once the joint has broken.</summary>
    public bool IsBroken { get; private set; }

    /// <summary>True while the joint acts in the simulation.</summary>
    public bool IsActive => _built;

    /// <summary>Raised once when the joint breaks.</summary>
    public event Action<Joint>? Broken;

    /// <summary>World anchor point from this object's transform, in the simulation's units.</summary>
    protected Vector3 WorldAnchor => Transform.TransformPoint(Anchor) * PhysicsWorld.Scale;

    /// <summary>World axis from this object's transform.</summary>
    protected Vector3 WorldAxis
    {
        get
        {
            var a = Transform.TransformDirection(Axis);
            return a.LengthSquared() > 1e-12f ? Vector3.Normalize(a) : Vector3.UnitY;
        }
    }

    protected override void OnEnabled()
    {
        _world = GameLoop.Current?.Services.Find<PhysicsWorld>();
        _world?.AddJoint(this);
    }

    protected override void OnDisabled()
    {
        _world?.RemoveJoint(this);
    }

    void Rebuild() => Remove();

    /// <summary>Builds the constraints when both bodies are ready; false to try again next step.</summary>
    internal bool TryBuild(Jitter2.World world)
    {
        if (IsBroken || !IsActiveAndEnabled) return false;
        _ownBody = SceneObject.GetComponent<RigidBody>();
        if (_ownBody?._jbody == null) return false;
        JBody other;
        if (_connected != null)
        {
            if (_connected._jbody == null || _connected == _ownBody) return false;
            other = _connected._jbody;
        }
        else other = world.NullBody;
        // between bodies the game moves (an animated ragdoll) a joint has nothing to do; it is built from the
        // poses of the moment one of them is handed to the simulation
        if (_ownBody.IsKinematic && (_connected == null || _connected.IsKinematic)) return false;
        Create(world, _ownBody._jbody, other);
        _built = true;
        if (!EnableCollision && _connected != null)
        {
            _linkedA = _ownBody; _linkedB = _connected;
            _world?.SetJointed(_linkedA, _linkedB, true);
        }
        return true;
    }

    internal bool Uses(RigidBody rb) => _built && (rb == _ownBody || rb == _connected);

    /// <summary>The body left the world: its constraints went with it.</summary>
    internal void Forget()
    {
        Drop();
        _built = false;
        Unlink();
    }

    internal void Remove()
    {
        if (!_built) return;
        Destroy();
        _built = false;
        Unlink();
    }

    void Unlink()
    {
        if (_linkedA == null) return;
        _world?.SetJointed(_linkedA, _linkedB, false);
        _linkedA = _linkedB = null;
    }

    internal void CheckBreak(float dt)
    {
        if (!_built || float.IsPositiveInfinity(BreakForce)) return;
        // the simulation's forces are larger by its scale (same masses, longer distances)
        if (CarriedImpulse() / (dt * PhysicsWorld.Scale) <= BreakForce) return;
        Destroy();
        _built = false;
        Unlink();
        IsBroken = true;
        try { Broken?.Invoke(this); }
        catch (Exception ex) { GameLoop.ReportException(ex, this, "joint Broken handler"); }
    }

    /// <summary>Creates the library constraints between the two bodies.</summary>
    internal abstract void Create(Jitter2.World world, JBody own, JBody other);
    /// <summary>Removes the constraints from the world.</summary>
    internal abstract void Destroy();
    /// <summary>Drops references to constraints the world already removed.</summary>
    internal abstract void Drop();
    /// <summary>Length of the linear impulse the anchor carried in the last step.</summary>
    internal abstract float CarriedImpulse();
}
