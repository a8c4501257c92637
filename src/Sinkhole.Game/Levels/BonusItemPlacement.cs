using System.Numerics;
using Sinkhole.Game.Content.Models;

namespace Sinkhole.Game.Levels;

/// <summary>A coin item of a bonus level: a weapon object flagged as a bonus item that pays coins when swallowed.</summary>
/// <param name="Kind">Which coin item.</param>
/// <param name="Position">Position on the play field (y is the height above the ground).</param>
/// <param name="RotY">Turn about the vertical axis, in degrees.</param>
/// <param name="BonusScore">Coins it pays (the weapon's <c>bonusScore</c>).</param>
public readonly record struct BonusItemPlacement(BonusItemKind Kind, Vector3 Position, float RotY, int BonusScore);
