using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Engine;

/// <summary>
/// Puts its object under the physics simulation. Colliders on the object and on its children (down to the
/// next body) make up its shape.
/// </summary>
/// <remarks>
/// <para>Dynamic bodies are moved by the simulation: after every physics step their world pose is written to
/// the transform (snapped to the step, not interpolated between steps). Setting the transform of a dynamic
/// body teleports it at the next step and keeps its velocity.</para>
/// <para>Kinematic bodies are moved by the game: at every step they take their pose from the transform, or
/// from the target of <see cref="MovePosition"/>/<see cref="MoveRotation"/>, which moves them with a
/// velocity so they push dynamic bodies on the way. Switching to kinematic stops the body.</para>
/// <para>Force mode <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over the next
/// step; <see cref="ForceMode.Impulse"/> and <see cref="ForceMode.VelocityChange"/> act at once.</para>
/// </remarks>
public sealed class RigidBody : Component
{
    internal readonly int Id = GameLoop.NextBodyId();
    internal JBody? _jbody;
    internal PhysicsWorld? _world;
    internal readonly List<Collider> _colliders = new();
    internal int _seenVersion = -1;
    internal bool _detectCollisions = true;
    internal int _index = -1;
    bool _kinematic;
    bool _gravity = true;
    bool _ccd = true;
    float _mass = 1f;
    float _maxAngular = 7f;
    float _linearDamping = 0.002f, _angularDamping = 0.005f;
    Vector3 _velocity, _angularVelocity;       // set before the body is in a world
    Vector3 _pendingDv, _pendingAngularDv;     // from forces, applied before the next step
    Vector3 _moveTarget; bool _hasMoveTarget;
    Quaternion _rotateTarget; bool _hasRotateTarget;
    bool _movedThisStep;

    /// <summary>Kinematic bodies ignore forces and gravity and follow the game; dynamic ones are simulated.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (_jbody == null) { if (value) { _velocity = default; _angularVelocity = default; } return; }
            ApplyMotionType();
            _world?.MotionTypeChanged(this);
        }
    }

    /// <summary>Whether gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => _gravity;
        set { _gravity = value; if (_jbody != null) { _jbody.AffectedByGravity = value; if (value) _jbody.SetActivationState(true); } }
    }

    /// <summary>Mass in kilograms (default 1), whatever the size of the colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) { Log.Warning($"RigidBody on '{Name}': mass {value} ignored, it must be positive"); return; }
            _mass = value;
            UpdateMass();
        }
    }

    /// <summary>World velocity in units per second. Setting it on a kinematic body does nothing.</summary>
    public Vector3 Velocity
    {
        get => _jbody != null ? (Vector3)_jbody.Velocity / PhysicsWorld.Scale : _velocity;
        set
        {
            if (_jbody == null) { _velocity = value; return; }
            if (_kinematic) return; // kinematic bodies move by their transform or move target
            _jbody.Velocity = value * PhysicsWorld.Scale;
            _jbody.SetActivationState(true);
        }
    }

    /// <summary>World angular velocity in radians per second. Setting it on a kinematic body does nothing.</summary>
    public Vector3 AngularVelocity
    {
        get => _jbody != null ? (Vector3)_jbody.AngularVelocity : _angularVelocity;
        set
        {
            value = ClampAngular(value);
            if (_jbody == null) { _angularVelocity = value; return; }
            if (_kinematic) return;
            _jbody.AngularVelocity = value;
            _jbody.SetActivationState(true);
        }
    }

    /// <summary>Largest angular speed in radians per second (default 7); faster spins are clamped after each step.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngular;
        set => _maxAngular = MathF.Max(0f, value);
    }

    /// <summary>Fraction of linear velocity lost per step (0-1).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = Math.Clamp(value, 0f, 1f); if (_jbody != null) _jbody.Damping = (_linearDamping, _angularDamping); }
    }

    /// <summary>Fraction of angular velocity lost per step (0-1).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = Math.Clamp(value, 0f, 1f); if (_jbody != null) _jbody.Damping = (_linearDamping, _angularDamping); }
    }

    /// <summary>
    /// Continuous collision detection, so fast small bodies do not pass through thin floors (default on). It
    /// is only switched on for the steps in which an awake dynamic body could move or turn a good part of its
    /// own thickness, or drops onto what is below it; resting, rolling, sleeping and kinematic bodies do not
    /// pay for it.
    /// </summary>
    public bool ContinuousDetection
    {
        get => _ccd;
        set { _ccd = value; if (_jbody != null && !value) { _jbody.EnableCcd = false; _sweeping = false; } }
    }

    /// <summary>
    /// Farthest point of the body's shapes from its position, whichever way it is turned (0 without shapes or
    /// outside a world).
    /// </summary>
    public float Reach
    {
        get
        {
            if (_jbody == null) return 0f;
            if (_thinnest < 0f) Measure(_jbody);
            return _reach / PhysicsWorld.Scale;
        }
    }

    /// <summary>Size of the body's thinnest shape along its thinnest side (0 without shapes or outside a world).</summary>
    public float Thickness
    {
        get
        {
            if (_jbody == null) return 0f;
            if (_thinnest < 0f) Measure(_jbody);
            return _thinnest / PhysicsWorld.Scale;
        }
    }

    /// <summary>
    /// Fraction of its <see cref="Thickness"/> a body may move in one step without a sweep: no point of it then
    /// goes deeper than part-way into whatever it meets.
    /// </summary>
    public const float UnsweptTravel = TunnelFraction;

    /// <summary>True when the simulation sweeps this body during the coming step (fast for its size).</summary>
    internal bool SweptThisStep => _jbody is { EnableCcd: true };

    // Discrete contacts hold as long as no point of a body goes deeper than part-way into what it meets in one
    // step: a quarter of its own thinnest shape keeps every point well short of the middle of the thinner of
    // the two, so nothing passes through. A body dropping more than this small fraction lands swept instead:
    // the sweep stops it on the surface, unswept it lands sunk by the library's uncorrected penetration.
    const float TunnelFraction = 0.25f;
    const float LandingFraction = 0.02f;
    float _thinnest = -1f, _reach; // simulation units: thinnest shape, farthest point from the centre; negative while unknown

    /// <summary>When false the body's colliders touch nothing and enter no trigger.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            if (_jbody != null) { _jbody.ClearContactCache(); _jbody.SetActivationState(true); }
        }
    }

    /// <summary>True while the simulation has put the body to sleep.</summary>
    public bool IsSleeping => _jbody != null && !_jbody.IsActive;

    /// <summary>World position of the body as the simulation sees it.</summary>
    public Vector3 Position => _jbody != null ? (Vector3)_jbody.Position / PhysicsWorld.Scale : Transform.Position;

    /// <summary>World rotation of the body as the simulation sees it.</summary>
    public Quaternion Rotation => _jbody != null ? (Quaternion)_jbody.Orientation : Transform.Rotation;

    /// <summary>The colliders that make up this body.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => _jbody?.SetActivationState(true);

    /// <summary>Puts the body to sleep until something touches it.</summary>
    public void Sleep() => _jbody?.SetActivationState(false);

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next step (a dynamic body is placed there).</summary>
    public void MovePosition(Vector3 position) { _moveTarget = position; _hasMoveTarget = true; }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step.</summary>
    public void MoveRotation(Quaternion rotation) { _rotateTarget = Quaternion.Normalize(rotation); _hasRotateTarget = true; }

    /// <summary>Adds a force, acceleration, impulse or velocity change at the centre of mass. Ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingDv += force / _mass * FixedDt; break;
            case ForceMode.Acceleration: _pendingDv += force * FixedDt; break;
            case ForceMode.Impulse: AddVelocity(force / _mass); break;
            case ForceMode.VelocityChange: AddVelocity(force); break;
        }
    }

    /// <summary>Adds a torque (or angular impulse with <see cref="ForceMode.Impulse"/>) in world space.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_kinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingAngularDv += torque * FixedDt; break; // world inertia applied before the step
            case ForceMode.Impulse: ApplyAngularImpulse(torque); break;
            case ForceMode.Acceleration: AngularVelocity += torque * FixedDt; break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
    }

    /// <summary>An impulse at a world point: changes both the velocity and the spin.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (_kinematic) return;
        if (_jbody == null) { _velocity += impulse / _mass; return; }
        JVector j = impulse * PhysicsWorld.Scale, p = worldPoint * PhysicsWorld.Scale;
        _jbody.ApplyImpulse(j, p, true);
    }

    float FixedDt => GameLoop.Current?.Clock.FixedDeltaTime ?? 0.02f;

    void AddVelocity(Vector3 dv)
    {
        if (_jbody == null) { _velocity += dv; return; }
        _jbody.Velocity += (JVector)(dv * PhysicsWorld.Scale);
        _jbody.SetActivationState(true);
    }

    void ApplyAngularImpulse(Vector3 l)
    {
        if (_jbody == null || l.LengthSquared() < 1e-20f) return;
        l *= PhysicsWorld.Scale * PhysicsWorld.Scale; // inertia grows with the square of the size
        // a couple of equal and opposite impulses: no linear change, spin through the body's own world inertia
        var axis = Vector3.Normalize(l);
        var r = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var j = Vector3.Cross(axis, r) * (l.Length() * 0.5f); // 2 * (r x j) = l with |r| = 1
        var c = (Vector3)_jbody.Position;
        JVector jp = j, jn = -j, p1 = c + r, p2 = c - r;
        _jbody.ApplyImpulse(jp, p1, true);
        _jbody.ApplyImpulse(jn, p2, true);
    }

    Vector3 ClampAngular(Vector3 w)
    {
        float l2 = w.LengthSquared();
        return l2 > _maxAngular * _maxAngular && l2 > 0 ? w * (_maxAngular / MathF.Sqrt(l2)) : w;
    }

    // ---- lifecycle ----

    protected override void OnEnabled()
    {
        _world = GameLoop.Current?.Services.Find<PhysicsWorld>();
        if (_world == null) { Log.Warning($"RigidBody on '{Name}': no physics world in this loop"); return; }
        _world.AddBody(this);
    }

    protected override void OnDisabled()
    {
        // a body enabled again (a pooled item coming back) starts at rest
        _velocity = _angularVelocity = default;
        _pendingDv = _pendingAngularDv = default;
        _hasMoveTarget = _hasRotateTarget = false;
        _world?.RemoveBody(this);
    }

    // ---- called by the world ----

    internal void CreateBody(Jitter2.World world)
    {
        var b = world.CreateRigidBody();
        b.Tag = this;
        var t = Transform;
        b.Position = t.Position * PhysicsWorld.Scale;
        b.Orientation = t.Rotation;
        _seenVersion = t.Version;
        b.Damping = (_linearDamping, _angularDamping);
        b.AffectedByGravity = _gravity;
        b.EnableCcd = false; // switched on per step when fast enough
        _sweeping = false;
        _thinnest = -1f;
        _jbody = b;
        ApplyMotionType();
        if (!_kinematic)
        {
            b.Velocity = _velocity * PhysicsWorld.Scale;
            b.AngularVelocity = _angularVelocity;
        }
    }

    void ApplyMotionType()
    {
        var b = _jbody!;
        if (_kinematic)
        {
            b.MotionType = MotionType.Kinematic;
            b.EnableCcd = false;
            _sweeping = false;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            _pendingDv = _pendingAngularDv = default;
        }
        else
        {
            bool was = b.MotionType != MotionType.Dynamic;
            b.MotionType = MotionType.Dynamic;
            if (was) RefileShapes(b);
            UpdateMass();
        }
        b.SetActivationState(true);
    }

    // the broad phase keeps no pairs between bodies that are not dynamic (PhysicsWorld.KeepPair): a body that
    // turns dynamic takes its shapes out and puts them back, which finds its pairs again
    void RefileShapes(JBody b)
    {
        var shapes = b.Shapes;
        if (shapes.Count == 0) return;
        var scratch = _world!._refile;
        scratch.Clear();
        for (int i = 0; i < shapes.Count; i++) scratch.Add(shapes[i]);
        for (int i = 0; i < scratch.Count; i++) b.RemoveShape(scratch[i], MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < scratch.Count; i++) b.AddShape(scratch[i], MassInertiaUpdateMode.Preserve);
        scratch.Clear();
    }

    internal void UpdateMass()
    {
        _thinnest = -1f; // the shapes changed
        if (_jbody == null || _kinematic) return;
        _jbody.SetMassInertia(_mass);
    }

    /// <summary>Before the step: teleports, move targets and pending forces.</summary>
    /// <summary>Farthest a body may be from the origin (game units); beyond it a pose counts as broken.</summary>
    public const float MaxCoordinate = 10_000f;
    bool _reportedBadPose;

    internal void PreStep(float dt)
    {
        var b = _jbody!;
        var t = Transform;
        if (t.Version != _seenVersion)
        {
            var wp = t.Position;
            if (!float.IsFinite(wp.X) || !float.IsFinite(wp.Y) || !float.IsFinite(wp.Z) || wp.LengthSquared() > MaxCoordinate * MaxCoordinate)
            {
                // a broken pose would wreck the broad phase for every body; keep the last good one
                if (!_reportedBadPose)
                {
                    _reportedBadPose = true;
                    Log.Error($"RigidBody on '{SceneObject.Name}': transform moved to {wp}; kept at its last position");
                }
                _seenVersion = t.Version;
                return;
            }
            JVector jp = wp * PhysicsWorld.Scale;
            JQuaternion jq = t.Rotation;
            if (_kinematic && b.Orientation == jq) { if (b.Position != jp) Place(b, jp); }
            else
            {
                // each set re-files every shape in the broad phase: set only what changed
                if (b.Position != jp) b.Position = jp;
                if (b.Orientation != jq) b.Orientation = jq;
            }
            _seenVersion = t.Version;
            if (!_kinematic) b.SetActivationState(true);
            _world!.CheckColliderPoses(this);
        }
        else if (_colliders.Count > 0) _world!.CheckChildColliderPoses(this);

        _movedThisStep = false;
        if (_kinematic)
        {
            if (_hasMoveTarget || _hasRotateTarget)
            {
                _movedThisStep = true;
                var v = _hasMoveTarget ? (_moveTarget * PhysicsWorld.Scale - (Vector3)b.Position) / dt : Vector3.Zero;
                var w = Vector3.Zero;
                if (_hasRotateTarget)
                {
                    var q = (Quaternion)b.Orientation;
                    var d = _rotateTarget * Quaternion.Conjugate(q);
                    if (d.W < 0) d = -d;
                    float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
                    float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
                    if (s > 1e-6f) w = new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
                }
                b.Velocity = v;
                b.AngularVelocity = w;
                b.SetActivationState(true);
            }
        }
        else
        {
            if (_hasMoveTarget) { b.Position = _moveTarget * PhysicsWorld.Scale; _hasMoveTarget = false; b.SetActivationState(true); }
            if (_hasRotateTarget) { b.Orientation = _rotateTarget; _hasRotateTarget = false; b.SetActivationState(true); }
            if (_pendingDv != Vector3.Zero)
            {
                b.Velocity += (JVector)(_pendingDv * PhysicsWorld.Scale);
                _pendingDv = default;
                b.SetActivationState(true);
            }
            if (_pendingAngularDv != Vector3.Zero)
            {
                ApplyAngularImpulse(_pendingAngularDv);
                _pendingAngularDv = default;
            }
        }
        UpdateSweep(b, dt);
    }

    // A kinematic body moved to a new place without turning. Setting the position through the library takes
    // every shape of the body out of the broad phase and files it again at once, walking everything it
    // overlaps twice, on every move: the hole's rim and shaft move nearly every step over the level's items.
    // Written straight into the simulation's data, the shapes are refiled by the broad phase at the end of the
    // step, only once they leave the margin it keeps around them. The rest is as the library's move: contacts
    // are found again at the new place, and the body is awake.
    static void Place(JBody b, JVector position)
    {
        b.Data.Position = position;
        b.ClearContactCache();
        b.SetActivationState(true);
    }

    // continuous detection costs a sweep per step and pair: only for awake dynamic bodies that are fast for their size
    void UpdateSweep(JBody b, float dt)
    {
        // kinematic bodies (most of a level's) are never swept: the library's body is not even looked at
        if (_kinematic && !_sweeping) return;
        bool want = false;
        if (_ccd && !_kinematic && b.IsActive)
        {
            if (_thinnest < 0f) Measure(b);
            var v = (Vector3)b.Velocity;
            // the spin carries the farthest point of the shapes at most this far round the centre
            float travel = v.Length() * dt + ((Vector3)b.AngularVelocity).Length() * dt * _reach;
            want = _thinnest > 0f && (travel > TunnelFraction * _thinnest || -v.Y * dt > LandingFraction * _thinnest);
        }
        if (_sweeping != want) { b.EnableCcd = want; _sweeping = want; }
    }
    bool _sweeping; // what the library's body was last told

    void Measure(JBody b)
    {
        float thinnest = float.MaxValue, reach = 0f;
        var shapes = b.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            // shapes sit in body space: the box at the body's origin, unrotated
            shapes[i].CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            Vector3 min = box.Min, max = box.Max, size = max - min;
            thinnest = MathF.Min(thinnest, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
            reach = MathF.Max(reach, Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).Length());
        }
        _thinnest = thinnest == float.MaxValue ? 0f : thinnest;
        _reach = reach;
    }

    /// <summary>After the step: land move targets exactly, clamp spin, write the pose to the transform.</summary>
    internal void PostStep()
    {
        var b = _jbody!;
        if (_kinematic)
        {
            if (!_movedThisStep) return;
            if (_hasMoveTarget) Place(b, _moveTarget * PhysicsWorld.Scale);
            if (_hasRotateTarget) b.Orientation = _rotateTarget;
            _hasMoveTarget = _hasRotateTarget = false;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        else
        {
            if (!b.IsActive) return;
            var p = (Vector3)b.Position / PhysicsWorld.Scale;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || p.LengthSquared() > MaxCoordinate * MaxCoordinate)
            {
                // something fell out of the world: stop simulating it rather than let it drift for ever
                if (!_reportedBadPose)
                {
                    _reportedBadPose = true;
                    Log.Warning($"RigidBody on '{SceneObject.Name}' left the world at {p}; it was stopped");
                }
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                var last = Transform.Position;
                if (float.IsFinite(last.X) && float.IsFinite(last.Y) && float.IsFinite(last.Z)) b.Position = last * PhysicsWorld.Scale;
                IsKinematic = true;
                return;
            }
            var w = (Vector3)b.AngularVelocity;
            if (w.LengthSquared() > _maxAngular * _maxAngular) b.AngularVelocity = ClampAngular(w);
        }
        var t = Transform;
        t.SetPositionAndRotation((Vector3)b.Position / PhysicsWorld.Scale, b.Orientation);
        _seenVersion = t.Version;
        if (_colliders.Count > 1 || (_colliders.Count == 1 && _colliders[0].SceneObject != SceneObject))
            _world!.RecordChildColliderVersions(this);
    }

    internal void ForgetBody()
    {
        _jbody = null;
        _seenVersion = -1;
    }
}
