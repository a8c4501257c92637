using System.Numerics;

namespace Sinkhole.Engine;

/// <summary>Local position and/or rotation of one bone; an unset part leaves the bone's own value.</summary>
public struct BonePose
{
    /// <summary>Local position, when the clip drives it.</summary>
    public Vector3? Position;
    /// <summary>Local rotation, when the clip drives it.</summary>
    public Quaternion? Rotation;
}
