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
    /// <summary>The hole's invisible mover: it touches nothing.</summary>
    public const int HoleMover = 13;
    /// <summary>Items switched to physics that the hole left behind: they stand on the ground again.</summary>
    public const int LooseItem = 14;

    public static void Register()
    {
        Layers.SetName(SuckableItem, "SuckableItem");
        Layers.SetName(Ground, "Ground");
        Layers.SetName(UpgradeButton, "UpgradeButton");
        Layers.SetName(Hole, "Hole");
        Layers.SetName(EnemyGiant, "EnemyGiant");
        Layers.SetName(Player, "Player");
        Layers.SetName(Projectile, "Projectile");
        Layers.SetName(HoleMover, "HoleMover");
        Layers.SetName(LooseItem, "LooseItem");
        var m = CollisionMatrix.Defaults;
        m.Ignore(SuckableItem, Ground);
        // the rim boxes and the pit's detector meet only the items switched to physics
        for (int layer = 0; layer < 32; layer++)
        {
            if (layer != SuckableItem) m.Ignore(Hole, layer);
            m.Ignore(HoleMover, layer);
        }
        // a world made before this call copied the matrix without these rules
        if (GameLoop.Current?.Services.Find<PhysicsWorld>() is { } world) world.Matrix.CopyFrom(m);
    }
}
