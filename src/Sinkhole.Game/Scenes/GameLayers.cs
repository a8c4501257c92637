using Sinkhole.Engine;

namespace Sinkhole.Game.Scenes;

/// <summary>The game's named layers. Set once at start-up; the collision matrix is set with them.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int UI = 5;
    /// <summary>Items switched to physics by the hole: they fall through the opening, not the ground.</summary>
    public const int SuckableItem = 6;
    public const int Ground = 7;
    /// <summary>Home-screen buttons whose taps must not start play.</summary>
    public const int UpgradeButton = 8;
    /// <summary>The hole's rim boxes and pit.</summary>
    public const int Hole = 9;
    public const int EnemyGiant = 10;
    public const int Player = 11;
    public const int Projectile = 12;

    public static void Register()
    {
        Layers.SetName(SuckableItem, "SuckableItem");
        Layers.SetName(Ground, "Ground");
        Layers.SetName(UpgradeButton, "UpgradeButton");
        Layers.SetName(Hole, "Hole");
        Layers.SetName(EnemyGiant, "EnemyGiant");
        Layers.SetName(Player, "Player");
        Layers.SetName(Projectile, "Projectile");
        var m = CollisionMatrix.Defaults;
        m.Ignore(SuckableItem, Ground);
    }
}
