using Jitter2.Collision;

namespace Sinkhole.Engine;

/// <summary>
/// Decides which shape pairs may touch: the layer matrix, triggers (never touch, they only report) and
/// bodies with collisions switched off. Reads plain fields only, so it is safe from solver threads.
/// </summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    readonly CollisionMatrix _matrix;
    public LayerFilter(CollisionMatrix matrix) { _matrix = matrix; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = PhysicsWorld.OwnerOf(proxyA);
        var b = PhysicsWorld.OwnerOf(proxyB);
        if (a == null || b == null) return true;
        if (a._isTrigger || b._isTrigger) return false;
        if (a._body is { _detectCollisions: false } || b._body is { _detectCollisions: false }) return false;
        return _matrix.Collide(a._layer, b._layer);
    }
}
