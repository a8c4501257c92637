namespace Sinkhole.Game.Content.Tables;

/// <summary>
/// The reward multiplier's bar: five segments from left to right with the hand's angle for each (the
/// hand hangs below the bar and leans towards the segment; +Z turns it to the left), and the four value
/// arrays, one entry per segment. The middle pays most, and the way back down pays like the way up.
/// </summary>
public static class MultiplierBar
{
    /// <summary>Hand angle (degrees about Z) pointing at each segment, left to right.</summary>
    public static readonly float[] WayPointAngles = { 38f, 21f, 0f, -21f, -38f };

    /// <summary>Multipliers while the hand moves up the bar (left to right).</summary>
    public static readonly float[] Clockwise = { 2f, 3f, 5f, 3f, 2f };
    /// <summary>Multipliers while the hand moves back down.</summary>
    public static readonly float[] CounterClockwise = { 2f, 3f, 5f, 3f, 2f };
    /// <summary>The super bar's multipliers on the way up.</summary>
    public static readonly float[] SuperClockwise = { 3f, 5f, 10f, 5f, 3f };
    /// <summary>The super bar's multipliers on the way back.</summary>
    public static readonly float[] SuperCounterClockwise = { 3f, 5f, 10f, 5f, 3f };

    /// <summary>Segment colours of the normal bar, left to right.</summary>
    public static readonly string[] SegmentColors = { "#3A86FF", "#3DCB5A", "#FF9F1C", "#3DCB5A", "#3A86FF" };
    /// <summary>Segment colours of the super bar.</summary>
    public static readonly string[] SuperSegmentColors = { "#8338EC", "#FF4D6D", "#FFD23F", "#FF4D6D", "#8338EC" };
}
