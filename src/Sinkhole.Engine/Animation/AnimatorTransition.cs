namespace Sinkhole.Engine;

/// <summary>
/// A transition to <see cref="Target"/>: fires when all its conditions hold and, with an exit time, once the
/// source state has played that fraction of its clip; then cross-fades over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState target, float duration, float? exitTime)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        ExitTime = exitTime;
    }

    /// <summary>State the transition goes to.</summary>
    public AnimatorState Target { get; }
    /// <summary>Cross-fade seconds.</summary>
    public float Duration { get; set; }
    /// <summary>Fraction of the source state (1 = one full play) before the transition may fire; null: any time.</summary>
    public float? ExitTime { get; set; }
    /// <summary>All of these must hold.</summary>
    public List<AnimatorCondition> Conditions { get; } = new();
    /// <summary>For transitions from any state: may it restart the state that is already playing?</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Adds a condition; returns the transition for chaining.</summary>
    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Adds a trigger or true-bool condition.</summary>
    public AnimatorTransition When(string parameter) => When(parameter, ConditionMode.If);
}
