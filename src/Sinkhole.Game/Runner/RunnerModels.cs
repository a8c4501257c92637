using System.Collections.Concurrent;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Runner;

/// <summary>
/// The runner course's figures and props, built from primitives: capsule stickmen with a small skeleton
/// (hips, spine, head, arms with a hand, legs), the weapon props they hold and the thrown items.
/// </summary>
public static class RunnerModels
{
    static readonly ConcurrentDictionary<(Shape, Vector3), Mesh> MeshCache = new();
    static readonly ConcurrentDictionary<Color4, Material> MaterialCache = new();

    /// <summary>A lit flat material of a colour (shared per colour).</summary>
    public static Material Mat(Color4 c)
    {
        return MaterialCache.GetOrAdd(c, static c => new Material("Runner", c));
    }

    /// <summary>A child object showing one primitive.</summary>
    public static MeshRenderer Part(Transform parent, string name, Shape shape, Vector3 size, Vector3 at, Color4 color, Vector3 euler = default, Material? material = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = euler;
        return o.AddComponent<MeshRenderer>().Set(MeshOf(shape, size), material ?? Mat(color));
    }

    static Mesh MeshOf(Shape shape, Vector3 size)
    {
        var key = (shape, size);
        if (MeshCache.TryGetValue(key, out var m)) return m;
        m = shape switch
        {
            Shape.Box => Meshes.Box(size),
            Shape.Sphere => Ellipsoid(size),
            Shape.Cylinder => Meshes.Cylinder(size.X * 0.5f, size.Y),
            Shape.Capsule => Meshes.Capsule(size.X * 0.5f, size.Y),
            Shape.Cone => Meshes.Cone(size.X * 0.5f, size.Y),
            _ => Meshes.Torus(size.X * 0.5f - size.Y * 0.5f, size.Y * 0.5f),
        };
        return MeshCache.GetOrAdd(key, m);
    }

    // spheres in recipes may be squashed; the mesh is a sphere of the largest diameter, the part scales it
    static Mesh Ellipsoid(Vector3 size) => Meshes.Sphere(MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f);

    /// <summary>Builds a weapon recipe under <paramref name="parent"/>, scaled so its largest side is <paramref name="largest"/>.</summary>
    public static SceneObject Recipe(Transform parent, string name, ModelRecipe recipe, float largest)
    {
        var root = new SceneObject(name, parent);
        float k = recipe.LargestDimension > 0 ? largest / recipe.LargestDimension : 1f;
        var centre = (recipe.BoundsMin + recipe.BoundsMax) * 0.5f;
        foreach (var p in recipe.Parts)
        {
            var r = Part(root.Transform, p.Shape.ToString(), p.Shape, p.Size * k, (p.Offset - centre) * k, p.Color, p.EulerDegrees);
            if (p.Shape == Shape.Sphere)
            {
                float d = MathF.Max(p.Size.X, MathF.Max(p.Size.Y, p.Size.Z));
                if (d > 0) r.Transform.LocalScale = p.Size / d;
            }
        }
        return root;
    }

    // ---- stickmen ----

    /// <summary>Bone names of the figures.</summary>
    public const string Hips = "Hips", Spine = "Spine", Head = "Head", ArmL = "ArmL", ArmR = "ArmR", LegL = "LegL", LegR = "LegR", HandR = "HandR";

    /// <summary>
    /// A capsule figure about 2.6 units tall standing at its origin, facing +z. Returns the figure root, the
    /// torso renderer and the right hand (where props go).
    /// </summary>
    public static (SceneObject root, MeshRenderer body, Transform hand) Figure(Transform parent, string name, Color4 color)
    {
        var root = new SceneObject(name, parent);
        var mat = new Material(name + "Body", color);
        var hips = Bone(root.Transform, Hips, new Vector3(0f, 1.15f, 0f));
        var spine = Bone(hips, Spine, Vector3.Zero);
        var body = Part(spine, "Torso", Shape.Capsule, new Vector3(0.62f, 1.05f, 0.5f), new Vector3(0f, 0.45f, 0f), color, material: mat);
        var head = Bone(spine, Head, new Vector3(0f, 1.05f, 0f));
        Part(head, "Skull", Shape.Sphere, new Vector3(0.62f, 0.62f, 0.62f), new Vector3(0f, 0.25f, 0f), color, material: mat);
        Transform hand = hips;
        foreach (var (bone, x) in new[] { (ArmL, -0.42f), (ArmR, 0.42f) })
        {
            var arm = Bone(spine, bone, new Vector3(x, 0.82f, 0f));
            Part(arm, "Arm", Shape.Capsule, new Vector3(0.24f, 0.9f, 0.24f), new Vector3(0f, -0.38f, 0f), color, material: mat);
            if (bone == ArmR) hand = Bone(arm, HandR, new Vector3(0f, -0.8f, 0.05f));
        }
        foreach (var (bone, x) in new[] { (LegL, -0.18f), (LegR, 0.18f) })
        {
            var leg = Bone(hips, bone, new Vector3(x, -0.05f, 0f));
            Part(leg, "Leg", Shape.Capsule, new Vector3(0.28f, 1.12f, 0.28f), new Vector3(0f, -0.52f, 0f), color, material: mat);
        }
        return (root, body, hand);
    }

    static Transform Bone(Transform parent, string name, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>The hand-held prop of a weapon type (its default look, about 0.6 units).</summary>
    public static SceneObject Prop(Transform hand, WeaponType type)
    {
        float size = type switch { WeaponType.Bullet or WeaponType.ShotgunShell => 0.45f, WeaponType.Nuke or WeaponType.JerryCan => 0.9f, _ => 0.65f };
        var prop = Recipe(hand, "Prop_" + type, WeaponModels.Get(type, ModelLook.Default), size);
        prop.Transform.LocalPosition = new Vector3(0f, -0.1f, 0.15f);
        prop.SetActive(false);
        return prop;
    }

    /// <summary>
    /// A thrown item of a type: first child the weapon in flight, second child its blast (hidden until it lands).
    /// </summary>
    public static SceneObject Thrown(Transform? parent, WeaponType type)
    {
        var root = new SceneObject("Thrown_" + type, parent);
        root.AddComponent<ThrownItem>();
        float size = type switch { WeaponType.Bullet => 0.5f, WeaponType.ShotgunShell => 0.6f, WeaponType.Nuke => 1.6f, WeaponType.JerryCan or WeaponType.C4 => 1.3f, _ => 1f };
        var flight = Recipe(root.Transform, "Flight", WeaponModels.Get(type, ModelLook.Default), size);
        flight.Transform.LocalEulerAngles = new Vector3(-30f, 0f, 0f);
        var blast = new SceneObject("Blast", root.Transform);
        var palette = WeaponModels.PaletteOf(type, ModelLook.Default);
        float radius = type == WeaponType.Nuke ? 3.5f : type is WeaponType.C4 or WeaponType.JerryCan ? 2.6f : 2f;
        Part(blast.Transform, "Fireball", Shape.Sphere, new Vector3(radius), new Vector3(0f, radius * 0.35f, 0f), Color4.Hex("#FFB13B"));
        Part(blast.Transform, "Core", Shape.Sphere, new Vector3(radius * 0.6f), new Vector3(0f, radius * 0.45f, 0f), Color4.Hex("#FFF176"));
        var fx = new SceneObject("Sparks", blast.Transform).AddComponent<ParticleEmitter>();
        ParticlePresets.Burst(fx, palette.Main, 24, 8f, 0.35f);
        blast.SetActive(false);
        return root;
    }

    /// <summary>An enemy: the red figure (its standing impostor), a collider on the enemy layer and a hidden break effect.</summary>
    public static EnemyStickman Enemy(Transform? parent, Vector3 localAt, float yaw)
    {
        var o = new SceneObject("EnemyStickman", parent);
        o.Transform.LocalPosition = localAt;
        o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        o.Layer = RunnerTables.EnemyLayer;
        var (fig, _, _) = Figure(o.Transform, "Impostor", RunnerTables.EnemyColor);
        // a fighting stance: arms up, facing the stickman
        fig.Transform.FindDeep(ArmL)!.LocalEulerAngles = new Vector3(-40f, 0f, -25f);
        fig.Transform.FindDeep(ArmR)!.LocalEulerAngles = new Vector3(-40f, 0f, 25f);
        var col = o.AddComponent<Sinkhole.Engine.BoxCollider>();
        col.Size = new Vector3(0.9f, 2.6f, 0.7f);
        col.Center = new Vector3(0f, 1.3f, 0f);
        var vfx = new SceneObject("BreakVfx", o.Transform);
        vfx.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        var burst = vfx.AddComponent<ParticleEmitter>();
        ParticlePresets.Burst(burst, RunnerTables.EnemyColor, 26, 7f, 0.35f);
        burst.GravityModifier = 1.5f;
        vfx.SetActive(false);
        var e = o.AddComponent<EnemyStickman>();
        e._impostor = fig;
        e.breakVfx = vfx.Transform;
        return e;
    }
}
