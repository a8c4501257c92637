using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Game.Boss;

/// <summary>What the fight needs to know about one giant model: its animator, bones, ragdoll, aim points and strike.</summary>
public sealed class BossReferences : Component
{
    /// <summary>The giant flinches ("Hit") when damaged.</summary>
    public bool canPlayHitAnim = true;
    /// <summary>The strike shakes the camera.</summary>
    public bool canShakeScreen;
    /// <summary>Shake together with the strike effect (else when the death camera starts moving).</summary>
    public bool shakeWithKillVFX;
    /// <summary>Flash the damage glow together with the strike effect (else when the death camera starts moving).</summary>
    public bool damageGlowWithKillVFX;
    /// <summary>Renderers tinted when the models run out.</summary>
    public List<MeshRenderer> _renderers = new();
    /// <summary>The model's animator.</summary>
    public Animator? _bossAnimator;
    /// <summary>Animation variant; also picks the walk goal.</summary>
    public int _animIndex;
    /// <summary>Wait <see cref="maskedIdleDelay"/> before setting "Idle".</summary>
    public bool canTriggerMaskedIdle;
    /// <summary>Seconds.</summary>
    public float maskedIdleDelay;
    /// <summary>Hand-held props, hidden when the giant strikes or dies.</summary>
    public List<SceneObject> props = new();
    /// <summary>Bones of the model.</summary>
    public List<Transform> _bones = new();
    /// <summary>Ragdoll bodies.</summary>
    public List<RigidBody> _bossRbs = new();
    /// <summary>Aim points on the model.</summary>
    public List<Transform> _bossTargets = new();
    /// <summary>Seconds from the spawn to the end of the landing.</summary>
    public float landingDelay = 1.5f;
    /// <summary>Seconds from the start of the strike to the strike effect.</summary>
    public float killDelay = 0.5f;
    /// <summary>Kept with the model; the fight does not read it.</summary>
    public bool stopAfterKill;
    /// <summary>Seconds after the strike before fading back to "Idle"; −1 keeps the strike pose.</summary>
    public float delayToIdle = -1f;
    /// <summary>Strike effect, may carry an audio source.</summary>
    public SceneObject? killFX;
    /// <summary>Local rotation of the model while it strikes (Euler degrees).</summary>
    public Vector3 rotationDuringAttack;
}
