using Sinkhole.Game.Content.Models;

namespace Sinkhole.Game.Content.Tables;

/// <summary>The three weapon icon sets; the weapon shop's skin index 0, 1, 2 picks default, realistic, crazy.</summary>
public static class WeaponSpriteSets
{
    /// <summary>Toy-coloured icons (also the set of the "next weapon" display).</summary>
    public static readonly WeaponSpriteSet Default = new("SpriteSets/SpriteSet_Weapons_Default", ModelLook.Default);

    /// <summary>Metal and wood icons.</summary>
    public static readonly WeaponSpriteSet Realistic = new("SpriteSets/SpriteSet_Weapons_Realistic", ModelLook.Realistic);

    /// <summary>Neon icons.</summary>
    public static readonly WeaponSpriteSet Crazy = new("SpriteSets/SpriteSet_Weapons_Crazy", ModelLook.Crazy);

    /// <summary>All sets, index = skin index.</summary>
    public static readonly IReadOnlyList<WeaponSpriteSet> All = new[] { Default, Realistic, Crazy };

    /// <summary>The set of a skin index, or null for any other index (the icon is then left as it is).</summary>
    public static WeaponSpriteSet? ForSkinIndex(int index) => index >= 0 && index < All.Count ? All[index] : null;

    /// <summary>The set with this resource path, or null.</summary>
    public static WeaponSpriteSet? Find(string name) => All.FirstOrDefault(s => s.Name == name);
}
