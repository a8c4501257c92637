namespace Sinkhole.Game.Hole;

/// <summary>One entry of the session controller's weapon templates: a kind and the resource path of its template.</summary>
/// <param name="type">The weapon kind.</param>
/// <param name="template">Resource path of the swallowable weapon's template ("Weapons/Grenade").</param>
public sealed record WeaponData(WeaponType type, string template);
