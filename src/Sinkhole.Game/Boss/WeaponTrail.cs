using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Game.Boss;

/// <summary>
/// A pooled projectile of the boss fight: arcs from the hole onto an aim point on the giant, turning and
/// growing on the way, swaying sideways, and bursts into its impact effect when it touches the giant.
/// </summary>
public sealed class WeaponTrail : Component
{
    /// <summary>Tag of the colliders that set off the impact.</summary>
    public const string EnemyTag = "EnemyGiant";

    /// <summary>Child effect shown at the impact.</summary>
    public SceneObject? impactVFX;
    /// <summary>Uniform scale of the impact effect.</summary>
    public float impactScale = 1f;
    /// <summary>Start width of every trail.</summary>
    public float trailWidth = 0.05f;
    /// <summary>Local angles at launch and at the end of the flight.</summary>
    public Vector3 initialRotationAngle, finalRotationAngle;
    /// <summary>Local scale at launch and at the end of the flight.</summary>
    public Vector3 initialScale = Vector3.One, finalScale = Vector3.One;

    readonly List<TrailRenderer> _trails = new();
    Transform? _sway;
    bool _impacted;

    /// <summary>Times a projectile of the current loop touched the giant (tests read it).</summary>
    public static int Impacts
    {
        get => GameLoop.Current?.Services.Find<ImpactCount>()?.Value ?? 0;
        private set { if (GameLoop.Current is { } loop) loop.Services.Ensure<ImpactCount>().Value = value; }
    }

    sealed class ImpactCount { public int Value; }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        SceneObject.CollectInChildren(_trails, includeInactive: true);
        if (Transform.ChildCount > 0) _sway = Transform.GetChild(0);
    }

    /// <inheritdoc />
    protected override void OnEnabled() => _impacted = false;

    /// <summary>Launches the projectile at <paramref name="target"/>.</summary>
    public void Shoot(Transform target, string enemyTag, int targetID)
    {
        var tw = Runtime.Tweens;
        foreach (var t in _trails) t.StartWidth = trailWidth;
        Transform.LocalEulerAngles = initialRotationAngle;
        Transform.LocalScale = initialScale;
        var rng = Runtime.Random;
        float r1 = rng.Range(-0.05f, 0.05f), r2 = rng.Range(-0.05f, 0.05f);
        float height = rng.Range(0.01f, 0.2f);
        float sway = rng.Range(-0.2f, 0.2f);
        // one tween update later, so the pool's placement is in before the flight reads it
        tw.Float(() => 0f, _ => { }, 0f, 0f).SetTarget(Transform).OnComplete(() =>
        {
            if (_impacted || !SceneObject.ActiveInHierarchy) return;
            Transform.LocalRotateTo(finalRotationAngle, 0.7f).SetEase(Ease.Linear);
            Transform.ScaleTo(finalScale, 0.7f).SetDelay(0.3f).SetEase(Ease.Linear);
            var end = target.Position + new Vector3(r1, r2, 0f);
            Transform.JumpTo(end, height, 1, 0.8f).SetEase(Ease.Linear).OnComplete(() =>
            {
                Transform.ScaleTo(0f, 0.5f).SetEase(Ease.Linear);
                Schedule(nameof(Despawn), 0.8f, Despawn);
            });
        });
        if (_sway != null)
        {
            var s = _sway;
            Runtime.Tweens.Float(() => s.LocalPosition.X, x => s.LocalPosition = new Vector3(x, s.LocalPosition.Y, s.LocalPosition.Z), sway, 0.35f)
                .SetDelay(0.1f).SetLoops(2, LoopKind.Yoyo).SetTarget(s);
        }
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(object other)
    {
        if (_impacted || other is not Collider c || c.SceneObject.Tag != EnemyTag) return;
        SpawnImpactVFX();
    }

    /// <summary>Swaps the projectile for its impact effect where it hit.</summary>
    public void SpawnImpactVFX()
    {
        _impacted = true;
        Impacts++;
        KillTweens();
        var fx = impactVFX;
        if (fx != null)
        {
            var pos = fx.Transform.Position;
            fx.Transform.SetParent(null, keepWorld: false);
            fx.Transform.Position = pos;
            fx.Transform.LocalScale = new Vector3(impactScale);
            fx.SetActive(true);
            Owner(fx).Schedule(nameof(Despawn), 1f, Despawn);
        }
        else Schedule(nameof(Despawn), 1f, Despawn);
        SceneObject.SetActive(false);
    }

    // the projectile is inactive after an impact, so its detached effect carries the despawn call
    ImpactClock Owner(SceneObject fx) => fx.GetComponent<ImpactClock>() ?? fx.AddComponent<ImpactClock>();

    /// <summary>Takes the impact effect back and returns the projectile to the pool.</summary>
    public void Despawn()
    {
        var fx = impactVFX;
        if (fx != null && !fx.IsDestroyed)
        {
            if (fx.Transform.Parent != Transform) fx.Transform.SetParent(Transform, keepWorld: false);
            fx.Transform.LocalPosition = Vector3.Zero;
            fx.Transform.ScaleTo(0f, 0.2f).SetEase(Ease.Linear).OnComplete(() => fx.SetActive(false));
        }
        Runtime.Pool.Return(SceneObject, 0.2f);
    }

    void KillTweens()
    {
        Runtime.Tweens.KillTarget(Transform);
        if (_sway != null) Runtime.Tweens.KillTarget(_sway);
        CancelScheduled(nameof(Despawn));
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        Runtime.Tweens.KillTarget(Transform);
        if (_sway != null) Runtime.Tweens.KillTarget(_sway);
    }
}
