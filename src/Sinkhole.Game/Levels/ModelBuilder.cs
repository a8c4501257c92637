using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Levels;

/// <summary>
/// Turns the content's model recipes into scene objects and registers them as templates by resource path:
/// "Weapons/&lt;Kind&gt;" (a swallowable weapon carrying all three looks as skins), "Weapons/&lt;Kind&gt;/&lt;Look&gt;"
/// (the bare model of one look), "Props/&lt;Prop&gt;" and "BonusItems/&lt;Item&gt;". It also renders the three
/// weapon icon sprite sets ("SpriteSets/SpriteSet_Weapons_…").
/// </summary>
/// <remarks>
/// One builder per loop (<see cref="For"/>). Materials are shared per recipe and colour, so recolouring one
/// material changes every weapon of that kind and look at once (what the size checker relies on).
/// </remarks>
public sealed class ModelBuilder
{
    /// <summary>Prefix of the weapon icon sprite sets.</summary>
    public const string SpriteSetPrefix = "SpriteSets/SpriteSet_Weapons_";

    /// <summary>Pixel size of a rendered weapon icon.</summary>
    public const int IconSize = 128;

    readonly Dictionary<(string Recipe, Color4 Color), Material> _materials = new();
    readonly List<Material>[] _weaponMaterials = Enumerable.Range(0, WeaponKinds.All.Count).Select(_ => new List<Material>()).ToArray();
    readonly Dictionary<(Shape, Vector3), Mesh> _meshes = new();
    readonly Dictionary<string, SpriteSet> _spriteSets = new(StringComparer.Ordinal);

    /// <summary>The plain white texture every weapon material shows while its kind fits the hole.</summary>
    public Texture ActiveTexture { get; } = Texture.Solid(Color4.White);

    /// <summary>Dim grey stripes a weapon material shows while its kind is too big for the hole.</summary>
    public Texture InactiveTexture { get; } = Stripes();

    /// <summary>The builder of <paramref name="loop"/>, created and registered with its resources on first use.</summary>
    public static ModelBuilder For(GameLoop loop)
    {
        var b = loop.Services.Find<ModelBuilder>();
        if (b != null) return b;
        b = new ModelBuilder();
        loop.Services.Set(b);
        b.Register(loop.Services.Get<ResourceStore>());
        return b;
    }

    /// <summary>Template path of the swallowable weapon of a kind, e.g. "Weapons/Grenade".</summary>
    public static string WeaponTemplatePath(WeaponType type) => $"Weapons/{type}";

    /// <summary>Object name every spawned weapon of a kind gets (same-named weapons share one registry list).</summary>
    public static string WeaponObjectName(WeaponType type) => $"Weapon_{type}";

    /// <summary>Every shared material of a kind, over its three looks.</summary>
    public IReadOnlyList<Material> MaterialsOf(WeaponType type)
    {
        // the lists fill as materials are first made; make them all now so callers see every look
        foreach (ModelLook look in Enum.GetValues<ModelLook>())
            foreach (var part in WeaponModels.Get(type, look).Parts)
                WeaponMaterial(type, WeaponModels.Get(type, look), part.Color);
        return _weaponMaterials[(int)type];
    }

    void Register(ResourceStore store)
    {
        foreach (WeaponType type in Enum.GetValues<WeaponType>())
        {
            var t = type;
            store.RegisterTemplate(WeaponTemplatePath(t), parent => BuildWeapon(t, parent));
            foreach (ModelLook look in Enum.GetValues<ModelLook>())
            {
                var l = look;
                store.RegisterTemplate(WeaponModels.TemplateName(t, l), parent => BuildVisual(WeaponModels.Get(t, l), parent, l.ToString(), t));
            }
        }
        foreach (PropKind kind in Enum.GetValues<PropKind>())
        {
            var k = kind;
            store.RegisterTemplate(PropModels.TemplateName(k), parent => BuildProp(k, parent));
        }
        foreach (BonusItemKind kind in Enum.GetValues<BonusItemKind>())
        {
            var k = kind;
            store.RegisterTemplate(BonusItemModels.TemplateName(k), parent => BuildBonusItem(k, parent));
        }
        store.RegisterLoader<SpriteSet>(SpriteSetPrefix, WeaponSpriteSet);
    }

    /// <summary>
    /// A swallowable weapon of one kind: kinematic body at rest on the Default layer, a collider fitted to its
    /// largest look, <see cref="SuckableItem"/>, and a <see cref="Weapon"/> with the kind's values; the three
    /// looks hang under "Model" as its skins (the default one shown).
    /// </summary>
    public SceneObject BuildWeapon(WeaponType type, Transform? parent)
    {
        var info = WeaponKinds.Get(type);
        var root = new SceneObject(WeaponObjectName(type), parent) { Layer = GameLayers.Default, Tag = "Weapon" };
        root.SetActive(false); // components are created once everything is wired
        var model = new SceneObject("Model", root.Transform);
        var skins = new List<SceneObject>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (ModelLook look in Enum.GetValues<ModelLook>())
        {
            var recipe = WeaponModels.Get(type, look);
            var skin = new SceneObject(look.ToString(), model.Transform);
            skin.SetActive(look == ModelLook.Default);
            var lazy = skin.AddComponent<LazyModel>();
            lazy.recipe = recipe;
            lazy.kind = type;
            lazy.builder = this;
            skins.Add(skin);
            min = Vector3.Min(min, recipe.BoundsMin);
            max = Vector3.Max(max, recipe.BoundsMax);
        }
        var battle = new SceneObject("BattleTransform", root.Transform);
        battle.Transform.LocalPosition = info.battleTransform.Position;
        battle.Transform.LocalEulerAngles = info.battleTransform.EulerDegrees;
        var aim = new SceneObject("AiTarget", root.Transform);
        aim.Transform.LocalPosition = info.aiTarget;

        AddBody(root, WeaponModels.Get(type, ModelLook.Default).Collider.Shape, min, max);
        root.AddComponent<SuckableItem>();
        var w = root.AddComponent<Weapon>();
        w._skins = skins;
        w.skinPowerPerk = (float[])info.skinPowerPerk.Clone();
        w.level = info.level;
        w.CollectibleScore = info.CollectibleScore;
        w.killPower = info.killPower;
        w.collectibleCoinsValue = info.collectibleCoinsValue;
        w.minHoleSize = info.minHoleSize;
        w.minHoleSizeForMagnet = info.minHoleSizeForMagnet;
        w.powerTextName = info.powerTextName;
        w.weaponTrailTemplate = info.weaponTrailTemplate;
        w.scaleDownOnFiring = info.scaleDownOnFiring;
        w.model = model.Transform;
        w.battleTransform = battle.Transform;
        w.aiTarget = aim.Transform;
        w.mats = MaterialsOf(type).ToList();
        root.SetActive(true);
        return root;
    }

    /// <summary>A plain swallowable prop: kinematic body, fitted collider, <see cref="SuckableItem"/>.</summary>
    public SceneObject BuildProp(PropKind kind, Transform? parent)
    {
        var recipe = PropModels.Get(kind);
        var root = new SceneObject(kind.ToString(), parent) { Layer = GameLayers.Default, Tag = "Prop" };
        root.SetActive(false);
        BuildVisual(recipe, root.Transform, "Model");
        AddBody(root, recipe.Collider.Shape, recipe.BoundsMin, recipe.BoundsMax);
        root.AddComponent<SuckableItem>();
        root.SetActive(true);
        return root;
    }

    /// <summary>A coin item of the bonus level: a weapon flagged as a bonus item that pays coins, not power.</summary>
    public SceneObject BuildBonusItem(BonusItemKind kind, Transform? parent)
    {
        var recipe = BonusItemModels.Get(kind);
        var root = new SceneObject("BonusItem_" + kind, parent) { Layer = GameLayers.Default, Tag = "Weapon" };
        root.SetActive(false);
        var model = BuildVisual(recipe, root.Transform, "Model");
        AddBody(root, recipe.Collider.Shape, recipe.BoundsMin, recipe.BoundsMax);
        root.AddComponent<SuckableItem>();
        var w = root.AddComponent<Weapon>();
        w.isBonusItem = true;
        w.bonusScore = BonusItemModels.DefaultBonusScore(kind);
        w.level = 1;
        w.CollectibleScore = 0;
        w.model = model.Transform;
        w.battleTransform = model.Transform;
        w.aiTarget = model.Transform;
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The visible model of a recipe alone (no physics): one child per primitive with a mesh renderer and the
    /// shared material of its colour. Used for skins, scenery and icons.
    /// </summary>
    public SceneObject BuildVisual(ModelRecipe recipe, Transform? parent, string name, WeaponType? weaponKind = null)
        => BuildVisual(recipe, parent, name, weaponKind, ownMaterials: false);

    // ownMaterials: fresh materials nobody recolours (icons must not bake a greyed-out look)
    SceneObject BuildVisual(ModelRecipe recipe, Transform? parent, string name, WeaponType? weaponKind, bool ownMaterials)
    {
        var root = new SceneObject(name, parent);
        AddParts(recipe, root, weaponKind, ownMaterials);
        return root;
    }

    /// <summary>Adds one child per primitive of <paramref name="recipe"/> under <paramref name="root"/>.</summary>
    public void AddParts(ModelRecipe recipe, SceneObject root, WeaponType? weaponKind) => AddParts(recipe, root, weaponKind, false);

    void AddParts(ModelRecipe recipe, SceneObject root, WeaponType? weaponKind, bool ownMaterials)
    {
        int i = 0;
        foreach (var part in recipe.Parts)
        {
            var o = new SceneObject($"{part.Shape}{i++}", root.Transform);
            var (mesh, scale) = MeshFor(part.Shape, part.Size);
            o.Transform.LocalPosition = part.Offset;
            o.Transform.LocalRotation = part.Rotation;
            o.Transform.LocalScale = scale;
            var material = ownMaterials ? new Material(recipe.Name, part.Color)
                : weaponKind is { } k ? WeaponMaterial(k, recipe, part.Color) : SharedMaterial(recipe, part.Color);
            o.AddComponent<MeshRenderer>().Set(mesh, material);
        }
    }

    Material SharedMaterial(ModelRecipe recipe, Color4 color)
    {
        if (_materials.TryGetValue((recipe.Name, color), out var m)) return m;
        m = new Material($"{recipe.Name}#{_materials.Count}", color);
        _materials[(recipe.Name, color)] = m;
        return m;
    }

    Material WeaponMaterial(WeaponType type, ModelRecipe recipe, Color4 color)
    {
        if (_materials.TryGetValue((recipe.Name, color), out var m)) return m;
        m = SharedMaterial(recipe, color);
        m.MainTexture = ActiveTexture;
        _weaponMaterials[(int)type].Add(m);
        return m;
    }

    // Unit primitives scale to any box, cylinder, sphere or cone; capsules and tori would distort, so they get
    // a mesh of their own proportions (shared by every part of the same size).
    (Mesh Mesh, Vector3 Scale) MeshFor(Shape shape, Vector3 size)
    {
        switch (shape)
        {
            case Shape.Box: return (Meshes.Box(), size);
            case Shape.Sphere: return (Meshes.Sphere(), size);
            case Shape.Cylinder: return (Meshes.Cylinder(), size);
            case Shape.Cone: return (Meshes.Cone(), size);
            case Shape.Capsule:
            {
                float d = MathF.Max(1e-4f, size.X);
                if (!_meshes.TryGetValue((shape, size), out var mesh))
                    _meshes[(shape, size)] = mesh = Meshes.Capsule(d * 0.5f, MathF.Max(size.Y, d));
                return (mesh, new Vector3(1f, 1f, size.Z / d));
            }
            default:
            {
                float d = MathF.Max(1e-4f, size.X), t = MathF.Min(size.Y, d);
                if (!_meshes.TryGetValue((shape, size), out var mesh))
                    _meshes[(shape, size)] = mesh = Meshes.Torus((d - t) * 0.5f, t * 0.5f);
                return (mesh, new Vector3(1f, 1f, size.Z / d));
            }
        }
    }

    static void AddBody(SceneObject root, ColliderShape shape, Vector3 min, Vector3 max)
    {
        // body first, so the collider joins it at once instead of waiting to be claimed
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var center = (min + max) * 0.5f;
        var size = Vector3.Max(max - min, new Vector3(0.004f));
        if (shape == ColliderShape.Sphere)
        {
            var s = root.AddComponent<SphereCollider>();
            s.Center = center;
            s.Radius = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f;
        }
        else
        {
            var b = root.AddComponent<BoxCollider>();
            b.Center = center;
            b.Size = size;
        }
    }

    /// <summary>
    /// The weapon icon set at <paramref name="path"/>, rendered once per loop from the models (lit with a window,
    /// a flat colour headless), or null for an unknown set.
    /// </summary>
    public SpriteSet? WeaponSpriteSet(string path)
    {
        if (_spriteSets.TryGetValue(path, out var cached)) return cached;
        var set = WeaponSpriteSets.Find(path);
        if (set == null) return null;
        var sprites = new List<Sprite>();
        var view = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
        for (int i = 0; i < set.Count; i++)
        {
            var holder = new SceneObject("IconModel");
            holder.SetActive(false);
            var visual = BuildVisual(set.IconModel(i), holder.Transform, "Model", null, ownMaterials: true);
            visual.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
            var img = IconRenderer.Render(holder, IconSize, IconSize, view);
            SceneObject.DestroyImmediate(holder);
            sprites.Add(Sprite.FromRgba($"{set.Look}_{(WeaponType)i}", img.Width, img.Height, img.Rgba));
        }
        var result = new SpriteSet(path, sprites);
        _spriteSets[path] = result;
        return result;
    }

    static Texture Stripes()
    {
        const int n = 16;
        var rgba = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                byte v = ((x + y) / 4 % 2 == 0) ? (byte)120 : (byte)80;
                int o = (y * n + x) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = v;
                rgba[o + 3] = 255;
            }
        return new Texture("WeaponInactive", n, n, rgba) { Repeat = true };
    }
}
