using Jitter2.Collision;

namespace Sinkhole.Engine;

/// <summary>
/// Decides which shape pairs may touch: the layer matrix, triggers (never touch, they only report) and
/// bodies with collisions switched off, bodies linked by a joint. Only reads during the step, so it is safe
/// from solver threads. /// </summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    readonly CollisionMatrix _matrix;
    readonly Dictionary<long, int> _jointed;
    public LayerFilter(CollisionMatrix matrix, Dictionary<long, int> jointedBodies) { _matrix = matrix; _jointed = jointedBodies; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = PhysicsWorld.OwnerOf(proxyA);
        var b = PhysicsWorld.OwnerOf(proxyB);
        if (a == null || b == null) return true;
        if (a._isTrigger || b._isTrigger) return false;
        if (a._body is { _detectCollisions: false } || b._body is { _detectCollisions: false }) return false;
        // bodies linked by a joint pass through each other (limbs of a ragdoll overlap at their joints)
        if (_jointed.Count > 0 && a._body != null && b._body != null && _jointed.ContainsKey(PhysicsWorld.PairKey(a._body.Id, b._body.Id)))
            return false;
        return _matrix.Collide(a._layer, b._layer);
    }
}
