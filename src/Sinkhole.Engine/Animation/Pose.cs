using System.Numerics;

namespace Sinkhole.Engine;

/// <summary>A pose a clip writes: local rotations and positions per named bone. Reused frame to frame.</summary>
public sealed class Pose
{
    internal readonly Dictionary<string, BonePose> Bones = new(StringComparer.Ordinal);

    /// <summary>Sets a bone's local rotation.</summary>
    public void SetRotation(string bone, Quaternion rotation)
    {
        Bones.TryGetValue(bone, out var b);
        b.Rotation = rotation;
        Bones[bone] = b;
    }

    /// <summary>Sets a bone's local rotation from Euler degrees (z, then x, then y).</summary>
    public void SetEuler(string bone, float x, float y, float z) => SetRotation(bone, EulerMath.FromEuler(x, y, z));

    /// <summary>Sets a bone's local position.</summary>
    public void SetPosition(string bone, Vector3 position)
    {
        Bones.TryGetValue(bone, out var b);
        b.Position = position;
        Bones[bone] = b;
    }

    /// <summary>The pose of a bone, if the clip wrote one.</summary>
    public bool TryGet(string bone, out BonePose pose) => Bones.TryGetValue(bone, out pose);

    /// <summary>Names of the bones written.</summary>
    public IEnumerable<string> BoneNames => Bones.Keys;

    /// <summary>Forgets every bone (before sampling again).</summary>
    public void Clear() => Bones.Clear();
}
