using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Boss;

/// <summary>
/// The eleven projectile pool items of the fight, one per weapon type: the weapon's model (enlarged so it
/// reads at the giant's distance) on a swaying child, a trail, an impact burst and a trigger collider.
/// </summary>
public static class ProjectileItems
{
    /// <summary>World size of the smallest and the largest projectile.</summary>
    const float SmallSize = 0.09f, LargeSize = 0.32f;

    /// <summary>Registers every item with the pool (a few prewarmed copies each).</summary>
    public static void Register(ObjectPool pool)
    {
        for (int i = 0; i < BossBattle.ProjectileNames.Length; i++)
        {
            var type = (WeaponType)i;
            pool.Register(BossBattle.ProjectileNames[i], parent => Build(type, parent), prewarm: i < 3 ? 10 : 3);
        }
    }

    /// <summary>Builds the projectile of a weapon type.</summary>
    public static SceneObject Build(WeaponType type, Transform? parent)
    {
        int t = (int)type;
        var root = new SceneObject("Projectile_" + type, parent) { Layer = GameLayers.Projectile };
        var sway = new SceneObject("Sway", root.Transform) { Layer = GameLayers.Projectile };
        var recipe = WeaponModels.Get(type, ModelLook.Default);
        float size = SmallSize + (LargeSize - SmallSize) * t / 10f;
        var model = RecipeMeshes.Build(recipe, sway.Transform, size / MathF.Max(0.001f, recipe.LargestDimension));
        model.Transform.LocalPosition = new Vector3(0, -recipe.Size.Y * 0.5f * model.Transform.LocalScale.Y, 0);

        var palette = WeaponModels.PaletteOf(type, ModelLook.Default);
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.StartColor = Color4.Lerp(palette.Main, Color4.White, 0.5f).WithAlpha(0.85f);
        trail.EndColor = trail.StartColor.WithAlpha(0f);
        trail.MinVertexDistance = 0.01f;

        var impact = new SceneObject("Impact", root.Transform);
        var fx = impact.AddComponent<ParticleEmitter>();
        bool big = t >= (int)WeaponType.Grenade;
        ParticlePresets.Burst(fx, big ? Color4.Hex("#FF9F1C") : Color4.Hex("#FFE066"), big ? 26 : 10, big ? 2.2f : 1.2f, big ? 0.09f : 0.04f);
        impact.SetActive(false);

        var col = root.AddComponent<SphereCollider>();
        col.Radius = size * 0.6f;
        col.IsTrigger = true;

        var wt = root.AddComponent<WeaponTrail>();
        wt.impactVFX = impact;
        wt.impactScale = big ? 1.6f : 1f;
        wt.trailWidth = size * 0.5f;
        // flat things spin edge-on, long guns turn their muzzle to the giant
        wt.initialRotationAngle = type is WeaponType.Shuriken or WeaponType.Landmine ? new Vector3(90, 0, 0) : new Vector3(-30, 0, 0);
        wt.finalRotationAngle = type is WeaponType.Shuriken ? new Vector3(90, 0, 720) : new Vector3(40, 0, type is WeaponType.Grenade or WeaponType.CherryBomb ? 360 : 0);
        wt.initialScale = new Vector3(0.6f);
        wt.finalScale = Vector3.One;
        var reset = root.AddComponent<ResetTrail>();
        reset._trails.Add(trail);
        return root;
    }
}
