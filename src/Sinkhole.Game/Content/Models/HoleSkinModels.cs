using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Hole;

namespace Sinkhole.Game.Content.Models;

/// <summary>
/// The hole skins' rim models, built from primitives in the hole's own space (the opening has radius 0.5,
/// the rim ring runs from 0.5 to 0.6 on the ground). Each skin registers a template "HoleSkins/" + its
/// name; the default skin wears no extra model (the hole's own white ring).
/// </summary>
public static class HoleSkinModels
{
    /// <summary>Scale of a model on the hole: the pieces stand out past the rim ring.</summary>
    public const float ModelScale = 1.35f;

    /// <summary>Resource folder of the skin models.</summary>
    public const string Folder = "HoleSkins/";

    // one mesh per shape and loop is plenty; they never change
    static Mesh? _segment, _thinRing, _flatRing;

    /// <summary>Registers every skin's template (once per store).</summary>
    public static void Register(ResourceStore store, IReadOnlyList<HoleSkin> skins)
    {
        foreach (var skin in skins)
        {
            if (store.HasTemplate(Folder + skin.Name)) continue;
            var s = skin;
            store.RegisterTemplate(Folder + s.Name, parent => Build(s, parent));
        }
    }

    /// <summary>
    /// The hole's skin slots, one per skin in shop order: a spawn point named after the skin under
    /// <paramref name="visuals"/>, the pit's lip in a faint shade of the skin, and the rim ring's colour.
    /// </summary>
    public static SkinData[] Slots(Transform visuals, IReadOnlyList<HoleSkin> skins, Material defaultLip)
    {
        var slots = new SkinData[skins.Count];
        for (int i = 0; i < skins.Count; i++)
        {
            var skin = skins[i];
            var spawn = new SceneObject(skin.Name, visuals);
            spawn.SetActive(false);
            slots[i] = new SkinData
            {
                spawnPoint = spawn.Transform,
                holeMat = i == 0 ? defaultLip : new Material("HoleLip" + skin.Name, Color4.Lerp(defaultLip.Color, skin.Rim, 0.18f)) { ReceiveShadows = false },
                rimMat = i == 0 ? null : new Material("HoleRim" + skin.Name, skin.Rim) { ReceiveShadows = false },
            };
        }
        return slots;
    }

    /// <summary>Builds <paramref name="skin"/>'s rim model under <paramref name="parent"/>.</summary>
    public static SceneObject Build(HoleSkin skin, Transform? parent)
    {
        var root = new SceneObject("Skin_" + skin.Name, parent);
        // a collar a little wider than the opening's ring, so the skin shows past the size-up ring drawn over it
        root.Transform.LocalScale = new Vector3(ModelScale);
        var detail = skin.Detail ?? skin.Accent;
        var rim = Mat(skin.Name + "Rim", skin.Rim);
        var accent = Mat(skin.Name + "Accent", skin.Accent);
        var third = Mat(skin.Name + "Detail", detail);
        var pieces = new List<Transform>();
        switch (skin.Shape)
        {
            case RimShape.Band:
                break;
            case RimShape.Flames:
                Around(root, 14, 0.565f, (i, a) =>
                {
                    var p = Part(root, "Flame", Meshes.Cone(), i % 2 == 0 ? rim : accent, new Vector3(0.075f, i % 2 == 0 ? 0.17f : 0.12f, 0.075f));
                    Place(p, a, 0.565f, 0.07f, tiltOut: 22f);
                    pieces.Add(p);
                });
                break;
            case RimShape.Waves:
                Around(root, 16, 0.56f, (i, a) =>
                {
                    var p = Part(root, "Wave", Meshes.Sphere(), i % 2 == 0 ? rim : accent, new Vector3(0.13f, 0.06f, 0.085f));
                    Place(p, a, 0.56f, 0.03f);
                    pieces.Add(p);
                });
                break;
            case RimShape.Leaves:
                Around(root, 12, 0.6f, (i, a) =>
                {
                    var p = Part(root, "Leaf", Meshes.Sphere(), i % 2 == 0 ? rim : accent, new Vector3(0.075f, 0.025f, 0.19f));
                    Place(p, a + 0.12f, 0.6f, 0.03f, tiltOut: -12f);
                    pieces.Add(p);
                });
                break;
            case RimShape.Stripes:
            {
                // the ring itself, cut into coloured segments laid just over the hole's ring
                var seg = LazyInitializer.EnsureInitialized(ref _segment, () => Segment(0.495f, 0.63f, 18));
                var colours = skin.Detail != null ? new[] { rim, accent, third } : new[] { rim, accent };
                const int count = 18;
                for (int i = 0; i < count; i++)
                {
                    var p = Part(root, "Stripe", seg, colours[i % colours.Length], Vector3.One);
                    p.LocalPosition = new Vector3(0, 0.026f, 0);
                    p.LocalEulerAngles = new Vector3(0, i * 360f / count, 0);
                    pieces.Add(p);
                }
                break;
            }
            case RimShape.Studs:
                Around(root, 12, 0.56f, (i, a) =>
                {
                    var p = Part(root, "Pebble", Meshes.Sphere(), i % 3 == 0 ? rim : accent, new Vector3(0.08f, 0.055f, 0.08f) * (i % 2 == 0 ? 1f : 0.8f));
                    Place(p, a, 0.56f, 0.035f);
                    pieces.Add(p);
                });
                break;
            case RimShape.Stars:
            {
                var ring = Part(root, "Orbit", LazyInitializer.EnsureInitialized(ref _thinRing, () => Meshes.Torus(0.5f, 0.02f, 48, 6)), accent, new Vector3(1.16f, 1f, 1.16f));
                ring.LocalPosition = new Vector3(0, 0.07f, 0);
                Around(root, 7, 0.58f, (i, a) =>
                {
                    var star = new SceneObject("Star", root.Transform).Transform;
                    Place(star, a, 0.58f, 0.07f);
                    var arm1 = Part(star.SceneObject, "Arm", Meshes.Box(), third, new Vector3(0.1f, 0.025f, 0.025f));
                    var arm2 = Part(star.SceneObject, "Arm", Meshes.Box(), third, new Vector3(0.025f, 0.025f, 0.1f));
                    arm1.LocalEulerAngles = new Vector3(0, 45, 0);
                    arm2.LocalEulerAngles = new Vector3(0, 45, 0);
                    pieces.Add(star);
                });
                break;
            }
            case RimShape.DoubleRing:
            {
                var mesh = LazyInitializer.EnsureInitialized(ref _flatRing, () => Meshes.Torus(0.5f, 0.03f, 48, 8));
                var inner = Part(root, "InnerGlow", mesh, rim, new Vector3(1.06f, 1f, 1.06f));
                inner.LocalPosition = new Vector3(0, 0.03f, 0);
                var outer = Part(root, "OuterGlow", mesh, accent, new Vector3(1.24f, 1f, 1.24f));
                outer.LocalPosition = new Vector3(0, 0.03f, 0);
                pieces.Add(inner);
                pieces.Add(outer);
                break;
            }
            case RimShape.Bubbles:
                Around(root, 15, 0.56f, (i, a) =>
                {
                    float size = 0.05f + 0.045f * ((i * 7) % 5) / 4f;
                    var p = Part(root, "Bubble", Meshes.Sphere(), i % 3 == 0 ? accent : rim, new Vector3(size));
                    Place(p, a, 0.55f + 0.03f * ((i * 3) % 3 - 1), 0.03f + size * 0.3f);
                    pieces.Add(p);
                });
                break;
            case RimShape.Crystals:
                Around(root, 11, 0.57f, (i, a) =>
                {
                    var p = Part(root, "Crystal", Meshes.Box(), i % 2 == 0 ? rim : accent, new Vector3(0.045f, i % 2 == 0 ? 0.2f : 0.13f, 0.045f));
                    Place(p, a, 0.57f, 0.08f, tiltOut: 24f, yaw: 45f);
                    pieces.Add(p);
                });
                break;
            case RimShape.Crown:
                Around(root, 9, 0.56f, (i, a) =>
                {
                    var p = Part(root, "Point", Meshes.Cone(), rim, new Vector3(0.1f, 0.19f, 0.1f));
                    Place(p, a, 0.56f, 0.09f);
                    var jewel = Part(root, "Jewel", Meshes.Sphere(), third, new Vector3(0.055f));
                    Place(jewel, a + MathF.PI / 9f, 0.58f, 0.035f);
                    pieces.Add(p);
                });
                break;
            case RimShape.Gear:
                Around(root, 12, 0.63f, (i, a) =>
                {
                    var p = Part(root, "Tooth", Meshes.Box(), rim, new Vector3(0.09f, 0.06f, 0.11f));
                    Place(p, a, 0.63f, 0.03f);
                    pieces.Add(p);
                });
                var band = Part(root, "Hub", LazyInitializer.EnsureInitialized(ref _flatRing, () => Meshes.Torus(0.5f, 0.03f, 48, 8)), accent, new Vector3(1.1f, 0.6f, 1.1f));
                band.LocalPosition = new Vector3(0, 0.03f, 0);
                break;
            case RimShape.Spikes:
                Around(root, 12, 0.62f, (i, a) =>
                {
                    var p = Part(root, "Spike", Meshes.Cone(), i % 2 == 0 ? rim : accent, new Vector3(0.08f, 0.2f, 0.08f));
                    Place(p, a, 0.64f, 0.035f, tiltOut: 90f);
                    pieces.Add(p);
                });
                break;
        }
        if (skin.Motion != SkinMotion.None)
        {
            var motion = root.AddComponent<HoleSkinMotion>();
            motion.motion = skin.Motion;
            motion.pieces = pieces;
            motion.materials = new[] { rim, accent, third };
        }
        return root;
    }

    static Material Mat(string name, Color4 c) => new(name, c) { ReceiveShadows = false };

    static Transform Part(SceneObject parent, string name, Mesh mesh, Material mat, Vector3 scale)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>().Set(mesh, mat).CastShadows = false;
        return o.Transform;
    }

    static void Around(SceneObject root, int count, float radius, Action<int, float> make)
    {
        for (int i = 0; i < count; i++) make(i, i * MathF.Tau / count);
    }

    // puts a piece on the circle at angle a, its local z pointing away from the opening (x along the ring);
    // "tiltOut" leans its top outwards, "yaw" turns it about its own axis first
    static void Place(Transform p, float a, float radius, float y, float tiltOut = 0f, float yaw = 0f)
    {
        p.LocalPosition = new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius);
        var look = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltOut * MathF.PI / 180f);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        p.LocalRotation = Quaternion.Normalize(look * tilt * spin);
    }

    /// <summary>One sector of a flat ring (a 1/<paramref name="count"/> turn) facing up.</summary>
    static Mesh Segment(float inner, float outer, int count) => Scenes.HoleSetup.FlatRing(inner, outer, MathF.Tau / count, 4, "SkinStripe");
}
