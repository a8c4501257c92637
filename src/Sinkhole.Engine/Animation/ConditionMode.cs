namespace Sinkhole.Engine;

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set (the trigger is consumed when the transition fires).</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    /// <summary>A float is greater than the threshold.</summary>
    Greater,
    /// <summary>A float is less than the threshold.</summary>
    Less,
}
