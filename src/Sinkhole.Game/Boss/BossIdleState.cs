using Sinkhole.Engine;

namespace Sinkhole.Game.Boss;

/// <summary>Holds the giant's "Idle" flag true while its idle state plays.</summary>
public sealed class BossIdleState : StateBehaviour
{
    /// <inheritdoc />
    public override void OnStateEnter(Animator animator, AnimatorState state) => animator.SetBool("Idle", true);

    /// <inheritdoc />
    public override void OnStateExit(Animator animator, AnimatorState state) => animator.SetBool("Idle", false);
}
