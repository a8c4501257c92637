namespace Sinkhole.Engine;

/// <summary>One condition of a transition on an animator parameter.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);
