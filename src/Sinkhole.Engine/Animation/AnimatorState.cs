namespace Sinkhole.Engine;

/// <summary>A state of an animator: an optional clip, a speed, behaviours and outgoing transitions.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip) { Name = name; Clip = clip; }

    /// <summary>State name (cross-fades and plays address states by it).</summary>
    public string Name { get; }
    /// <summary>The clip that poses the skeleton in this state; null poses nothing.</summary>
    public AnimationClip? Clip { get; set; }
    /// <summary>Playback speed multiplier of the clip.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Transitions out of this state, tried in order.</summary>
    public List<AnimatorTransition> Transitions { get; } = new();
    /// <summary>Behaviours told about enter, update and exit.</summary>
    public List<StateBehaviour> Behaviours { get; } = new();

    /// <summary>Seconds of one play (the clip's length, or 1 without a clip).</summary>
    public float Length => Clip?.Length ?? 1f;

    /// <summary>Adds a transition to <paramref name="target"/>.</summary>
    public AnimatorTransition AddTransition(AnimatorState target, float duration = 0.25f, float? exitTime = null)
    {
        var t = new AnimatorTransition(target, duration, exitTime);
        Transitions.Add(t);
        return t;
    }

    /// <summary>Attaches a behaviour; returns it.</summary>
    public T AddBehaviour<T>(T behaviour) where T : StateBehaviour
    {
        Behaviours.Add(behaviour);
        return behaviour;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
