using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Levels;

/// <summary>
/// The treasure-chest key of a level: a golden key tagged "Key" that the hole swallows like any small
/// object (the hole hands it to the chest). It waits hidden until the session controller decides the level
/// carries a key; then it is put on a free spot in front of the hole's start, clear of weapons and props.
/// </summary>
public sealed class TreasureKeyPlacement : Component, IComposed
{
    /// <summary>Tag the hole recognises the key by.</summary>
    public const string Tag = "Key";

    /// <summary>The level whose layout the key keeps clear of.</summary>
    public LevelManager? levelManager;

    /// <summary>Least distance from the key to a weapon or prop of the layout.</summary>
    public float clearance = 0.2f;

    /// <summary>Where the key likes to lie: in view in front of the hole's start.</summary>
    public Vector2 preferred = new(0f, 0.38f);

    /// <summary>Whether the key lies on the level now.</summary>
    public bool IsPlaced => SceneObject.ActiveSelf;

    /// <inheritdoc />
    public void DeclareNeeds(Needs n) => n.Have(levelManager, "the level manager");

    /// <summary>Puts the key on the free spot the level leaves for it and shows it.</summary>
    public void PlaceOnLevel()
    {
        var spot = ChooseSpot();
        Transform.Position = new Vector3(spot.X, 0f, spot.Y);
        Transform.LocalEulerAngles = new Vector3(0f, Runtime.Random.Range(0, 360), 0f);
        SceneObject.SetActive(true);
        Log.Info($"treasure key placed at ({spot.X:0.00}, {spot.Y:0.00})");
    }

    /// <summary>A spot on the field clear of the layout, near <see cref="preferred"/> (one of the few nearest, drawn with the game's random).</summary>
    public Vector2 ChooseSpot()
    {
        var taken = new List<Vector2>();
        var pattern = levelManager?.levelData?.levelTemplate;
        if (pattern != null)
        {
            foreach (var w in pattern.Weapons) taken.Add(new Vector2(w.Position.X, w.Position.Z));
            foreach (var p in pattern.Props) taken.Add(new Vector2(p.Position.X, p.Position.Z));
            foreach (var b in pattern.BonusItems) taken.Add(new Vector2(b.Position.X, b.Position.Z));
        }
        return ChooseSpot(taken, preferred, clearance, Runtime.Random);
    }

    /// <summary>
    /// The free grid points in front of the start, nearest to <paramref name="preferred"/> first; one of the
    /// first four is drawn. With no free point, the one farthest from anything taken.
    /// </summary>
    public static Vector2 ChooseSpot(IReadOnlyList<Vector2> taken, Vector2 preferred, float clearance, GameRandom random)
    {
        var free = new List<(Vector2 P, float D)>();
        Vector2 roomiest = preferred;
        float roomiestGap = float.MinValue;
        // in front of the start and well inside the field, so the camera shows it on the home screen
        for (float z = 0.25f; z <= 1.06f; z += 0.1f)
            for (float x = -0.7f; x <= 0.71f; x += 0.1f)
            {
                var p = new Vector2(x, z);
                float gap = float.MaxValue;
                foreach (var t in taken) gap = MathF.Min(gap, Vector2.Distance(p, t));
                if (gap >= clearance) free.Add((p, Vector2.Distance(p, preferred)));
                if (gap > roomiestGap) { roomiestGap = gap; roomiest = p; }
            }
        if (free.Count == 0) return roomiest;
        free.Sort((a, b) => a.D != b.D ? a.D.CompareTo(b.D) : a.P.X != b.P.X ? a.P.X.CompareTo(b.P.X) : a.P.Y.CompareTo(b.P.Y));
        return free[random.Range(0, Math.Min(4, free.Count))].P;
    }

    /// <summary>Builds the hidden key under <paramref name="parent"/>: a swallowable body with the golden model and its glow.</summary>
    public static TreasureKeyPlacement Build(Transform parent, LevelManager levelManager)
    {
        var root = new SceneObject("TreasureKey", parent) { Layer = GameLayers.Default, Tag = Tag };
        root.SetActive(false);
        var gold = new Material("Key gold", Color4.Hex("#FFC83D"));
        var dark = new Material("Key bit", Color4.Hex("#E08A12"));
        var glow = new Material("Key glow", Color4.Hex("#FFF3B0"), lit: false) { ReceiveShadows = false };

        // a pale disc on the ground makes the small key readable from the camera's height
        Part(root, "Glow", Meshes.Cylinder(), glow, new Vector3(0f, 0.002f, 0f), Vector3.Zero, new Vector3(0.2f, 0.002f, 0.2f), shadows: false);

        // the model leans a little and turns slowly above the disc; the body below stays still
        var model = new SceneObject("Model", root.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        // drawn larger than its body: readable from the camera, and still swallowed by the smallest opening
        model.Transform.LocalScale = new Vector3(1.4f);
        var lean = new SceneObject("Lean", model.Transform);
        lean.Transform.LocalEulerAngles = new Vector3(0f, 0f, 70f);
        Part(lean, "Bow", Meshes.Torus(0.016f, 0.006f), gold, new Vector3(0f, 0.036f, 0f), new Vector3(90f, 0f, 0f), Vector3.One);
        Part(lean, "Shaft", Meshes.Cylinder(), gold, new Vector3(0f, -0.01f, 0f), Vector3.Zero, new Vector3(0.011f, 0.062f, 0.011f));
        Part(lean, "Collar", Meshes.Cylinder(), dark, new Vector3(0f, 0.017f, 0f), Vector3.Zero, new Vector3(0.016f, 0.006f, 0.016f));
        Part(lean, "Bit1", Meshes.Box(), dark, new Vector3(0.011f, -0.035f, 0f), Vector3.Zero, new Vector3(0.016f, 0.008f, 0.007f));
        Part(lean, "Bit2", Meshes.Box(), dark, new Vector3(0.009f, -0.022f, 0f), Vector3.Zero, new Vector3(0.012f, 0.007f, 0.007f));
        model.AddComponent<KeyIdleMotion>();

        // body first so the collider joins it; small enough for the smallest opening
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        // a flat box: a ball would roll off the rim instead of tipping in
        var col = root.AddComponent<BoxCollider>();
        col.Center = new Vector3(0f, 0.012f, 0f);
        col.Size = new Vector3(0.05f, 0.024f, 0.05f);
        root.AddComponent<SuckableItem>();

        var placement = root.AddComponent<TreasureKeyPlacement>();
        placement.levelManager = levelManager;
        return placement;
    }

    static void Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 euler, Vector3 scale, bool shadows = true)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = euler;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>().Set(mesh, material);
        r.CastShadows = shadows;
    }
}

/// <summary>A pickup's idle life: it turns and bobs until the hole's pull switches its physics on.</summary>
public sealed class KeyIdleMotion : Component
{
    /// <summary>Degrees per second about the vertical.</summary>
    public float turnSpeed = 90f;
    /// <summary>Height of the bob in world units.</summary>
    public float bob = 0.012f;

    SuckableItem? _item;
    Vector3 _base;
    float _t;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _item = SceneObject.GetComponentInParent<SuckableItem>();
        _base = Transform.LocalPosition;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_item is { PhysicsEnabled: true }) return;
        float dt = Runtime.Clock.DeltaTime;
        _t += dt;
        Transform.LocalPosition = _base + new Vector3(0f, bob * MathF.Sin(_t * 3f), 0f);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, (e.Y + turnSpeed * dt) % 360f, e.Z);
    }
}
