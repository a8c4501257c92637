using Sinkhole.Engine;

namespace Sinkhole.Game.Boss;

/// <summary>Sets the giant's "Idle" flag when its landing has played out, so it settles into idle.</summary>
public sealed class BossLandingState : StateBehaviour
{
    /// <inheritdoc />
    public override void OnStateExit(Animator animator, AnimatorState state) => animator.SetBool("Idle", true);
}
