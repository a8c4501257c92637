/*
 * Holds the design table of the giants and turns an entry into an object tree. Register gives the
 * store one factory per entry; each factory runs Build, which lays out bones, hangs meshes on
 * them, then adds aim points, ragdoll bodies, joints, the strike effect and the animator.
 * BossReferences on the root collects bones, renderers, aim points, bodies and tuning values as
 * they are made, so its lists follow creation order. Bones must exist before bodies, and bodies
 * before joints.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Boss;

/// <summary>
/// The giants, built from primitives around a skeleton of named bones (feet at y 0, facing +z, about 3.5
/// units tall). Five ragdoll bodies (hips, chest, head, both thighs) are kinematic while the animator runs.
/// </summary>
public static class GiantModels
{
    /// <summary>Resource folder of the giant templates ("BossGiant/Boss_1" …).</summary>
    public const string Folder = "BossGiant/Boss_";

    /// <summary>Height of the hips above the feet, in model units.</summary>
    public const float HipY = 1.55f;

    /// <summary>The five giants, in boss-number order.</summary>
    public static readonly GiantLook[] Looks =
    {
        new() { Name = "Bruno the Brute", Skin = Color4.Hex("#F2B88B"), Shirt = Color4.Hex("#E63946"), Pants = Color4.Hex("#264653"),
            Accent = Color4.Hex("#8D5A3B"), Prop = GiantProp.Club, Hat = GiantHat.None, AnimIndex = 0, Bulk = 1.1f,
            RotationDuringAttack = new(0f, -15f, 0f), LandingDelay = 1.6f, KillDelay = 0.45f },
        new() { Name = "Greta the Smasher", Skin = Color4.Hex("#C68B59"), Shirt = Color4.Hex("#2A9D8F"), Pants = Color4.Hex("#3D405B"),
            Accent = Color4.Hex("#B0B7C3"), Prop = GiantProp.Hammer, Hat = GiantHat.Helmet, AnimIndex = 1, Bulk = 1f,
            RotationDuringAttack = new(0f, 10f, 0f), LandingDelay = 1.7f, KillDelay = 0.5f, ShakeWithKillVFX = true, DelayToIdle = 1.2f },
        new() { Name = "Olaf the Woodsman", Skin = Color4.Hex("#FFD6BA"), Shirt = Color4.Hex("#F4A261"), Pants = Color4.Hex("#1D3557"),
            Accent = Color4.Hex("#6D6875"), Prop = GiantProp.Axe, Hat = GiantHat.Horns, AnimIndex = 1, Bulk = 1.2f,
            RotationDuringAttack = new(0f, -20f, 0f), LandingDelay = 2.2f, KillDelay = 0.5f, MaskedIdle = true, MaskedIdleDelay = 0.6f,
            DamageGlowWithKillVFX = true },
        new() { Name = "Protest Pete", Skin = Color4.Hex("#8D5524"), Shirt = Color4.Hex("#7B2CBF"), Pants = Color4.Hex("#F2E8CF"),
            Accent = Color4.Hex("#FFD166"), Prop = GiantProp.Sign, Hat = GiantHat.Cap, AnimIndex = 0, Bulk = 0.95f,
            RotationDuringAttack = new(0f, 12f, 0f), LandingDelay = 1.5f, KillDelay = 0.4f, DelayToIdle = 1.5f },
        new() { Name = "King Candy", Skin = Color4.Hex("#FFB4A2"), Shirt = Color4.Hex("#FF70A6"), Pants = Color4.Hex("#70D6FF"),
            Accent = Color4.Hex("#FFD670"), Prop = GiantProp.Lollipop, Hat = GiantHat.Crown, AnimIndex = 1, Bulk = 1.15f,
            RotationDuringAttack = new(0f, -10f, 0f), LandingDelay = 1.9f, KillDelay = 0.55f, MaskedIdle = true, MaskedIdleDelay = 0.4f,
            ShakeWithKillVFX = true, DamageGlowWithKillVFX = true },
    };

    /// <summary>Registers every giant as a template under <see cref="Folder"/>.</summary>
    public static void Register(ResourceStore resources, AudioClip? stomp)
    {
        for (int i = 0; i < Looks.Length; i++)
        {
            // Declared inside the loop so that each factory captures its own look; a lambda
            // reading Looks[i] would see i after the loop had ended.
            var look = Looks[i];
            // Template numbers start at 1: index 0 becomes "BossGiant/Boss_1", so reordering Looks
            // changes which giant a number yields.
            resources.RegisterTemplate(Folder + (i + 1), parent => Build(look, parent, stomp));
        }
    }

    /// <summary>Builds one giant under <paramref name="parent"/>.</summary>
    public static SceneObject Build(GiantLook look, Transform? parent, AudioClip? stomp = null)
    {
        var root = new SceneObject("Boss_" + look.Name, parent);
        var refs = root.AddComponent<BossReferences>();
        // Materials are made anew for each giant but shared by its parts, so recolouring one
        // changes the parts that use it and no other giant.
        var skin = new Material("GiantSkin", look.Skin);
        var shirt = new Material("GiantShirt", look.Shirt);
        var pants = new Material("GiantPants", look.Pants);
        var accent = new Material("GiantAccent", look.Accent);
        var dark = new Material("GiantDark", Color4.Hex("#22223B"));
        var white = new Material("GiantWhite", Color4.White);
        // Bulk widens the trunk and moves shoulders and thighs outward; heights, limb thickness
        // and the head ignore it. At 1.2 the shoulders sit at x ±0.864 instead of ±0.72.
        float b = look.Bulk;

        Transform Bone(string name, Transform p, Vector3 pos)
        {
            // Bones are given no scale: sizes go on the leaf objects made by Part, so stretching a
            // mesh does not distort the bones further down.
            var o = new SceneObject(name, p);
            o.Transform.LocalPosition = pos;
            refs._bones.Add(o.Transform);
            return o.Transform;
        }
        void Part(Transform p, string name, Mesh mesh, Vector3 pos, Vector3 scale, Material m, Vector3? euler = null)
        {
            var o = new SceneObject(name, p);
            o.Transform.LocalPosition = pos;
            o.Transform.LocalScale = scale;
            if (euler is { } e) o.Transform.LocalEulerAngles = e;
            var r = o.AddComponent<MeshRenderer>().Set(mesh, m);
            refs._renderers.Add(r);
        }

        var hips = Bone("Hips", root.Transform, new Vector3(0, HipY, 0));
        // A capsule mesh is 2 units tall at scale 1, so its Y scale is half its height: 0.28 gives
        // a pelvis 0.56 tall.
        Part(hips, "Pelvis", Meshes.Capsule(), new(0, 0, 0), new(0.95f * b, 0.28f, 0.55f), pants);
        var spine = Bone("Spine", hips, new Vector3(0, 0.2f, 0));
        var chest = Bone("Chest", spine, new Vector3(0, 0.6f, 0));
        Part(chest, "Torso", Meshes.Capsule(), new(0, 0, 0), new(1.25f * b, 0.55f, 0.8f), shirt);
        Part(chest, "Belly", Meshes.Sphere(), new(0, -0.35f, 0.12f), new(1.05f * b, 0.75f, 0.75f), shirt);
        Part(chest, "Belt", Meshes.Cylinder(), new(0, -0.62f, 0.05f), new(1.0f * b, 0.12f, 0.72f), dark);
        var head = Bone("Head", chest, new Vector3(0, 0.85f, 0));
        Part(head, "Skull", Meshes.Sphere(), new(0, 0.05f, 0), new(0.78f), skin);
        Part(head, "EyeL", Meshes.Sphere(), new(-0.15f, 0.12f, 0.33f), new(0.16f), white);
        Part(head, "EyeR", Meshes.Sphere(), new(0.15f, 0.12f, 0.33f), new(0.16f), white);
        Part(head, "PupilL", Meshes.Sphere(), new(-0.15f, 0.12f, 0.4f), new(0.07f), dark);
        Part(head, "PupilR", Meshes.Sphere(), new(0.15f, 0.12f, 0.4f), new(0.07f), dark);
        Part(head, "Brow", Meshes.Box(), new(0, 0.26f, 0.34f), new(0.42f, 0.06f, 0.06f), dark, new Vector3(0, 0, 0));
        Part(head, "Nose", Meshes.Sphere(), new(0, 0.0f, 0.4f), new(0.14f), skin);
        Part(head, "Mouth", Meshes.Box(), new(0, -0.14f, 0.35f), new(0.26f, 0.05f, 0.05f), dark);
        AddHat(look.Hat, head, Part, accent, dark);

        // Left comes first, at negative x, then right. After the four trunk bones, refs._bones
        // therefore runs shoulder, elbow, hand, thigh, knee for L and then the same for R.
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            var shoulder = Bone("Shoulder" + s, chest, new Vector3(0.72f * b * side, 0.3f, 0));
            Part(shoulder, "Delt" + s, Meshes.Sphere(), new(0, 0, 0), new(0.42f), shirt);
            Part(shoulder, "UpperArm" + s, Meshes.Capsule(), new(0, -0.32f, 0), new(0.3f, 0.22f, 0.3f), skin);
            var elbow = Bone("Elbow" + s, shoulder, new Vector3(0, -0.62f, 0));
            Part(elbow, "Forearm" + s, Meshes.Capsule(), new(0, -0.28f, 0), new(0.32f, 0.2f, 0.32f), skin);
            var hand = Bone("Hand" + s, elbow, new Vector3(0, -0.6f, 0));
            Part(hand, "Fist" + s, Meshes.Sphere(), Vector3.Zero, new(0.34f), skin);
            if (side > 0) refs.props.Add(BuildProp(look.Prop, hand, accent, dark, shirt));

            var thigh = Bone("Thigh" + s, hips, new Vector3(0.3f * b * side, -0.05f, 0));
            Part(thigh, "Upper" + s, Meshes.Capsule(), new(0, -0.38f, 0), new(0.4f, 0.26f, 0.4f), pants);
            // The thigh starts at 1.55 - 0.05 = 1.5 and the knee at 0.75, which puts the boot's
            // centre at 0.05. Changing HipY or a leg offset lifts or sinks the feet.
            var knee = Bone("Knee" + s, thigh, new Vector3(0, -0.75f, 0));
            Part(knee, "Shin" + s, Meshes.Capsule(), new(0, -0.35f, 0), new(0.34f, 0.24f, 0.34f), pants);
            Part(knee, "Boot" + s, Meshes.Box(), new(0, -0.7f, 0.1f), new(0.38f, 0.2f, 0.58f), dark);
        }

        // aim points: chest, belly, head, shoulders
        foreach (var (name, p, pos) in new[] { ("AimChest", chest, new Vector3(0, 0.05f, 0.45f)), ("AimBelly", chest, new Vector3(0, -0.35f, 0.5f)),
                     ("AimHead", head, new Vector3(0, 0.05f, 0.4f)), ("AimShoulderL", chest, new Vector3(-0.6f, 0.3f, 0.35f)),
                     ("AimShoulderR", chest, new Vector3(0.6f, 0.3f, 0.35f)) })
        {
            // Aim points are children of bones, so they move with the pose. AimChest's z of 0.45
            // clears the torso's half depth of 0.4. Bulk does not shift them: the shoulder points
            // stay at x ±0.6.
            var a = new SceneObject(name, p);
            a.Transform.LocalPosition = pos;
            refs._bossTargets.Add(a.Transform);
        }

        // ragdoll: kinematic while animated
        var hipsRb = Body(hips, new BoxCollider { Size = new(0.9f * b, 0.45f, 0.55f) }, refs);
        // The box reaches from 0.75 below the chest bone to 0.45 above it, and its lower end is
        // where the joint to the hips is anchored. Arms get no body here and follow the chest.
        var chestRb = Body(chest, new BoxCollider { Size = new(1.25f * b, 1.2f, 0.8f), Center = new(0, -0.15f, 0) }, refs);
        var headRb = Body(head, new SphereCollider { Radius = 0.4f }, refs);
        // The box runs from 0.025 to 1.475 below the thigh bone, so one body covers the whole leg
        // and the knee gets none. Find relies on the names given in the side loop; renaming a
        // thigh there must be matched here.
        var thighL = Body(hips.Find("ThighL")!, new BoxCollider { Size = new(0.36f, 1.45f, 0.36f), Center = new(0, -0.75f, 0) }, refs);
        var thighR = Body(hips.Find("ThighR")!, new BoxCollider { Size = new(0.36f, 1.45f, 0.36f), Center = new(0, -0.75f, 0) }, refs);
        // The joints form a tree rooted at the hips: chest and thighs hang on the hips, the head
        // on the chest. The chest anchor lands at 2.35 - 0.75 = 1.6, just above the hip bone at
        // 1.55.
        Link(chest, hipsRb, new Vector3(0, -0.75f, 0));
        Link(head, chestRb, new Vector3(0, -0.35f, 0));
        Link(hips.Find("ThighL")!, hipsRb, Vector3.Zero);
        Link(hips.Find("ThighR")!, hipsRb, Vector3.Zero);
        _ = headRb; _ = thighL; _ = thighR;

        // the strike's dust and thump
        var fx = new SceneObject("KillFX", root.Transform);
        fx.Transform.LocalPosition = new Vector3(0, 0.1f, 1.4f);
        var dust = fx.AddComponent<ParticleEmitter>();
        ParticlePresets.Puff(dust, look.KillFxColor, 18, 0.9f);
        if (stomp != null)
        {
            var src = fx.AddComponent<AudioSource>();
            src.Clip = stomp;
            // PlayOnEnable ties the thump to enabling this component, so it is left disabled and
            // building a giant stays silent.
            src.PlayOnEnable = true;
            src.Enabled = false;
        }
        fx.SetActive(false);
        refs.killFX = fx;

        var animator = root.AddComponent<Animator>();
        // LandingDelay feeds both the animations and refs.landingDelay, and HipY also places the
        // Hips bone, so neither should be replaced by a separate number here.
        GiantAnimations.Build(animator, HipY, look.LandingDelay, look.MaskedIdle);
        refs._bossAnimator = animator;
        // The look is copied value by value, so a new tuning property on GiantLook reaches
        // BossReferences only once it is assigned here too. Omitted properties arrive as the
        // record's defaults, such as -1 for DelayToIdle.
        refs._animIndex = look.AnimIndex;
        refs.landingDelay = look.LandingDelay;
        refs.killDelay = look.KillDelay;
        refs.delayToIdle = look.DelayToIdle;
        refs.canTriggerMaskedIdle = look.MaskedIdle;
        refs.maskedIdleDelay = look.MaskedIdleDelay;
        refs.canShakeScreen = look.CanShakeScreen;
        refs.shakeWithKillVFX = look.ShakeWithKillVFX;
        refs.damageGlowWithKillVFX = look.DamageGlowWithKillVFX;
        refs.rotationDuringAttack = look.RotationDuringAttack;
        return root;
    }

    /// <summary>
    /// Gives a bone one ragdoll body and one collider. Tag and collider must sit on the same
    /// object, because WeaponTrail checks the tag of the collider's own object before it bursts.
    /// The body starts kinematic, leaving the pose to the animator.
    /// </summary>
    static RigidBody Body(Transform bone, Collider collider, BossReferences refs)
    {
        var o = bone.SceneObject;
        o.Tag = WeaponTrail.EnemyTag;
        o.Layer = GameLayers.EnemyGiant;
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.Mass = 2f;
        rb.LinearDamping = 0.02f;
        rb.AngularDamping = 0.05f;
        o.AddComponent(collider);
        refs._bossRbs.Add(rb);
        return rb;
    }

    /// <summary>
    /// Ties a bone to the body it hangs on. The connected body is passed in, so Build makes the
    /// five bodies before it links them; the 70 swing limit is the same for each joint.
    /// </summary>
    static void Link(Transform bone, RigidBody to, Vector3 anchor)
    {
        var j = bone.SceneObject.AddComponent<BallJoint>();
        j.Anchor = anchor;
        j.SwingLimit = 70f;
        j.ConnectedBody = to;
    }

    /// <summary>
    /// Stacks the pieces along local y with the grip near the origin; the 90 degree turn about x
    /// then swings that axis to the hand's +z. Club is enum value 0, so a look that sets no prop
    /// holds a club. These meshes are not added to refs._renderers.
    /// </summary>
    static SceneObject BuildProp(GiantProp prop, Transform hand, Material accent, Material dark, Material shirt)
    {
        var root = new SceneObject("Prop_" + prop, hand);
        var wood = new Material("PropWood", Color4.Hex("#A0673A"));
        void P(string n, Mesh mesh, Vector3 pos, Vector3 scale, Material m, Vector3? euler = null)
        {
            var o = new SceneObject(n, root.Transform);
            o.Transform.LocalPosition = pos; o.Transform.LocalScale = scale;
            if (euler is { } e) o.Transform.LocalEulerAngles = e;
            o.AddComponent<MeshRenderer>().Set(mesh, m);
        }
        // the prop points forward out of the fist
        root.Transform.LocalEulerAngles = new Vector3(90f, 0, 0);
        switch (prop)
        {
            case GiantProp.Club:
                P("Handle", Meshes.Capsule(), new(0, 0.4f, 0), new(0.18f, 0.35f, 0.18f), wood);
                P("Head", Meshes.Capsule(), new(0, 1.1f, 0), new(0.42f, 0.45f, 0.42f), wood);
                P("Knot", Meshes.Sphere(), new(0.18f, 1.2f, 0.1f), new(0.15f), accent);
                break;
            case GiantProp.Hammer:
                P("Handle", Meshes.Cylinder(), new(0, 0.6f, 0), new(0.12f, 1.3f, 0.12f), wood);
                P("Head", Meshes.Box(), new(0, 1.3f, 0), new(0.75f, 0.4f, 0.4f), accent);
                break;
            case GiantProp.Axe:
                P("Handle", Meshes.Cylinder(), new(0, 0.6f, 0), new(0.12f, 1.4f, 0.12f), wood);
                P("Blade", Meshes.Box(), new(0.28f, 1.2f, 0), new(0.5f, 0.55f, 0.06f), accent);
                P("Edge", Meshes.Cylinder(), new(0.52f, 1.2f, 0), new(0.15f, 0.55f, 0.07f), new Material("AxeEdge", Color4.Hex("#E9ECEF")), new Vector3(0, 0, 0));
                break;
            case GiantProp.Sign:
                P("Pole", Meshes.Cylinder(), new(0, 0.7f, 0), new(0.1f, 1.5f, 0.1f), wood);
                P("Board", Meshes.Box(), new(0, 1.45f, 0), new(1.0f, 0.6f, 0.06f), accent);
                // The board's face is at z 0.03 and the print spans 0.03 to 0.05, so the stripe
                // stands out instead of sharing the board's surface.
                P("Print", Meshes.Box(), new(0, 1.45f, 0.04f), new(0.7f, 0.12f, 0.02f), dark);
                break;
            case GiantProp.Lollipop:
                P("Stick", Meshes.Cylinder(), new(0, 0.6f, 0), new(0.09f, 1.3f, 0.09f), new Material("Stick", Color4.White));
                // Turned about x, the cylinder's flat faces point along z and its 0.12 height
                // becomes the candy's thickness; the swirl sits partly sunk in the face at z 0.06.
                P("Candy", Meshes.Cylinder(), new(0, 1.4f, 0), new(0.8f, 0.12f, 0.8f), shirt, new Vector3(90, 0, 0));
                P("Swirl", Meshes.Torus(), new(0, 1.4f, 0.07f), new(0.5f, 0.5f, 0.5f), accent, new Vector3(90, 0, 0));
                break;
        }
        return root;
    }

    delegate void PartFn(Transform p, string name, Mesh mesh, Vector3 pos, Vector3 scale, Material m, Vector3? euler = null);

    /// <summary>
    /// Pieces go through Build's own Part, so they hang on the head bone and join refs._renderers.
    /// GiantHat.None matches no case and leaves the head bare.
    /// </summary>
    static void AddHat(GiantHat hat, Transform head, PartFn part, Material accent, Material dark)
    {
        switch (hat)
        {
            case GiantHat.Helmet:
                part(head, "Helmet", Meshes.Sphere(), new(0, 0.2f, 0), new(0.84f, 0.6f, 0.84f), accent);
                part(head, "Rim", Meshes.Cylinder(), new(0, 0.2f, 0), new(0.9f, 0.05f, 0.9f), dark);
                break;
            case GiantHat.Cap:
                part(head, "Cap", Meshes.Sphere(), new(0, 0.3f, 0), new(0.8f, 0.45f, 0.8f), accent);
                part(head, "Peak", Meshes.Box(), new(0, 0.3f, 0.4f), new(0.5f, 0.05f, 0.35f), accent);
                break;
            case GiantHat.Crown:
                part(head, "Crown", Meshes.Cylinder(), new(0, 0.5f, 0), new(0.55f, 0.25f, 0.55f), accent);
                for (int i = 0; i < 5; i++)
                {
                    // Spreads the points 72 degrees apart on a circle of 0.25, inside the band's
                    // radius of 0.275. Point0 is at the front (x 0, z 0.25); Point1 lands near x
                    // 0.24, z 0.08.
                    float a = i * MathF.Tau / 5f;
                    part(head, "Point" + i, Meshes.Cone(), new(0.25f * MathF.Sin(a), 0.72f, 0.25f * MathF.Cos(a)), new(0.14f, 0.22f, 0.14f), accent);
                }
                break;
            case GiantHat.Horns:
                // Opposite z angles lean the horns apart: +35 tips the left one toward negative x,
                // -35 the right one toward positive x.
                part(head, "HornL", Meshes.Cone(), new(-0.32f, 0.38f, 0), new(0.16f, 0.4f, 0.16f), accent, new Vector3(0, 0, 35));
                part(head, "HornR", Meshes.Cone(), new(0.32f, 0.38f, 0), new(0.16f, 0.4f, 0.16f), accent, new Vector3(0, 0, -35));
                break;
        }
    }
}
