namespace Sinkhole.Engine;

/// <summary>Placeholder of the tween service: the loop's contract only.</summary>
public sealed partial class TweenService
{
    readonly GameLoop _loop;
    internal TweenService(GameLoop loop) { _loop = loop; }

    /// <summary>Advances every running tween; called once per frame in the tween phase.</summary>
    internal void Tick(Clock clock) { }

    /// <summary>Kills (without completing) tweens whose target is this object, its transform or one of its components.</summary>
    public void KillOwnedBy(SceneObject obj) { }

    /// <summary>Kills (without completing) tweens of this target.</summary>
    public int KillTarget(object target, bool complete = false) => 0;
}
