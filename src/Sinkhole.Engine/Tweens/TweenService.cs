using System.Numerics;

namespace Sinkhole.Engine;

/// <summary>Easing curves. <see cref="Default"/> is out-quad.</summary>
public enum Ease
{
    Default, Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InQuart, OutQuart, InOutQuart,
    InBack, OutBack, InOutBack, InBounce, OutBounce, InOutBounce,
}

/// <summary>How a looping tween repeats: from the start again, or back and forth.</summary>
public enum LoopKind { Restart, Yoyo }

/// <summary>Placeholder of a running tween handle (the contract others build on).</summary>
public sealed partial class Tween
{
    public bool IsActive => false;
    public Tween SetEase(Ease ease) => this;
    public Tween SetDelay(float seconds) => this;
    /// <summary>-1 loops forever.</summary>
    public Tween SetLoops(int loops, LoopKind kind = LoopKind.Restart) => this;
    public Tween SetSpeedBased(bool speedBased = true) => this;
    public Tween SetUnscaled(bool unscaled = true) => this;
    public Tween SetTarget(object target) => this;
    /// <summary>Starts from the given end value and goes to the current value.</summary>
    public Tween From() => this;
    public Tween OnUpdate(Action callback) => this;
    public Tween OnComplete(Action callback) => this;
    public void Kill(bool complete = false) { }
}

/// <summary>Placeholder of the tween service: the loop's contract only.</summary>
public sealed partial class TweenService
{
    readonly GameLoop _loop;
    internal TweenService(GameLoop loop) { _loop = loop; }

    /// <summary>Advances every running tween; called once per frame in the tween phase.</summary>
    internal void Tick(Clock clock) { }

    /// <summary>Kills (without completing) tweens whose target is this object, its transform or one of its components.</summary>
    public void KillOwnedBy(SceneObject obj) { }

    /// <summary>Kills tweens of this target (completing them when asked); returns how many.</summary>
    public int KillTarget(object target, bool complete = false) => 0;

    public Tween Float(Func<float> getter, Action<float> setter, float end, float duration) => new();
    public Tween Vector2(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => new();
    public Tween Vector3(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => new();
    public Tween Color(Func<Color4> getter, Action<Color4> setter, Color4 end, float duration) => new();
}
