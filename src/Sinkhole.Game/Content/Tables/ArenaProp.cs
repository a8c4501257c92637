using System.Numerics;
using Sinkhole.Game.Content.Models;

namespace Sinkhole.Game.Content.Tables;

/// <summary>A prop of a theme's boss arena surroundings, in world units around the arena's centre.</summary>
/// <param name="Kind">Which prop recipe.</param>
/// <param name="Position">Where it stands.</param>
/// <param name="RotY">Turn about the vertical axis, in degrees.</param>
/// <param name="Scale">Uniform scale (arena props are scenery, far bigger than the play field's props).</param>
public readonly record struct ArenaProp(PropKind Kind, Vector3 Position, float RotY, float Scale);
