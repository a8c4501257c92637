using System.Numerics;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Levels;

/// <summary>A weapon spawner of a level layout: which kind stands where, turned by <paramref name="RotY"/> degrees.</summary>
/// <param name="Type">The weapon kind to spawn.</param>
/// <param name="Position">Position on the play field (y is the height above the ground).</param>
/// <param name="RotY">Turn about the vertical axis, in degrees.</param>
public readonly record struct WeaponPlacement(WeaponType Type, Vector3 Position, float RotY);
