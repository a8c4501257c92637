namespace Sinkhole.Engine;

/// <summary>One item placed on a sequence's timeline: a tween or a callback, at a time in seconds.</summary>
internal struct SequenceEntry
{
    public double Position;
    public TweenState? Tween;
    public Action? Callback;
    /// <summary>The callback already ran in the current play.</summary>
    public bool Fired;
}
