/*
 * Runs an endless idle loop while the component is enabled: wait, play one random tilt or squash,
 * wait for it to finish, repeat. Enabling starts the routine, and disabling stops it and returns
 * the transform to unit scale and zero rotation.
 */
using System.Collections;
using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Game.Rewards;

/// <summary>The chest button's idle life: every few seconds a little shake or a squish, at random.</summary>
public sealed class TreasureChestAnimator : Component
{
    /// <summary>Seconds between two animations (each button draws ±0.5 s once so buttons drift apart).</summary>
    public float _delay = 1f;

    Sequence? _sequence;
    bool _animating;
    Routine? _loop;

    /// <summary>Whether an animation is playing.</summary>
    public bool IsAnimating => _animating;

    /// <inheritdoc />
    protected override void OnEnabled() => _loop = StartRoutine(Loop());

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        _sequence?.Kill();
        _sequence = null;
        StopRoutine(_loop);
        _loop = null;
        Runtime.Tweens.KillTarget(Transform);
        // Reset by hand, so the flag does not depend on a killed sequence's completion callback.
        _animating = false;
        Transform.LocalScale = Vector3.One;
        Transform.LocalEulerAngles = Vector3.Zero;
    }

    IEnumerator Loop()
    {
        // Drawn once per enabling: a _delay of 1 gives 0.5 to 1.5 s, and later changes to _delay
        // wait for the next enabling.
        float d = _delay + Runtime.Random.Range(-0.5f, 0.5f);
        while (true)
        {
            yield return Wait.Seconds(d);
            _sequence?.Kill();
            var t = Transform;
            var seq = Runtime.Tweens.Sequence().SetTarget(t);
            if (Runtime.Random.Range(1, 101) <= 50)
            {
                // Repeated angles hold the pose; six steps of 0.15 s last 0.9 s, like the squash's
                // three of 0.3 s.
                foreach (float z in new[] { -3f, 3f, 3f, -3f, 0f, 0f })
                    seq.Append(t.LocalRotateTo(new Vector3(0, 0, z), 0.15f).SetEase(Ease.OutSine));
            }
            else
            {
                seq.Append(t.ScaleTo(new Vector3(0.95f, 1.05f, 1f), 0.3f).SetEase(Ease.OutSine));
                seq.Append(t.ScaleTo(new Vector3(1.05f, 0.95f, 1f), 0.3f).SetEase(Ease.OutSine));
                seq.Append(t.ScaleTo(Vector3.One, 0.3f).SetEase(Ease.OutSine));
            }
            // Must be set before the wait below, which would otherwise pass at once.
            _animating = true;
            seq.OnComplete(() => _animating = false);
            _sequence = seq;
            yield return Wait.Until(() => !_animating);
        }
    }
}
