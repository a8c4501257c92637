namespace Sinkhole.Engine;

/// <summary>Direction of a resource event.</summary>
public enum ResourceFlow
{
    /// <summary>The player gained the currency.</summary>
    Source,
    /// <summary>The player spent the currency.</summary>
    Sink,
}
