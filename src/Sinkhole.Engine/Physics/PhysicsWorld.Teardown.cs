namespace Sinkhole.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Number of times a whole scene's physics was cleared at once (tests look at it).</summary>
    internal int SceneClears { get; private set; }

    /// <summary>
    /// The scene is about to be destroyed. When everything in the simulation belongs to it, the world is
    /// cleared in one go: taking bodies out one at a time wakes their neighbours, refits the tree and
    /// recomputes masses of bodies that are going anyway. Anything that outlives the scene keeps the
    /// body-by-body path, so what stays is untouched.
    /// </summary>
    public void SceneUnloading(Scene scene)
    {
        if (_disposed || _bodies.Count + _statics.Count + _joints.Count == 0 || !AllBelongTo(scene)) return;

        foreach (var j in _joints) j.Forget();
        foreach (var rb in _bodies)
        {
            var jb = rb._jbody;
            if (jb != null)
            {
                jb.BeginCollide -= _onBeginCollide;
                jb.EndCollide -= _onEndCollide;
            }
            foreach (var c in rb._colliders) Forget(c);
            rb._colliders.Clear();
            rb.ForgetBody();
            rb._index = -1;
        }
        foreach (var c in _statics)
        {
            if (c._staticBody != null)
            {
                c._staticBody.BeginCollide -= _onBeginCollide;
                c._staticBody.EndCollide -= _onEndCollide;
            }
            Forget(c);
        }
        World.Clear();

        _bodies.Clear();
        _statics.Clear();
        _triggers.Clear();
        _byShapeId.Clear();
        _jointed.Clear();
        _rebuild.Clear();
        _refile.Clear();
        _recentEnds.Clear();
        _seenArbiters.Clear();
        SceneClears++;
    }

    static void Forget(Collider c)
    {
        c._body = null;
        c._staticBody = null;
        c._shape = null;
        c._attached = false;
    }

    bool AllBelongTo(Scene scene)
    {
        foreach (var rb in _bodies) if (!IsIn(rb.SceneObject, scene)) return false;
        foreach (var c in _statics) if (!IsIn(c.SceneObject, scene)) return false;
        foreach (var j in _joints) if (!IsIn(j.SceneObject, scene)) return false;
        return true;
    }

    static bool IsIn(SceneObject obj, Scene scene)
    {
        var root = obj.Transform.Root.SceneObject;
        return root._scene == scene && !root._persistent;
    }
}
