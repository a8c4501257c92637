namespace Sinkhole.Game.Content.Models;

/// <summary>Which simple collider suits a model: fitted to the recipe's bounds.</summary>
public enum ColliderShape
{
    Box,
    Sphere,
}
