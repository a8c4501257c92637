using System.Numerics;
using Sinkhole.Game.Content.Models;

namespace Sinkhole.Game.Levels;

/// <summary>A plain swallowable prop of a level layout.</summary>
/// <param name="Kind">Which prop.</param>
/// <param name="Position">Position on the play field (y is the height above the ground).</param>
/// <param name="RotY">Turn about the vertical axis, in degrees.</param>
/// <param name="Scale">Uniform scale of the prop's model.</param>
public readonly record struct PropPlacement(PropKind Kind, Vector3 Position, float RotY, float Scale);
