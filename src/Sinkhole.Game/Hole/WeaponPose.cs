using System.Numerics;

namespace Sinkhole.Game.Hole;

/// <summary>A local position and rotation (Euler degrees) of a weapon's model, in world units.</summary>
/// <param name="Position">Local position of the model.</param>
/// <param name="EulerDegrees">Local rotation of the model, in degrees (x, y, z).</param>
public readonly record struct WeaponPose(Vector3 Position, Vector3 EulerDegrees);
