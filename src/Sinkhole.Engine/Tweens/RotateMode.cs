namespace Sinkhole.Engine;

/// <summary>How a rotation tween travels from the current angles to the end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the two orientations (at most half a turn).</summary>
    Shortest,
    /// <summary>The end angles are taken literally: 720 on an axis spins two full turns from 0.</summary>
    FullTurns,
    /// <summary>The end angles are added to the current angles, full turns included (a wheel spin).</summary>
    Relative,
}
