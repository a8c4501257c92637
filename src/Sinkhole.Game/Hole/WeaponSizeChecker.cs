using Sinkhole.Engine;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Hole;

/// <summary>
/// Greys out the weapon kinds too big for the hole: each kind's shared materials switch to their inactive
/// texture below the kind's hole size, so the whole kind changes look at once.
/// </summary>
public sealed class WeaponSizeChecker : Component
{
    /// <summary>One record per weapon kind.</summary>
    public List<WeaponRefs> _weaponRefs = new();

    /// <summary>Recolours every kind for a hole of size <paramref name="holeSize"/>; nothing on the tutorial level.</summary>
    public void CheckWeaponStatus(float holeSize)
    {
        if (GameManager.gm?.isLevel0 == true) return;
        foreach (var r in _weaponRefs)
        {
            bool fits = holeSize >= r.minHoleSizeRequired;
            foreach (var m in r.weaponMats) m.mat.MainTexture = fits ? m.activeTex : m.inactiveTex;
        }
    }

    // the materials outlive the scene: leave them in their normal look for the next one
    protected override void OnDestroyed()
    {
        foreach (var r in _weaponRefs)
            foreach (var m in r.weaponMats) m.mat.MainTexture = m.activeTex;
    }
}
