namespace Sinkhole.Engine;

/// <summary>Game code attached to an animator state; told when the state is entered, played and left.</summary>
public abstract class StateBehaviour
{
    /// <summary>The state became the target of a transition (or was played directly).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorState state) { }
    /// <summary>Each evaluated frame while the state plays (also while it fades in or out).</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorState state) { }
    /// <summary>The state stopped playing (at the end of the cross-fade away from it).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorState state) { }
}
