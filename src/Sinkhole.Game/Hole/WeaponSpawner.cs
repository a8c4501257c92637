using Sinkhole.Engine;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;

namespace Sinkhole.Game.Hole;

/// <summary>
/// A marker in a level layout: when created it spawns the weapon template of its kind next to it (under the
/// same parent, at its position and rotation), shrunk by the kind's factor in the new-item-sizes progression.
/// </summary>
public sealed class WeaponSpawner : Component
{
    /// <summary>The kind to spawn.</summary>
    public WeaponType type;

    /// <summary>The weapon it spawned, or null when the kind has no template.</summary>
    public SceneObject? Spawned { get; private set; }

    /// <summary>Scale factor of a kind in the new-item-sizes progression.</summary>
    public static float NewItemsSizeFactor(WeaponType type) => WeaponKinds.Get(type).NewItemsSizeFactor;

    protected override void OnCreated()
    {
        string? template = GameManager.gm?.FetchWeaponByType(type);
        if (template == null)
        {
            Log.Error($"Weapon spawner '{Name}': no weapon template for {type}");
            return;
        }
        var spawned = Runtime.Resources.Instantiate(template, Transform.Parent);
        if (spawned == null) return;
        spawned.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        if (ABTest.instance?.newItemsSizesProgression == true)
            spawned.Transform.LocalScale *= NewItemsSizeFactor(type);
        Spawned = spawned;
    }
}
