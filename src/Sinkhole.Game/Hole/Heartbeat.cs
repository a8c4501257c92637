/*
 * Beats the object's scale between 1 and 1.1 in an endless 1.5-second cycle while enabled;
 * disabling ends it and leaves the scale at one.
 */
using Sinkhole.Engine;

namespace Sinkhole.Game.Hole;

/// <summary>A looping heartbeat pulse of its own scale (buttons and cues that want attention).</summary>
public sealed class Heartbeat : Component
{
    /// <summary>The running pulse.</summary>
    public Sequence? seq;

    protected override void OnEnabled()
    {
        var t = Transform;
        // The sixth step runs from 1 to 1, a 0.5 s rest between beats.
        seq = Runtime.Tweens.Sequence()
            .Append(t.ScaleTo(1f, 0.3f).SetEase(Ease.OutSine))
            .Append(t.ScaleTo(1.1f, 0.2f).SetEase(Ease.Linear))
            .Append(t.ScaleTo(1.05f, 0.1f).SetEase(Ease.Linear))
            .Append(t.ScaleTo(1.1f, 0.1f).SetEase(Ease.Linear))
            .Append(t.ScaleTo(1f, 0.3f).SetEase(Ease.OutSine))
            .Append(t.ScaleTo(1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopKind.Restart)
            .SetTarget(t);
    }

    protected override void OnDisabled()
    {
        // Looping with -1, the sequence never finishes by itself; killing precedes the scale reset
        // so no tween overwrites it.
        seq?.Kill();
        seq = null;
        Runtime.Tweens.KillTarget(Transform);
        Transform.LocalScale = System.Numerics.Vector3.One;
    }
}
