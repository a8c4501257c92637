using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Engine;

/// <summary>
/// Collision geometry of a scene object. A collider belongs to the nearest active <see cref="RigidBody"/> on
/// its object or above it (compound bodies); without one it is static and follows its transform.
/// </summary>
/// <remarks>
/// Sizes follow the object's world (lossy) scale at the time the shape is built; changes of centre, size,
/// radius, scale or (for colliders on a child of a body) the local pose are picked up at the next physics
/// step, and so does a collider just enabled. A trigger collides with nothing and reports enter and exit instead (see <see cref="PhysicsWorld"/>).
/// Its <see cref="Bounds"/> are those of the last step.
/// </remarks>
public abstract class Collider : Component
{
    internal readonly int Id = GameLoop.NextColliderId();
    internal PhysicsWorld? _world;
    internal RigidBody? _body;          // host when compound
    internal JBody? _staticBody;        // host when static
    internal RigidBodyShape? _shape;
    internal bool _attached;
    internal bool _pendingAttach;
    internal bool _shapeDirty;
    internal int _layer;
    internal bool _isTrigger;
    internal int _seenVersion = -1;
    internal Transform? _seenParent;
    internal Vector3 _builtScale;
    internal Vector3 _builtOffset;
    internal Quaternion _builtRotation = Quaternion.Identity;
    // the local pose of a collider on a direct child of its body, and the body's scale, when last checked:
    // a moving body need not recompute children that kept them
    internal Vector3 _seenLocalPosition, _seenLocalScale, _seenHostScale;
    internal Quaternion _seenLocalRotation;
    internal bool _localKnown;
    Vector3 _center;
    bool _hasBuilt;

    /// <summary>A trigger reports overlaps and takes no part in contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _world?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; MarkShapeDirty(); }
    }

    /// <summary>The body this collider belongs to, or null when it is static.</summary>
    public RigidBody? AttachedRigidBody => _attached ? _body : _pendingAttach ? PhysicsWorld.FindBodyFor(this) : null;

    /// <summary>World-space box around the shape as of the last physics step (or its build).</summary>
    public Bounds Bounds
    {
        get
        {
            var host = HostBody;
            if (_shape == null || host == null) return new Bounds(Transform.Position, Transform.Position);
            _shape.CalculateBoundingBox(host.Orientation, host.Position, out JBoundingBox box);
            return new Bounds((Vector3)box.Min / PhysicsWorld.Scale, (Vector3)box.Max / PhysicsWorld.Scale);
        }
    }

    internal JBody? HostBody => _attached ? (_body != null ? _body._jbody : _staticBody) : null;

    /// <summary>Builds the shape without offset, with sizes scaled by <paramref name="scale"/> (absolute values).</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, bool withOwner);

    /// <summary>Rotation of the shape inside the object's frame (capsules lying along X or Z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>Marks the shape for a rebuild at the next step.</summary>
    protected void MarkShapeDirty()
    {
        if (_shapeDirty) return;
        _shapeDirty = true;
        _world?.QueueShapeRebuild(this);
    }

    /// <summary>Creates the shape for the given offset of this object from its host body.</summary>
    internal RigidBodyShape BuildShape(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        _builtScale = scale;
        _builtOffset = offset;
        _builtRotation = rotation;
        _hasBuilt = true;
        // sizes and offsets in the simulation's units
        var abs = Vector3.Abs(scale) * PhysicsWorld.Scale;
        var translation = (offset + Vector3.Transform(_center * scale, rotation)) * PhysicsWorld.Scale;
        var rot = rotation * ShapeRotation;
        bool identity = MathF.Abs(rot.W) > 0.999999f;
        if (translation.LengthSquared() < 1e-14f && identity) return CreateShape(abs, withOwner: true);
        var inner = CreateShape(abs, withOwner: false);
        return new ColliderTransformedShape(this, inner, translation, JMatrix.CreateFromQuaternion(Quaternion.Normalize(rot)));
    }

    internal bool BuiltDiffers(Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (!_hasBuilt) return true;
        const float eps = 1e-6f;
        if (Vector3.DistanceSquared(scale, _builtScale) > eps * eps) return true;
        if (Vector3.DistanceSquared(offset, _builtOffset) > eps * eps) return true;
        return MathF.Abs(Quaternion.Dot(rotation, _builtRotation)) < 1f - 1e-7f;
    }

    /// <summary>Shortest size a shape is given, so a zero size never reaches the solver.</summary>
    internal const float MinExtent = 1e-5f;

    protected override void OnEnabled()
    {
        _world = GameLoop.Current?.Services.Find<PhysicsWorld>();
        if (_world == null) { Log.Warning($"Collider on '{Name}': no physics world in this loop"); return; }
        _layer = SceneObject.Layer;
        SceneObject.LayerChanged += OnLayerChanged;
        _world.AddCollider(this);
    }

    protected override void OnDisabled()
    {
        SceneObject.LayerChanged -= OnLayerChanged;
        _world?.RemoveCollider(this);
    }

    void OnLayerChanged(SceneObject obj)
    {
        _layer = obj.Layer;
        _world?.OnLayerChanged(this);
    }
}
