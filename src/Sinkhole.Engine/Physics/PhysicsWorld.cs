using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Engine;

/// <summary>
/// The physics of one game loop, on the rigid-body library. One simulation step per fixed step, then the
/// trigger and collision notifications.
/// </summary>
/// <remarks>
/// <para>Each fixed step: shape rebuilds and joints waiting for their bodies; static colliders and bodies take
/// teleports, move targets and forces; one simulation step; dynamic bodies write their pose to their
/// transforms (snapped, no interpolation) and joints check their break force; trigger overlaps are found
/// and compared with the last step; then enter, exit and collision-enter notifications go out, in that order.</para>
/// <para>Triggers: a pair is reported when one of the two colliders belongs to a body, the layers collide in
/// <see cref="Matrix"/> and the shapes truly overlap. Enter and exit arrive exactly once per overlap, to every
/// active component of the trigger's object and its body's object (with the other collider as argument) and
/// of the other collider's object and its body's object (with the trigger as argument). A collider that is
/// disabled or destroyed while inside produces an exit at the next step, to the side still alive. Sleeping
/// bodies stay inside. Handlers may disable, destroy, re-parent or switch bodies to kinematic: the changes
/// take effect at the next step.</para>
/// <para>Scale: the simulation runs at twice the game's size (see <see cref="Scale"/>); resting items still sink
/// into what they stand on by up to about 0.003 units.</para>
/// <para>Collision enter: when two shapes start touching, the components of each side receive a
/// <see cref="CollisionInfo"/> about the other. A contact that ends and comes back within 0.2 s (ten steps)
/// counts as the same collision.</para>
/// </remarks>
public sealed partial class PhysicsWorld : IEngineSystem
{
    internal readonly World World;
    readonly GameLoop _loop;
    readonly List<RigidBody> _bodies = new();
    readonly List<Collider> _statics = new();
    readonly List<Collider> _triggers = new();
    readonly List<Collider> _rebuild = new();
    readonly List<Collider> _pendingColliders = new();
    readonly List<Joint> _joints = new();
    readonly Dictionary<ulong, Collider> _byShapeId = new();
    readonly Dictionary<long, int> _jointed = new();
    readonly List<IDynamicTreeProxy> _hits = new();
    HashSet<long> _previous = new(), _current = new();
    readonly Dictionary<long, (Collider Trigger, Collider Other)> _pairs = new();
    readonly List<PendingNote> _notes = new();
    readonly List<(Collider Self, Collider Other, Vector3 RelativeVelocity)> _contacts = new();
    readonly HashSet<Arbiter> _seenArbiters = new();
    readonly List<Component> _receivers = new();
    readonly Action<Arbiter> _onBeginCollide;
    readonly Action<Arbiter> _onEndCollide;
    // contacts that ended lately, by collider pair: a contact that comes back within a few steps is the same
    // collision (the library drops and remakes a landing body's contact as it settles)
    readonly Dictionary<long, long> _recentEnds = new();
    readonly List<long> _expired = new();
    const int RestartSteps = 10;
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly BoxShape _queryBox = new(1f);
    readonly object _contactLock = new();
    bool _threaded; // contact callbacks may come from several threads only while a threaded step runs
    int _rayMask;
    bool _rayTriggers;
    bool _deterministic;
    bool _disposed;

    enum NoteKind : byte { Enter, Exit }

    readonly record struct PendingNote(NoteKind Kind, Collider Trigger, Collider Other);

    /// <summary>
    /// The simulation runs this many times larger than the game: the library leaves about 0.01 of its units of
    /// penetration uncorrected, which at the game's own size buries a 0.02-unit item by half and keeps it
    /// jittering, and small stacks topple; at twice the size they rest still. Game code never sees it.
    /// </summary>
    internal const float Scale = 2f;

    /// <summary>Runs after the fixed updates of each step; before the other systems of the fixed step.</summary>
    public int Order => 100;

    /// <summary>The layer collision matrix of this world, a copy of <see cref="CollisionMatrix.Defaults"/> at creation.</summary>
    public CollisionMatrix Matrix { get; } = new();

    /// <summary>Step on several threads (faster with many awake bodies; results stay reproducible in deterministic mode).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>When false the world does not step (bodies freeze, no notifications).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Number of steps taken.</summary>
    public long StepCount { get; private set; }

    /// <summary>Creates the world of <paramref name="loop"/>; the installer does this for every loop.</summary>
    public PhysicsWorld(GameLoop loop)
    {
        _loop = loop;
        World = new World();
        World.Gravity = new JVector(0, -9.81f * Scale, 0);
        // Two sweep passes: the first finds what a fast body hits, the second what the response sends it into.
        // The library's default of four: the last two passes cost about a third of the step on a full level.
        World.CcdIterations = 2;
        Matrix.CopyFrom(CollisionMatrix.Defaults);
        Matrix.Changed += OnMatrixChanged;
        World.BroadPhaseFilter = new LayerFilter(Matrix, _jointed);
        World.DynamicTree.Filter = KeepPair;
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _rayPre = RayPre;
    }

    /// <summary>World gravity in units per second squared (default 0, -9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => (Vector3)World.Gravity / Scale;
        set
        {
            World.Gravity = value * Scale;
            foreach (var b in _bodies) if (b._jbody != null && !b.IsKinematic) b._jbody.SetActivationState(true);
        }
    }

    /// <summary>Reproducible results: the same scene and inputs give the same positions on every run.</summary>
    public bool Deterministic
    {
        get => _deterministic;
        set { _deterministic = value; World.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular; }
    }

    /// <summary>Number of bodies in the simulation, the static colliders' own bodies included.</summary>
    public int BodyCount => _bodies.Count + _statics.Count;

    /// <summary>Number of trigger overlaps current after the last step.</summary>
    public int TriggerPairCount => _previous.Count;

    // ---- the step ----

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    /// <summary>One simulation step of <paramref name="dt"/> seconds with its notifications (the loop calls it).</summary>
    public void Step(float dt)
    {
        if (!Enabled || _disposed || dt <= 0) return;
        PreStep(dt);
        _threaded = MultiThreaded;
        World.Step(dt, _threaded);
        _threaded = false;
        StepCount++;
        PostStep(dt);
        FindTriggerPairs();
        Deliver();
    }

    void PreStep(float dt)
    {
        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            if (c._pendingAttach && c.IsActiveAndEnabled && c._world == this) Attach(c);
            c._pendingAttach = false;
        }
        _pendingColliders.Clear();
        for (int i = 0; i < _rebuild.Count; i++)
        {
            var c = _rebuild[i];
            if (c._shapeDirty && c._attached) Rebuild(c);
            c._shapeDirty = false;
        }
        _rebuild.Clear();

        for (int i = 0; i < _joints.Count; i++)
            if (!_joints[i]._built) _joints[i].TryBuild(World);

        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.Transform;
            if (t.Parent != c._seenParent) { Attach(c); i--; continue; } // may have moved under a body
            if (t.Version == c._seenVersion) continue;
            var sb = c._staticBody!;
            sb.Position = t.Position * Scale;
            sb.Orientation = t.Rotation;
            var scale = t.LossyScale;
            c._seenVersion = t.Version;
            if (c.BuiltDiffers(Vector3.Zero, Quaternion.Identity, scale)) Rebuild(c);
            else World.DynamicTree.Update(c._shape!);
            WakeTouching(sb);
        }

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PreStep(dt);
    }

    void PostStep(float dt)
    {
        // only awake bodies moved: on a level most bodies rest asleep (kinematic ones moved by a target were
        // woken before the step). A copy, as a body that left the world turns kinematic on the way.
        var post = _post;
        post.Clear();
        foreach (var jb in World.RigidBodies.Active)
            if (jb.Tag is RigidBody rb && rb._jbody == jb) post.Add(rb);
        for (int i = 0; i < post.Count; i++) post[i].PostStep();
        post.Clear();
        for (int i = 0; i < _joints.Count; i++) _joints[i].CheckBreak(dt);
    }

    // The broad phase lists every pair of overlapping boxes and looks at each of them every step; the library
    // makes contacts only where one side is dynamic, so the other pairs stay off the list. A level's resting
    // items are kinematic: hundreds of them side by side on the ground, and the hole's rim passing over them.
    // A body that turns dynamic files its shapes again (RigidBody.ApplyMotionType) to find its pairs.
    static bool KeepPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        return ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic;
    }

    // ---- bodies ----

    internal void AddBody(RigidBody rb)
    {
        if (_disposed || rb._jbody != null) return;
        rb.CreateBody(World);
        rb._jbody!.BeginCollide += _onBeginCollide;
        rb._jbody.EndCollide += _onEndCollide;
        rb._index = _bodies.Count;
        _bodies.Add(rb);
        ClaimColliders(rb, rb.SceneObject);
    }

    // colliders in the body's subtree down to the next active body now belong to it
    void ClaimColliders(RigidBody rb, SceneObject obj)
    {
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RigidBody other && other != rb && other.IsActiveAndEnabled && other._jbody != null) return;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.IsActiveAndEnabled && c._world == this && c._body != rb) Attach(c);
        var kids = obj.Transform._children;
        for (int i = 0; i < kids.Count; i++) ClaimColliders(rb, kids[i].SceneObject);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb._jbody == null) return;
        for (int i = 0; i < _joints.Count; i++) if (_joints[i].Uses(rb)) _joints[i].Forget();
        // a scratch list, not an array per removal: the hole removes a body with every item it swallows
        var owned = _owned;
        owned.Clear();
        owned.AddRange(rb._colliders);
        foreach (var c in owned) Detach(c);
        rb._jbody.BeginCollide -= _onBeginCollide;
        rb._jbody.EndCollide -= _onEndCollide;
        if (!_disposed) World.Remove(rb._jbody);
        rb.ForgetBody();
        int idx = rb._index;
        if (idx >= 0 && idx < _bodies.Count && _bodies[idx] == rb)
        {
            int last = _bodies.Count - 1;
            _bodies[idx] = _bodies[last];
            _bodies[idx]._index = idx;
            _bodies.RemoveAt(last);
        }
        rb._index = -1;
        // colliders that stay active fall back to a body above or become static
        foreach (var c in owned)
            if (c.IsActiveAndEnabled && c.SceneObject.ActiveInHierarchy) Attach(c);
        owned.Clear();
    }
    readonly List<Collider> _owned = new();
    readonly List<RigidBody> _post = new();
    internal readonly List<RigidBodyShape> _refile = new();

    // ---- colliders ----

    // joins at the next step (or at once when a body claims it), so a collider added just before its body
    // never gets a throwaway static body
    internal void AddCollider(Collider c)
    {
        if (_disposed || c._pendingAttach) return;
        c._pendingAttach = true;
        _pendingColliders.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        c._pendingAttach = false;
        Detach(c);
        _triggers.Remove(c);
    }

    internal static RigidBody? FindBodyFor(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.IsActiveAndEnabled && rb._jbody != null) return rb;
        }
        return null;
    }

    void Attach(Collider c)
    {
        Detach(c);
        c._pendingAttach = false;
        var t = c.Transform;
        var rb = FindBodyFor(c);
        c._seenParent = t.Parent;
        if (rb != null)
        {
            RelativePose(rb, c, out var offset, out var rotation);
            var shape = c.BuildShape(offset, rotation, t.LossyScale);
            c._body = rb;
            c._shape = shape;
            c._localKnown = false;
            rb._colliders.Add(c);
            rb._jbody!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.UpdateMass();
            rb._jbody.SetActivationState(true);
        }
        else
        {
            var sb = World.CreateRigidBody();
            sb.Tag = c;
            sb.MotionType = MotionType.Static;
            sb.Position = t.Position * Scale;
            sb.Orientation = t.Rotation;
            var shape = c.BuildShape(Vector3.Zero, Quaternion.Identity, t.LossyScale);
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            sb.BeginCollide += _onBeginCollide;
            sb.EndCollide += _onEndCollide;
            c._staticBody = sb;
            c._shape = shape;
            _statics.Add(c);
            WakeTouching(sb);
        }
        c._seenVersion = t.Version;
        c._attached = true;
        c._shapeDirty = false;
        _byShapeId[c._shape.ShapeId] = c;
        if (c._isTrigger && !_triggers.Contains(c)) _triggers.Add(c);
    }

    void Detach(Collider c)
    {
        if (!c._attached) return;
        if (c._shape != null) _byShapeId.Remove(c._shape.ShapeId);
        if (c._body != null)
        {
            var rb = c._body;
            rb._colliders.Remove(c);
            if (rb._jbody != null && c._shape != null && !_disposed)
            {
                WakeTouching(rb._jbody);
                rb._jbody.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
                if (rb._jbody.Shapes.Count > 0) rb.UpdateMass();
                rb._jbody.SetActivationState(true);
            }
        }
        else if (c._staticBody != null)
        {
            _statics.Remove(c);
            c._staticBody.BeginCollide -= _onBeginCollide;
            c._staticBody.EndCollide -= _onEndCollide;
            if (!_disposed)
            {
                WakeTouching(c._staticBody);
                World.Remove(c._staticBody);
            }
        }
        c._body = null;
        c._staticBody = null;
        c._shape = null;
        c._attached = false;
    }

    static void RelativePose(RigidBody rb, Collider c, out Vector3 offset, out Quaternion rotation)
    {
        if (c.SceneObject == rb.SceneObject) { offset = Vector3.Zero; rotation = Quaternion.Identity; return; }
        var bt = rb.Transform;
        var ct = c.Transform;
        var inv = Quaternion.Conjugate(bt.Rotation);
        offset = Vector3.Transform(ct.Position - bt.Position, inv);
        rotation = Quaternion.Normalize(inv * ct.Rotation);
    }

    void Rebuild(Collider c)
    {
        var host = c.HostBody;
        if (host == null || c._shape == null) return;
        var t = c.Transform;
        Vector3 offset = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        if (c._body != null) RelativePose(c._body, c, out offset, out rotation);
        var old = c._shape;
        _byShapeId.Remove(old.ShapeId);
        WakeTouching(host);
        host.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        var shape = c.BuildShape(offset, rotation, t.LossyScale);
        host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c._shape = shape;
        _byShapeId[shape.ShapeId] = c;
        c._seenVersion = t.Version;
        c._shapeDirty = false;
        if (c._body != null) { c._body.UpdateMass(); host.SetActivationState(true); }
    }

    internal void QueueShapeRebuild(Collider c) => _rebuild.Add(c);

    /// <summary>The body's own transform changed: any of its colliders may have a new scale or offset.</summary>
    internal void CheckColliderPoses(RigidBody rb)
    {
        var cs = rb._colliders;
        var bt = rb.Transform;
        var bodyScale = bt.LossyScale;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            var t = c.Transform;
            // the common case, a body moved or turned: its own and its direct children's shapes stay as built
            if (c.SceneObject == rb.SceneObject ? bodyScale == c._builtScale : KeptLocalPose(c, t, bt, bodyScale))
            {
                c._seenVersion = t.Version;
                continue;
            }
            CheckCollider(rb, c, force: true);
        }
    }

    static bool KeptLocalPose(Collider c, Transform t, Transform bodyTransform, Vector3 bodyScale)
        => c._localKnown && t.Parent == bodyTransform && t.Parent == c._seenParent && bodyScale == c._seenHostScale
           && t.LocalPosition == c._seenLocalPosition && t.LocalRotation == c._seenLocalRotation && t.LocalScale == c._seenLocalScale;

    /// <summary>Child colliders moved or resized relative to their body.</summary>
    internal void CheckChildColliderPoses(RigidBody rb)
    {
        var cs = rb._colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.SceneObject == rb.SceneObject) continue;
            CheckCollider(rb, c, force: false);
        }
    }

    void CheckCollider(RigidBody rb, Collider c, bool force)
    {
        var t = c.Transform;
        // a child collider moved to another parent may now belong to another body; the body's own colliders stay
        if (c.SceneObject != rb.SceneObject && t.Parent != c._seenParent) { ReattachLater(c); return; }
        if (!force && t.Version == c._seenVersion) return;
        RelativePose(rb, c, out var offset, out var rotation);
        var scale = t.LossyScale;
        c._seenVersion = t.Version;
        if (c.BuiltDiffers(offset, rotation, scale)) Rebuild(c);
        c._localKnown = t.Parent == rb.Transform;
        if (c._localKnown)
        {
            c._seenLocalPosition = t.LocalPosition;
            c._seenLocalRotation = t.LocalRotation;
            c._seenLocalScale = t.LocalScale;
            c._seenHostScale = rb.Transform.LossyScale;
        }
    }

    readonly List<Collider> _reattach = new();

    void ReattachLater(Collider c)
    {
        // re-parented: resolve its body again after the bodies' loop
        if (!_reattach.Contains(c)) _reattach.Add(c);
    }

    internal void RecordChildColliderVersions(RigidBody rb)
    {
        var cs = rb._colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            var t = cs[i].Transform;
            _ = t.LocalToWorld; // clears the cached flags so the next change bumps the version again
            cs[i]._seenVersion = t.Version;
        }
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (!c._attached) return;
        if (c._isTrigger) { if (!_triggers.Contains(c)) _triggers.Add(c); }
        else _triggers.Remove(c);
        Refilter(c.HostBody);
    }

    internal void OnLayerChanged(Collider c)
    {
        if (c._attached) Refilter(c.HostBody);
    }

    void OnMatrixChanged()
    {
        foreach (var b in _bodies) Refilter(b._jbody);
        foreach (var c in _statics) Refilter(c._staticBody);
    }

    // a filter change shows only once cached contacts are dropped and the bodies look again
    void Refilter(JBody? body)
    {
        if (body == null || _disposed) return;
        WakeTouching(body);
        body.ClearContactCache();
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
    }

    static void WakeTouching(JBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
        }
    }

    // ---- joints ----

    internal void AddJoint(Joint j) { if (!_joints.Contains(j)) _joints.Add(j); }

    /// <summary>A joint without collision between its bodies was built (true) or went away (false).</summary>
    internal void SetJointed(RigidBody a, RigidBody? b, bool linked)
    {
        if (b == null) return;
        long key = PairKey(a.Id, b.Id);
        _jointed.TryGetValue(key, out int n);
        n += linked ? 1 : -1;
        if (n > 0) _jointed[key] = n; else _jointed.Remove(key);
        Refilter(a._jbody);
        Refilter(b._jbody);
    }

    /// <summary>A body switched between kinematic and dynamic: its joints are built again at the next step.</summary>
    /// <remarks>Constraints made while both bodies were kinematic do not act once they turn dynamic.</remarks>
    internal void MotionTypeChanged(RigidBody rb)
    {
        for (int i = 0; i < _joints.Count; i++) if (_joints[i].Uses(rb)) _joints[i].Remove();
    }

    internal void RemoveJoint(Joint j)
    {
        j.Remove();
        _joints.Remove(j);
    }

    // ---- triggers and contacts ----

    internal static Collider? OwnerOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderBoxShape s => s.Owner,
        ColliderSphereShape s => s.Owner,
        ColliderCapsuleShape s => s.Owner,
        ColliderTransformedShape s => s.Owner,
        _ => null,
    };

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void FindTriggerPairs()
    {
        for (int k = 0; k < _reattach.Count; k++)
        {
            var c = _reattach[k];
            if (c.IsActiveAndEnabled && c._world == this) Attach(c);
        }
        _reattach.Clear();

        _current.Clear();
        var tree = World.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            if (!trig._attached || trig._shape == null) continue;
            if (trig._body is { _detectCollisions: false }) continue;
            var host = trig.HostBody!;
            JVector hp = host.Position;
            JQuaternion hq = host.Orientation;
            trig._shape.CalculateBoundingBox(hq, hp, out JBoundingBox box);
            _hits.Clear();
            var sink = new ProxySink(_hits);
            tree.Query(ref sink, box);
            RigidBodyShape ts = trig._shape;
            for (int h = 0; h < _hits.Count; h++)
            {
                var other = OwnerOf(_hits[h]);
                if (other == null || other == trig || !other._attached || other._shape == null) continue;
                if (other._body != null && other._body == trig._body) continue;
                if (other._body == null && trig._body == null) continue;
                if (other._body is { _detectCollisions: false }) continue;
                if (!Matrix.Collide(trig._layer, other._layer)) continue;
                long key = PairKey(trig.Id, other.Id);
                if (_current.Contains(key)) continue;
                var oh = other.HostBody!;
                JVector op = oh.Position;
                JQuaternion oq = oh.Orientation;
                RigidBodyShape os = other._shape;
                if (!NarrowPhase.Overlap(ts, os, hq, oq, hp, op)) continue;
                _current.Add(key);
                if (!_previous.Contains(key))
                {
                    _pairs[key] = (trig, other);
                    _notes.Add(new PendingNote(NoteKind.Enter, trig, other));
                }
            }
        }
        foreach (var key in _previous)
        {
            if (_current.Contains(key)) continue;
            if (_pairs.Remove(key, out var pair)) _notes.Add(new PendingNote(NoteKind.Exit, pair.Trigger, pair.Other));
        }
        (_previous, _current) = (_current, _previous);
    }

    void OnBeginCollide(Arbiter arbiter)
    {
        if (!_threaded) { BeginCollide(arbiter); return; }
        lock (_contactLock) BeginCollide(arbiter);
    }

    void OnEndCollide(Arbiter arbiter)
    {
        if (!_threaded) { EndCollide(arbiter); return; }
        lock (_contactLock) EndCollide(arbiter);
    }

    void BeginCollide(Arbiter arbiter)
    {
        if (!_seenArbiters.Add(arbiter)) return;
        var key = arbiter.Handle.Data.Key;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        if (!_byShapeId.TryGetValue(key.Key1, out var c1) || !_byShapeId.TryGetValue(key.Key2, out var c2)) return;
        if (c1.HostBody != b1) (c1, c2) = (c2, c1);
        if (_recentEnds.Remove(PairKey(c1.Id, c2.Id), out long ended) && StepCount - ended <= RestartSteps) return;
        Vector3 v1 = (Vector3)b1.Velocity / Scale, v2 = (Vector3)b2.Velocity / Scale;
        _contacts.Add((c1, c2, v2 - v1));
        _contacts.Add((c2, c1, v1 - v2));
    }

    void EndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (!_byShapeId.TryGetValue(key.Key1, out var c1) || !_byShapeId.TryGetValue(key.Key2, out var c2)) return;
        _recentEnds[PairKey(c1.Id, c2.Id)] = StepCount;
    }

    void Deliver()
    {
        _seenArbiters.Clear();
        if (StepCount % 50 == 0 && _recentEnds.Count > 0)
        {
            _expired.Clear();
            foreach (var (key, ended) in _recentEnds) if (StepCount - ended > RestartSteps) _expired.Add(key);
            foreach (var key in _expired) _recentEnds.Remove(key);
        }
        if (_notes.Count == 0 && _contacts.Count == 0) return;
        // handlers may change the world; nothing below iterates the world's own lists
        for (int i = 0; i < _notes.Count; i++)
        {
            var n = _notes[i];
            bool enter = n.Kind == NoteKind.Enter;
            SendSide(n.Trigger, n.Other, enter);
            SendSide(n.Other, n.Trigger, enter);
        }
        _notes.Clear();
        for (int i = 0; i < _contacts.Count; i++)
        {
            var (self, other, rel) = _contacts[i];
            if (self.SceneObject.IsDestroyed) continue;
            var bodyObj = self._body?.SceneObject ?? self.AttachedRigidBody?.SceneObject;
            if (bodyObj == self.SceneObject) bodyObj = null;
            // most contacts have nobody listening: no note is made for them
            if (!HasCollisionReceiver(self.SceneObject) && (bodyObj == null || !HasCollisionReceiver(bodyObj))) continue;
            var info = new CollisionInfo(other, rel);
            SendCollision(self.SceneObject, info);
            if (bodyObj != null) SendCollision(bodyObj, info);
        }
        _contacts.Clear();
    }

    // whether a component type handles collision notes, found once per type for this world
    readonly Dictionary<Type, bool> _handlesCollisions = new();

    bool HasCollisionReceiver(SceneObject obj)
    {
        if (obj.IsDestroyed) return false;
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var type = comps[i].GetType();
            if (!_handlesCollisions.TryGetValue(type, out bool handles))
            {
                var m = type.GetMethod("OnCollisionEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic,
                    null, new[] { typeof(object) }, null);
                handles = m != null && m.DeclaringType != typeof(Component);
                _handlesCollisions[type] = handles;
            }
            if (handles) return true;
        }
        return false;
    }

    void SendSide(Collider self, Collider argument, bool enter)
    {
        var obj = self.SceneObject;
        Send(obj, argument, enter);
        var bodyObj = self._body?.SceneObject;
        if (bodyObj != null && bodyObj != obj) Send(bodyObj, argument, enter);
    }

    void Send(SceneObject obj, Collider argument, bool enter)
    {
        if (obj.IsDestroyed) return;
        _receivers.Clear();
        _receivers.AddRange(obj._components);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) c.CallTriggerEnter(argument);
                else c.CallTriggerExit(argument);
            }
            catch (Exception ex) { GameLoop.ReportException(ex, c, enter ? "OnTriggerEnter" : "OnTriggerExit"); }
        }
        _receivers.Clear();
    }

    void SendCollision(SceneObject obj, CollisionInfo info)
    {
        if (obj.IsDestroyed) return;
        _receivers.Clear();
        _receivers.AddRange(obj._components);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.CallCollisionEnter(info); }
            catch (Exception ex) { GameLoop.ReportException(ex, c, "OnCollisionEnter"); }
        }
        _receivers.Clear();
    }

    // ---- queries ----

    /// <summary>First collider along a ray within <paramref name="maxDistance"/> whose layer is in <paramref name="layerMask"/>.</summary>
    /// <param name="origin">Start of the ray in world space.</param>
    /// <param name="direction">Direction of the ray; need not be normalised.</param>
    /// <param name="hit">The hit, when there is one.</param>
    /// <param name="maxDistance">Longest distance to look.</param>
    /// <param name="layerMask">Layers to consider (bit per layer; -1 for all).</param>
    /// <param name="hitTriggers">Whether trigger colliders count as hits.</param>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = -1, bool hitTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0)) return false;
        var dir = direction / len;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        JVector from = origin * Scale;
        if (float.IsPositiveInfinity(maxDistance))
            found = World.DynamicTree.RayCast(from, dir, _rayPre, null, out proxy, out normal, out lambda);
        else
            found = World.DynamicTree.RayCast(from, dir, maxDistance * Scale, _rayPre, null, out proxy, out normal, out lambda);
        lambda /= Scale;
        if (!found || proxy == null) return false;
        var c = OwnerOf(proxy);
        if (c == null) return false;
        hit = new RaycastHit { Collider = c, Point = origin + dir * lambda, Normal = normal, Distance = lambda };
        return true;
    }

    bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = OwnerOf(proxy);
        if (c == null || !c._attached) return false;
        if (c._isTrigger && !_rayTriggers) return false;
        return (_rayMask & (1 << c._layer)) != 0;
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every collider overlapping a box of <paramref name="halfExtents"/> at
    /// <paramref name="center"/> turned by <paramref name="rotation"/>, on the layers of <paramref name="layerMask"/>.
    /// Returns the number added. Shapes as of the last step.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        int layerMask = -1, bool hitTriggers = true)
    {
        var size = Vector3.Max(Vector3.Abs(halfExtents) * (2f * Scale), new Vector3(Collider.MinExtent));
        _queryBox.Size = size;
        JQuaternion q = Quaternion.Normalize(rotation);
        JVector p = center * Scale;
        _queryBox.CalculateBoundingBox(q, p, out JBoundingBox box);
        _hits.Clear();
        var sink = new ProxySink(_hits);
        World.DynamicTree.Query(ref sink, box);
        int added = 0;
        RigidBodyShape qs = _queryBox;
        for (int i = 0; i < _hits.Count; i++)
        {
            var c = OwnerOf(_hits[i]);
            if (c == null || !c._attached || c._shape == null) continue;
            if (c._isTrigger && !hitTriggers) continue;
            if ((layerMask & (1 << c._layer)) == 0) continue;
            if (results.Contains(c)) continue;
            var host = c.HostBody!;
            JVector hp = host.Position;
            JQuaternion hq = host.Orientation;
            RigidBodyShape cs = c._shape;
            if (!NarrowPhase.Overlap(qs, cs, q, hq, p, hp)) continue;
            results.Add(c);
            added++;
        }
        _hits.Clear();
        return added;
    }

    // ---- lifecycle of the system ----

    /// <summary>Drops what an unloaded scene left: overlaps and notifications of destroyed colliders.</summary>
    public void SceneUnloaded(Scene scene)
    {
        _current.Clear();
        foreach (var key in _previous)
        {
            var (a, b) = _pairs[key];
            if (a.IsDestroyed || b.IsDestroyed || !a._attached || !b._attached) { _pairs.Remove(key); continue; }
            _current.Add(key);
        }
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _notes.Clear();
        _contacts.Clear();
        _joints.RemoveAll(static j => j.IsDestroyed);
        for (int i = _bodies.Count - 1; i >= 0; i--)
            if (_bodies[i].IsDestroyed) RemoveBody(_bodies[i]);
        for (int i = _statics.Count - 1; i >= 0; i--)
            if (_statics[i].IsDestroyed) RemoveCollider(_statics[i]);
    }

    /// <summary>Frees the simulation's memory when the loop ends.</summary>
    public void Shutdown()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var b in _bodies) b.ForgetBody();
        foreach (var c in _statics) { c._staticBody = null; c._attached = false; c._shape = null; }
        _bodies.Clear();
        _statics.Clear();
        _triggers.Clear();
        World.Dispose();
    }
}
