/*
 * Turns model recipes into scene objects the hole can swallow, and scatters a seeded field of them
 * over a grid. Build picks kinds and places and hands them to BuildWeapon and BuildProp; both get
 * renderers, body and collider from BuildModel, then add their own components on top. The finished
 * objects are found through the SuckableItem registry, which is where PracticeField sums their
 * scores. Materials are shared through a static cache, so changing one recolours every part that
 * uses it.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Game.Content.Models;

namespace Sinkhole.Game.Hole;

/// <summary>
/// Builds swallowable weapons and props from their model recipes, and a small practice field of them for a
/// scene in which no level was spawned.
/// </summary>
public static class SampleField
{
    static readonly ConcurrentDictionary<uint, Material> Materials = new();

    /// <summary>A weapon at rest: kinematic body, box collider, <see cref="Hole.Weapon"/> and <see cref="SuckableItem"/>.</summary>
    public static SceneObject BuildWeapon(Transform parent, WeaponType type, Vector3 position, float yaw = 0f)
    {
        var info = WeaponKinds.Get(type);
        var o = BuildModel(parent, WeaponModels.Get(type, ModelLook.Default), "Weapon_" + type, position, yaw);
        var w = o.AddComponent<Weapon>();
        w.level = info.level;
        w.CollectibleScore = info.CollectibleScore;
        w.killPower = info.killPower;
        w.collectibleCoinsValue = info.collectibleCoinsValue;
        w.minHoleSize = info.minHoleSize;
        w.minHoleSizeForMagnet = info.minHoleSizeForMagnet;
        w.powerTextName = info.powerTextName;
        // Cloned because the kind's array is shared: writing to one weapon's perks must not change
        // the kind's table.
        w.skinPowerPerk = (float[])info.skinPowerPerk.Clone();
        w.weaponTrailTemplate = info.weaponTrailTemplate;
        w.scaleDownOnFiring = info.scaleDownOnFiring;
        w.rb = o.GetComponent<RigidBody>();
        w.col = o.GetComponent<Collider>();
        // Added last: when created, the item looks up its weapon, body and colliders, and without
        // a body or collider it never enters the registry.
        o.AddComponent<SuckableItem>();
        return o;
    }

    /// <summary>A plain prop at rest (it gives no power).</summary>
    public static SceneObject BuildProp(Transform parent, PropKind kind, Vector3 position, float yaw = 0f)
    {
        // With no Weapon component the item's Weapon stays null, so PracticeField leaves props out
        // of the power total.
        var o = BuildModel(parent, PropModels.Get(kind), "Prop_" + kind, position, yaw);
        o.AddComponent<SuckableItem>();
        return o;
    }

    /// <summary>A model's parts under a new object with a kinematic body and a collider fitted to its bounds.</summary>
    public static SceneObject BuildModel(Transform parent, ModelRecipe recipe, string name, Vector3 position, float yaw)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        foreach (var part in recipe.Parts)
        {
            var p = new SceneObject(name + "_part", o.Transform);
            p.Transform.LocalPosition = part.Offset;
            p.Transform.LocalRotation = part.Rotation;
            var (mesh, scale) = MeshFor(part);
            p.Transform.LocalScale = scale;
            p.AddComponent<MeshRenderer>().Set(mesh, MaterialFor(part.Color));
        }
        var rb = o.AddComponent<RigidBody>();
        // Kinematic keeps the item at rest until SuckableItem.SetPhysicsEnabled clears the flag.
        rb.IsKinematic = true;
        var hint = recipe.Collider;
        if (hint.Shape == ColliderShape.Sphere)
        {
            var s = o.AddComponent<SphereCollider>();
            s.Center = hint.Center;
            s.Radius = hint.Radius;
        }
        else
        {
            var b = o.AddComponent<BoxCollider>();
            b.Center = hint.Center;
            // Raises each axis to at least 0.004, so a flat model still gets a box with volume:
            // (0.05, 0, 0.05) becomes (0.05, 0.004, 0.05).
            b.Size = Vector3.Max(hint.Size, new Vector3(0.004f));
        }
        return o;
    }

    /// <summary>
    /// Capsule and torus sizes are converted to mesh scale: a torus part of size (0.65, 0.15, 0.65)
    /// gets 0.5 on each axis. An unlisted shape is drawn as a box.
    /// </summary>
    static (Mesh, Vector3) MeshFor(ModelPart part) => part.Shape switch
    {
        Shape.Box => (Meshes.Box(), part.Size),
        Shape.Sphere => (Meshes.Sphere(), part.Size),
        Shape.Cylinder => (Meshes.Cylinder(), part.Size),
        Shape.Capsule => (Meshes.Capsule(), new Vector3(part.Size.X, part.Size.Y * 0.5f, part.Size.Z)),
        Shape.Cone => (Meshes.Cone(), part.Size),
        Shape.Torus => (Meshes.Torus(), new Vector3(part.Size.X / 1.3f, part.Size.Y / 0.3f, part.Size.Z / 1.3f)),
        _ => (Meshes.Box(), part.Size),
    };

    static Material MaterialFor(Color4 c)
    {
        // Packs channels in the range 0 to 1 into one byte each, truncating: (1, 0.5, 0, 1) gives
        // 0xFF7F00FF. Colours that truncate to the same bytes share whichever material was made
        // first.
        uint key = (uint)(c.R * 255) << 24 | (uint)(c.G * 255) << 16 | (uint)(c.B * 255) << 8 | (uint)(c.A * 255);
        return Materials.GetOrAdd(key, _ => new Material("Item", c));
    }

    /// <summary>
    /// A practice field around the origin: rings of small weapons near the start, bigger ones further out,
    /// props in between. Returns the number of weapons built.
    /// </summary>
    public static int Build(Transform parent, int seed = 3)
    {
        // All draws come from this one generator, so adding, removing or reordering a draw changes
        // the rest of the layout for the same seed.
        var rnd = new GameRandom(seed);
        int weapons = 0;
        var small = new[] { WeaponType.Bullet, WeaponType.ShotgunShell, WeaponType.Shuriken };
        var mid = new[] { WeaponType.Grenade, WeaponType.CherryBomb, WeaponType.Pistol, WeaponType.Landmine };
        var props = new[] { PropKind.Crate, PropKind.TrafficCone, PropKind.Tyre, PropKind.Rock, PropKind.Barrel, PropKind.Bush, PropKind.Sandbag };
        // clusters of small weapons on a grid
        for (int gx = -2; gx <= 2; gx++)
            for (int gz = -3; gz <= 4; gz++)
            {
                // The cell at the origin stays empty, leaving 39 of the 40 cells.
                if (gx == 0 && gz == 0) continue;
                var c = new Vector3(gx * 0.45f, 0f, gz * 0.45f);
                int n = 3 + rnd.Range(0, 3);
                for (int i = 0; i < n; i++)
                {
                    var off = new Vector3(rnd.Range(-0.09f, 0.09f), 0f, rnd.Range(-0.09f, 0.09f));
                    // Only the first weapon of an outer cell is a mid-size one: cell (2, 3) sums
                    // to 5 and gets one, cell (0, 4) sums to 4 and does not.
                    var type = (Math.Abs(gx) + Math.Abs(gz)) > 4 && i == 0 ? mid[rnd.Range(0, mid.Length)] : small[rnd.Range(0, small.Length)];
                    BuildWeapon(parent, type, c + off, rnd.Range(0f, 360f));
                    weapons++;
                }
                // The prop's offset lies beyond the 0.09 scatter of the weapons, which puts its
                // centre between clusters. Props are not counted in the result.
                if (rnd.Value < 0.45f)
                    BuildProp(parent, props[rnd.Range(0, props.Length)], c + new Vector3(0.2f, 0f, 0.17f), rnd.Range(0f, 360f));
            }
        return weapons;
    }
}
