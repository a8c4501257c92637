/*
 * Assembles the runner course as scene objects and hands the references to an EOLManager, which
 * drives the run afterwards. Build registers the template factories, creates the inactive course
 * with its manager beside it, then adds walls, markers, island, stickman and UI, and publishes the
 * manager on the GameManager near the end. The geometry helpers work in the local space of their
 * parent, so the base stretch and the path section template share them. RegisterThrownItems is a
 * separate entry point that Build does not call; it must run before the course's thrown items are
 * spawned from the pool. Rendered weapon icons are kept in a static cache that outlives a scene.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Services;
using Sinkhole.Game.Content.Art;
using Sinkhole.Game.Content.Models;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Levels;
using Sinkhole.Game.Scenes;
using static Sinkhole.Game.Services.UiBuild;
using T = Sinkhole.Game.Content.Tables.RunnerTables;

namespace Sinkhole.Game.Runner;

/// <summary>
/// Builds the runner course of the game scene: the path with its own walls, the section and enemy group
/// templates, the island of the next level, the stickman with its props and animations, the thrown pool
/// items, the unlock display, and wires <see cref="GameManager.eolManager"/> and the finish hand-over.
/// </summary>
public static class RunnerSetup
{
    /// <summary>Template path of a path section.</summary>
    public const string SectionTemplate = "Runner/PathSection";

    static readonly Color4 PathColor = Color4.Hex("#F4EEE6"), LaneColor = Color4.Hex("#E3DAF0"), RailColor = Color4.Hex("#7D6BFF"),
        SideColor = Color4.Hex("#5EC8F2"), WallFrame = Color4.Hex("#FFFFFF"), Gold = Color4.Hex("#FFC83D"), PitColor = Color4.Hex("#15131C");

    /// <summary>
    /// Holds only icons that were really rendered: IconOf returns before storing when the renderer
    /// had nothing to draw with, so a later call tries again instead of being stuck with the
    /// placeholder.
    /// </summary>
    static readonly ConcurrentDictionary<WeaponType, Sprite> IconCache = new();

    /// <summary>Builds the course under the scene's world and wires it in.</summary>
    public static EOLManager Build(GameSceneContext ctx)
    {
        // The game manager must already have its weapon buttons, gem frequency and level manager,
        // because Build reads them once. A button added to the list later gets no press handlers.
        var gm = ctx.Gm;
        Layers.SetName(T.EnemyLayer, "RunnerEnemy");
        Layers.SetName(T.CourseLayer, "RunnerCourse");
        RegisterTemplates();

        var managerObj = new SceneObject("EOLManager", ctx.World.Transform);
        // The manager is a sibling of the course, not a child, so switching the course off leaves
        // the manager active. Pieces below are parented to the course and therefore stay hidden
        // with it.
        var course = new SceneObject("RunnerCourse", ctx.World.Transform);
        course.Transform.Position = T.CourseOrigin;
        course.SetActive(false);
        var eol = managerObj.AddComponent<EOLManager>();
        eol.courseRoot = course;
        eol.levelWiseEnemySets = T.levelWiseEnemySets;
        eol.multiplierIncrement = T.multiplierIncrement;
        eol.currentMultValue = T.FirstWallValue;
        // One material per wall colour, in the order of the table, so an index into WallColors is
        // also valid here. The transparent queue is needed for the 0.75 alpha to blend with what
        // lies behind the wall.
        eol.multiplierMats = T.WallColors.Select(c => new Material("Wall", c.WithAlpha(0.75f)) { RenderQueue = RenderQueue.Transparent }).ToArray();
        eol._pathTemplate = SectionTemplate;
        eol._pathParent = course.Transform;
        eol._pathStartPosition = T._pathStartPosition;
        eol._pathLength = T._pathLength;
        eol.diamondLevelGap = gm.gemsFrequency;
        eol._mainCam = ctx.CameraObject.GetComponent<Camera>();
        eol._directionalLight = RenderSettings.Current;

        // the course's own stretch: ground from behind the start to the first section, three walls
        Ground(course.Transform, T.StartZ - 14f, T.BaseEndZ);
        var walls = new List<Multiplier>();
        // Walls stand 10 units apart, each WallBeforeStep short of a full step: StartZ + 10, + 20
        // and + 30, less that distance. BuildSection uses the same formula from its own zero, so
        // change both together or the spacing will differ between the base stretch and the
        // sections.
        for (int k = 1; k <= 3; k++) walls.Add(Wall(course.Transform, T.StartZ + 10f * k - T.WallBeforeStep));
        eol.defaultMultipliers = walls.ToArray();
        Props(course.Transform, T.StartZ - 14f, T.BaseEndZ, 11);

        eol._startPoint = Marker(course.Transform, "StartPoint", new Vector3(0f, 0f, T.StartZ));
        eol._camParent = Marker(course.Transform, "CamParent", Vector3.Zero);
        eol._transitionOrigin = Marker(course.Transform, "TransitionOrigin", new Vector3(0f, 60f, T.StartZ + 6f));
        // behind and above the stickman, so it stands clear of the weapon buttons
        var target = Marker(course.Transform, "TransitionTarget", new Vector3(0f, 17f, T.StartZ - 22f));
        // Tilts the view 24 degrees down. From 17 units up the view line meets the ground about 38
        // units ahead (17 / tan 24°), which is some 16 units past the start point, as the marker
        // stands 22 behind it. Moving the marker without changing the angle shifts that spot.
        target.LocalEulerAngles = new Vector3(24f, 0f, 0f);
        eol._transitionTarget = target;

        BuildIsland(course.Transform, eol);
        eol.bestScoreWall = BestScoreWall(course.Transform);

        // a dark floor under the play field the camera dives through
        var dive = new SceneObject("TransitionBg", ctx.World.Transform);
        // Parented to the world and not to the course, so it lies under the play field and can be
        // shown while the course is still inactive. Its top is at -2.9, below the field's zero
        // height.
        RunnerModels.Part(dive.Transform, "Floor", Shape.Box, new Vector3(40f, 0.2f, 40f), new Vector3(0f, -3f, 0f), PitColor);
        dive.SetActive(false);
        eol._transitionBg = dive;

        // The stickman has to exist before BuildUi and the button loop, since both write into it
        // or bind to its methods.
        var stick = BuildStickman(course.Transform, eol);
        stick.gm = gm;
        stick.attempt = ctx.Attempt;
        stick.desktopInput = ctx.DesktopInput;
        eol._playerStickman = stick;
        eol.gm = gm;
        eol.attempt = ctx.Attempt;
        eol.levelManager = gm.levelManager;

        BuildUi(ctx, eol, stick);
        // the level's weapon buttons: hold to throw that type
        for (int i = 0; i < gm.weaponButtons.Count; i++)
        {
            // A copy per pass is required: the lambda would otherwise capture the loop variable
            // itself and every button would report its final value. Levels count from 1, so the
            // first button passes 1 although its list index is 0.
            int level = i + 1;
            gm.weaponButtons[i].Pressed += () => stick.OnWeaponButtonDown(level);
            gm.weaponButtons[i].Released += stick.OnWeaponButtonUp;
        }

        // boss levels are offered for a rewarded video; every other level ends on this course
        if (RemoteAds.ABTest.instance != null) RemoteAds.ABTest.instance.boss_battle_needs_rv = true;
        // Set only after the manager's fields are filled. RunnerBrain takes a null eolManager to
        // mean that there is no course to play, so an earlier assignment would expose a half-built
        // one.
        gm.eolManager = eol;
        // The list of brains is static and survives a scene change. Removing the previous
        // RunnerBrain first keeps a rebuild from leaving two of them, and the new one starts with
        // fresh frame counters and no held button.
        Autoplay.AutoplayBot.Brains.RemoveAll(b => b is RunnerBrain);
        Autoplay.AutoplayBot.Brains.Add(new RunnerBrain());
        return eol;
    }

    // ---- templates ----

    static void RegisterTemplates()
    {
        var res = Runtime.Resources;
        // Only the factories are registered here; a section or group is built when its path is
        // requested. The manager gets the same SectionTemplate string as its path template, so the
        // two must stay equal.
        res.RegisterTemplate(SectionTemplate, BuildSection);
        foreach (int size in T.GroupSizes)
        {
            int n = size;
            res.RegisterTemplate(T.GroupPath(n), parent => EnemyGroup(parent, n));
        }
    }

    static SceneObject BuildSection(Transform? parent)
    {
        var o = new SceneObject("PathSection", parent);
        var section = o.AddComponent<PathSection>();
        // The ground runs from local 0 to the same _pathLength that Build gives the manager, so
        // sections placed that far apart meet edge to edge. A different length here would leave
        // gaps or overlaps.
        Ground(o.Transform, 0f, T._pathLength);
        var walls = new List<Multiplier>();
        for (int k = 1; k <= 3; k++) walls.Add(Wall(o.Transform, 10f * k - T.WallBeforeStep));
        section.multipliers = walls.ToArray();
        Props(o.Transform, 0f, T._pathLength, 29);
        return o;
    }

    // a compact group facing the stickman: rows of up to three
    static SceneObject EnemyGroup(Transform? parent, int size)
    {
        var o = new SceneObject("EnemyGroup_" + size, parent);
        for (int i = 0; i < size; i++)
        {
            // The last row may be short, so each row is centred by its own count. For size 5, row
            // 0 holds three enemies at x -1.3, 0 and 1.3; row 1 has inRow = 5 - 3 = 2, which gives
            // x -0.65 and 0.65 at z 1.4. The yaw of 180 turns them towards the oncoming stickman,
            // as figures face +z by default.
            int row = i / 3, inRow = Math.Min(3, size - row * 3), col = i % 3;
            float x = (col - (inRow - 1) * 0.5f) * 1.3f;
            RunnerModels.Enemy(o.Transform, new Vector3(x, 0f, row * 1.4f), 180f);
        }
        return o;
    }

    // ---- pieces of the course ----

    static Transform Marker(Transform parent, string name, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    static void Ground(Transform parent, float z0, float z1)
    {
        // Boxes are placed by their centre, hence the midpoint. The path is 1 thick and centred at
        // -0.5, which puts its top at exactly 0, the height the walls, figures and markers stand
        // on. The rails start at the path's edge, and the side slabs begin where the rails end,
        // half a unit further out, with their tops at -0.5.
        float len = z1 - z0, mid = (z0 + z1) * 0.5f;
        RunnerModels.Part(parent, "Path", Shape.Box, new Vector3(T.PathWidth, 1f, len), new Vector3(0f, -0.5f, mid), PathColor);
        RunnerModels.Part(parent, "LaneL", Shape.Box, new Vector3(0.25f, 0.02f, len), new Vector3(-1.9f, 0.01f, mid), LaneColor);
        RunnerModels.Part(parent, "LaneR", Shape.Box, new Vector3(0.25f, 0.02f, len), new Vector3(1.9f, 0.01f, mid), LaneColor);
        foreach (float side in new[] { -1f, 1f })
        {
            RunnerModels.Part(parent, "Rail", Shape.Box, new Vector3(0.5f, 0.6f, len), new Vector3(side * (T.PathWidth * 0.5f + 0.25f), 0f, mid), RailColor);
            RunnerModels.Part(parent, "Side", Shape.Box, new Vector3(6f, 1.4f, len), new Vector3(side * (T.PathWidth * 0.5f + 3.5f), -1.2f, mid), SideColor);
        }
    }

    // round trees and pillars beside the path, placed by a fixed pattern
    static void Props(Transform parent, float z0, float z1, int seed)
    {
        // A fixed seed gives the same layout on every build, and sections made from the template
        // all look alike. The draws come from one sequence, so adding, removing or reordering a
        // call changes all the props after it.
        var rng = new GameRandom(seed);
        // Rows start 3 units in and follow every 6, for example at 3, 9 and 15 from zero. The
        // shift of up to 1.5 either way still leaves neighbours on one side at least 3 apart, more
        // than a crown's width of 1.8.
        for (float z = z0 + 3f; z < z1; z += 6f)
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (T.PathWidth * 0.5f + 2f + rng.Range(0f, 2.5f));
                // The base height of -0.5 is the top of the side slabs, so props stand on them and
                // not on the path. Sideways they stay 2 to 4.5 units from the path's edge, within
                // the slab's width.
                var at = new Vector3(x, -0.5f, z + rng.Range(-1.5f, 1.5f));
                if (rng.Value < 0.6f)
                {
                    RunnerModels.Part(parent, "Trunk", Shape.Cylinder, new Vector3(0.35f, 1.4f, 0.35f), at + new Vector3(0f, 0.7f, 0f), Color4.Hex("#B5835A"));
                    var leaf = rng.Value < 0.5f ? Color4.Hex("#5EDB6B") : Color4.Hex("#3DBE74");
                    RunnerModels.Part(parent, "Crown", Shape.Sphere, new Vector3(1.8f), at + new Vector3(0f, 2.1f, 0f), leaf);
                }
                else
                {
                    var c = T.WallColors[rng.Range(0, T.WallColors.Length)];
                    RunnerModels.Part(parent, "Pillar", Shape.Capsule, new Vector3(0.8f, 2.4f, 0.8f), at + new Vector3(0f, 1.2f, 0f), c);
                }
            }
    }

    // a wall across the path: two posts, a see-through pane that takes its colour when passed, and its number
    static Multiplier Wall(Transform parent, float z)
    {
        var o = new SceneObject("MultiplierWall", parent) { Tag = "Multiplier" };
        o.Layer = T.CourseLayer;
        o.Transform.LocalPosition = new Vector3(0f, 0f, z);
        // The pane has a material of its own instead of the one RunnerModels shares per colour, so
        // a change to it cannot tint other walls. Because a material is passed, the WallFrame
        // colour argument has no effect here.
        var pane = RunnerModels.Part(o.Transform, "Pane", Shape.Box, new Vector3(T.PathWidth - 0.6f, 4.2f, 0.15f), new Vector3(0f, 2.1f, 0f), WallFrame,
            material: new Material("WallIdle", new Color4(1f, 1f, 1f, 0.35f)) { RenderQueue = RenderQueue.Transparent });
        pane.CastShadows = false;
        foreach (float side in new[] { -1f, 1f })
            RunnerModels.Part(o.Transform, "Post", Shape.Box, new Vector3(0.35f, 4.6f, 0.35f), new Vector3(side * (T.PathWidth * 0.5f - 0.2f), 2.3f, 0f), WallFrame);
        RunnerModels.Part(o.Transform, "Beam", Shape.Box, new Vector3(T.PathWidth, 0.35f, 0.35f), new Vector3(0f, 4.45f, 0f), WallFrame);
        var labelObj = new SceneObject("Label", o.Transform);
        // The pane is 0.15 thick, so its near face lies at -0.075. The label at -0.12 sits just in
        // front of it, on the side the stickman comes from, and is not hidden inside the pane.
        labelObj.Transform.LocalPosition = new Vector3(0f, 2.3f, -0.12f);
        var label = labelObj.AddComponent<WallText>();
        label.Height = 2.2f;
        label.Color = Color4.Hex("#2B2D42");
        var col = o.AddComponent<Sinkhole.Engine.BoxCollider>();
        // Spans the full path width, so the wall cannot be passed at the side, and reaches from
        // the ground to 4.6. It is a trigger, so it reports the contact without stopping the
        // runner.
        col.Size = new Vector3(T.PathWidth, 4.6f, 0.4f);
        col.Center = new Vector3(0f, 2.3f, 0f);
        col.IsTrigger = true;
        var m = o.AddComponent<Multiplier>();
        m.multiplierTexts = new[] { label };
        m._renderers = new[] { pane };
        return m;
    }

    static SceneObject BestScoreWall(Transform parent)
    {
        // Purely a marker: it has no collider, so running through it sets nothing off. It starts
        // hidden, and the manager holds the reference for showing it.
        var o = new SceneObject("BestScoreWall", parent);
        RunnerModels.Part(o.Transform, "Line", Shape.Box, new Vector3(T.PathWidth, 0.05f, 0.5f), new Vector3(0f, 0.03f, 0f), Gold);
        foreach (float side in new[] { -1f, 1f })
            RunnerModels.Part(o.Transform, "Flag", Shape.Cylinder, new Vector3(0.18f, 3f, 0.18f), new Vector3(side * (T.PathWidth * 0.5f - 0.4f), 1.5f, 0f), Gold);
        var labelObj = new SceneObject("Label", o.Transform);
        labelObj.Transform.LocalPosition = new Vector3(T.PathWidth * 0.5f - 1.8f, 3.1f, 0f);
        var label = labelObj.AddComponent<WallText>();
        label.Height = 0.9f;
        label.Color = Gold;
        label.Text = Loc.T("Best");
        o.SetActive(false);
        return o;
    }

    // the island of the next level after the path: finish line, the hole the stickman jumps into, the diamond
    static void BuildIsland(Transform course, EOLManager eol)
    {
        var island = new SceneObject("NextIsland", course);
        // Everything below is placed relative to the island, so moving _nextIsland takes the
        // finish, hole, targets and diamond along. The ground piece is 26 long and centred at 13,
        // which puts its near edge on the island's origin, right where the base stretch ends.
        island.Transform.LocalPosition = new Vector3(0f, 0f, T.BaseEndZ);
        eol._nextIsland = island.Transform;
        var first = GroundMaterials.groundMaterials[0];
        eol._nextIslandRenderer = RunnerModels.Part(island.Transform, "Ground", Shape.Box, new Vector3(T.PathWidth + 8f, 1f, 26f), new Vector3(0f, -0.5f, 13f), first.Color,
            material: new Material("NextIsland", first.Color));
        eol._endPoint = Marker(island.Transform, "EndPoint", Vector3.Zero);
        // checkered finish line and its trigger just before the end point
        for (int i = 0; i < 11; i++)
            RunnerModels.Part(island.Transform, "Check", Shape.Box, new Vector3(1f, 0.03f, 0.8f), new Vector3(i - 5f, 0.02f, -0.6f), i % 2 == 0 ? Color4.Black : Color4.White);
        var finish = new SceneObject("Finish", island.Transform) { Tag = "Finish" };
        finish.Layer = T.CourseLayer;
        // The trigger covers local z -1.5 to -0.5, so the stickman touches it before reaching the
        // end point at 0. It therefore lies over the last piece of path and not over the island
        // itself.
        finish.Transform.LocalPosition = new Vector3(0f, 1.5f, -1f);
        var fc = finish.AddComponent<Sinkhole.Engine.BoxCollider>();
        fc.Size = new Vector3(T.PathWidth, 3f, 1f);
        fc.IsTrigger = true;
        var arch = new SceneObject("Arch", island.Transform);
        foreach (float side in new[] { -1f, 1f })
            RunnerModels.Part(arch.Transform, "Post", Shape.Box, new Vector3(0.5f, 6f, 0.5f), new Vector3(side * (T.PathWidth * 0.5f), 3f, 0f), Gold);
        RunnerModels.Part(arch.Transform, "Banner", Shape.Box, new Vector3(T.PathWidth + 0.5f, 1.2f, 0.3f), new Vector3(0f, 6f, 0f), Color4.Hex("#FF5E7E"));
        var finishText = new SceneObject("FinishText", arch.Transform);
        finishText.Transform.LocalPosition = new Vector3(0f, 6f, -0.2f);
        var ft = finishText.AddComponent<WallText>();
        ft.Height = 1f;
        ft.Text = Loc.T("Finish");

        // the hole: a dark pit with a bright rim
        const float holeZ = 10f;
        // The pit is a thin disc lying on the ground, not an opening in it; the unlit material
        // keeps it dark whatever the light. Its radius is 2.2, and the rim's torus runs from 2.1
        // to 2.4, so the rim covers the disc's edge. Resize both together.
        RunnerModels.Part(island.Transform, "Pit", Shape.Cylinder, new Vector3(4.4f, 0.04f, 4.4f), new Vector3(0f, 0.02f, holeZ), PitColor, material: new Material("Pit", PitColor, lit: false));
        RunnerModels.Part(island.Transform, "Rim", Shape.Torus, new Vector3(4.8f, 0.3f, 4.8f), new Vector3(0f, 0.05f, holeZ), Color4.Hex("#3FC4FF"));
        // The run-up ends 5 units before the centre of the hole, which leaves clear ground outside
        // the rim's radius of 2.4, and the jump target is the centre itself.
        eol.holeTarget = Marker(island.Transform, "HoleTarget", new Vector3(0f, 0f, holeZ - 5f));
        eol.jumpTarget = Marker(island.Transform, "JumpTarget", new Vector3(0f, 0f, holeZ));

        var confetti = new SceneObject("Confetti", island.Transform);
        confetti.Transform.LocalPosition = new Vector3(0f, 1f, holeZ);
        var ce = confetti.AddComponent<ParticleEmitter>();
        ParticlePresets.Confetti(ce, 140, 14f, 0.35f);
        ce.GravityModifier = 0.6f;
        confetti.SetActive(false);
        eol._confetti = confetti;

        // the diamond floats over the hole, picked up by the finish jump
        var diamond = new SceneObject("Diamond", island.Transform) { Tag = "Diamond" };
        diamond.Layer = T.CourseLayer;
        diamond.Transform.LocalPosition = new Vector3(0f, 2.2f, holeZ - 0.5f);
        var gem = Color4.Hex("#4FD8FF");
        RunnerModels.Part(diamond.Transform, "Top", Shape.Cone, new Vector3(1.2f, 0.5f, 1.2f), new Vector3(0f, 0.25f, 0f), gem);
        RunnerModels.Part(diamond.Transform, "Bottom", Shape.Cone, new Vector3(1.2f, 0.9f, 1.2f), new Vector3(0f, -0.45f, 0f), Color4.Hex("#2BB3E6"), new Vector3(180f, 0f, 0f));
        var rb = diamond.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var dc = diamond.AddComponent<Sinkhole.Engine.BoxCollider>();
        dc.Size = new Vector3(1.4f, 1.6f, 1.4f);
        dc.IsTrigger = true;
        diamond.AddComponent<Services.Spinner>();
        diamond.SetActive(false);
        eol.diamond = diamond;
    }

    // ---- the stickman ----

    static PlayerStickman BuildStickman(Transform course, EOLManager eol)
    {
        var o = new SceneObject("PlayerStickman", course);
        o.Layer = GameLayers.Player;
        o.Transform.LocalPosition = new Vector3(0f, 0f, T.StartZ);
        // The root carries the position and the kinematic body, while this child holds the figure
        // and the trigger. Moving or turning the model takes the trigger with it and leaves the
        // root alone.
        var model = new SceneObject("Model", o.Transform);
        var (fig, body, hand) = RunnerModels.Figure(model.Transform, "Figure", T.TeamColor);
        var animator = fig.AddComponent<Animator>();
        animator.SkeletonRoot = fig.Transform;
        StickmanAnimations.Build(animator);

        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var trigger = model.AddComponent<Sinkhole.Engine.BoxCollider>();
        trigger.Size = new Vector3(1f, 2.6f, 1f);
        trigger.Center = new Vector3(0f, 1.3f, 0f);
        trigger.IsTrigger = true;

        var s = o.AddComponent<PlayerStickman>();
        s._model = model.Transform;
        s._animator = animator;
        s._renderer = body;
        // A mask with one bit set for the enemy layer: layer 3, for instance, would give 8. The
        // layer number itself would select the wrong layers.
        s._enemyMask = 1 << T.EnemyLayer;
        s.throwDistance = T.throwDistance;
        s.dragMagnitude = T.dragMagnitude;
        s.dragSpeed = T.dragSpeed;
        s.leftLimit = T.leftLimit;
        s.rightLimit = T.rightLimit;
        // The stickman gets its own copies, so a change to its speeds or fire radii during a run
        // does not leak into the shared tables and the next build.
        s._weaponBasedWalkingSpeed = (float[])T._weaponBasedWalkingSpeed.Clone();
        s._weaponFireRadius = (float[])T._weaponFireRadius.Clone();
        s.groundY = T.CourseOrigin.Y;
        s._weaponParent = hand;
        // The index is the numeric WeaponType, and the props, spawn points and pool item names all
        // follow it. A new weapon needs this bound, the one in RegisterThrownItems and those
        // arrays extended together. Each prop comes back hidden, and its own transform serves as
        // the spawn point, so it follows the hand.
        for (int i = 0; i < 11; i++)
        {
            s._props[i] = RunnerModels.Prop(hand, (WeaponType)i);
            s._weaponSpawnPoints[i] = s._props[i]!.Transform;
        }
        return s;
    }

    /// <summary>
    /// Registers the course's thrown items. The boss fight uses the same item names with its own much
    /// smaller projectiles, so the course takes the names over when it starts and clears the fight's idle copies.
    /// </summary>
    public static void RegisterThrownItems()
    {
        var pool = Runtime.Pool;
        for (int i = 0; i < 11; i++)
        {
            var type = (WeaponType)i;
            string name = PlayerStickman.PoolItems[i];
            pool.Register(name, parent => RunnerModels.Thrown(parent, type));
            // The idle count is read once, because returned items go back to the pool and a loop
            // until empty would not end. Copies without a ThrownItem belong to the boss fight and
            // are destroyed; the course's own are put back. With three idle fight copies, three
            // spawns are followed by three destroys.
            for (int k = pool.IdleCount(name); k > 0; k--)
            {
                var item = pool.Spawn(name, Vector3.Zero);
                if (item == null) break;
                if (item.SceneObject.GetComponent<ThrownItem>() == null) SceneObject.Destroy(item.SceneObject);
                else pool.Return(item);
            }
        }
    }

    // ---- UI: steering hint, diamond count, hole cover, unlock display ----

    static void BuildUi(GameSceneContext ctx, EOLManager eol, PlayerStickman stick)
    {
        // Missing canvases fall back step by step: the panel to the scene root, the HUD and the
        // popup layer to the panel. The course's UI thus gets built in a context that has no
        // separate canvases.
        var panel = ctx.PanelCanvas ?? ctx.Root;
        var hud = ctx.HudCanvas ?? panel;

        // the cover goes over everything while the camera passes through the hole
        var cover = Image(ctx.PopupCanvas ?? panel, "HoleCover", Center, Vector2.Zero, new Vector2(4000, 4000), PitColor);
        cover.RaycastTarget = false;
        cover.SceneObject.SetActive(false);
        eol._holeCover = cover;

        var swerve = Rect(hud, "SwerveTutorial", Bottom, new Vector2(0, 430), new Vector2(700, 260));
        LocLabel(swerve, "Text", "DragToSteer", Top, new Vector2(0, -40), new Vector2(700, 80), 58f);
        var handImg = Image(swerve, "Hand", Bottom, new Vector2(-160, 70), new Vector2(130, 130), Color4.White, UiArt.Hand);
        // The hand slides from -160 to 160 in 0.8 seconds and back again without end, so a full
        // sweep takes 1.6 seconds.
        handImg.Rect.MoveAnchoredTo(new Vector2(160, 70), 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopKind.Yoyo);
        swerve.SetActive(false);
        stick.swerveTutorial = swerve;
        eol.swerveTutorial = swerve;

        var gems = Label(hud, "DiamondText", "", Center, new Vector2(0, 300), new Vector2(500, 110), 80f, Color4.Hex("#4FD8FF"));
        gems.SpriteSet = new SpriteSet("RunnerGem", new[] { UiArt.Gem });
        gems.SceneObject.SetActive(false);
        stick.diamondText = gems;

        // the unlock display waits hidden until the course comes into view
        var ui = Fill(panel, "RunnerUi");
        ui.SetActive(false);
        eol.uiRoot = ui;
        BuildUnlockUi(ui, eol);
    }

    static void BuildUnlockUi(SceneObject panel, EOLManager eol)
    {
        // overlays dim the field behind the reveal
        var dim = Image(panel, "UnlockOverlay", Center, Vector2.Zero, new Vector2(4000, 4000), new Color4(0f, 0f, 0f, 1f));
        dim.RaycastTarget = false;
        dim.SceneObject.SetActive(false);
        eol.unlockOverlays.Add(dim);

        var holder = Rect(panel, "UnlockHolder", Top, new Vector2(0, -300), new Vector2(780, 190));
        Card(holder, "Back", Center, Vector2.Zero, new Vector2(780, 190), Dark);
        LocLabel(holder, "Title", "NewWeapon", Top, new Vector2(90, -38), new Vector2(500, 60), 44f);
        var barBack = Image(holder, "FillBack", Center, new Vector2(90, -25), new Vector2(520, 56), new Color4(1f, 1f, 1f, 0.2f));
        barBack.CornerRadius = 28f;
        var fill = Image(holder, "Fill", Center, new Vector2(90, -25), new Vector2(520, 56), Green);
        fill.CornerRadius = 28f;
        fill.Fill = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        holder.SetActive(false);
        eol.unlockHolder = holder;

        var modelHolder = Rect(panel, "WeaponModelHolder", Center, new Vector2(0, 120), new Vector2(600, 600));
        modelHolder.SetActive(false);
        eol.weaponModelHolder = modelHolder;

        var text = Label(panel, "WeaponUnlockedText", "", Center, new Vector2(0, -280), new Vector2(900, 220), 78f, Gold);
        text.SceneObject.SetActive(false);
        eol.weaponUnlockedText = text;

        eol.claimButton = LocButton(panel, "ClaimButton", "Claim", Bottom, new Vector2(0, 420), new Vector2(520, 150), Green, eol.ClaimButtonClicked).SceneObject;
        eol.claimButton.SetActive(false);
        // Shares its position with the plain claim button, so only one of the two may be visible
        // at a time. Both start hidden, and the manager holds references to each.
        var rv = LocButton(panel, "WeaponRvButton", "Claim", Bottom, new Vector2(0, 420), new Vector2(560, 150), Green, eol.WeaponClaimRVClicked, prefix: "   ");
        Image(rv.SceneObject, "Video", Left, new Vector2(90, 0), new Vector2(96, 64), Color4.White, UiArt.Video);
        rv.SceneObject.SetActive(false);
        eol.weaponRvButton = rv.SceneObject;
        var no = LocButton(panel, "WeaponNoThanksButton", "NoThanks", Bottom, new Vector2(0, 260), new Vector2(360, 90), Grey, eol.ClaimButtonClicked, 40f);
        no.Role = Sinkhole.Engine.UI.ButtonRole.Cancel;
        no.SceneObject.SetActive(false);
        eol.weaponNoThanksButton = no.SceneObject;

        var entries = new WeaponUnlockData[T.unlockDataPerLevel.Length];
        // Entries keep the order of the table, so an index means the same weapon step in both.
        // They share one fill bar and differ in its start and end values; the level 0 entry is
        // kept outside the array.
        for (int i = 0; i < entries.Length; i++) entries[i] = Entry(holder, modelHolder, T.unlockDataPerLevel[i], fill);
        eol.unlockDataPerLevel = entries;
        eol.level0_unlockDataPerLevel = Entry(holder, modelHolder, T.level0_unlockDataPerLevel, fill);
    }

    static WeaponUnlockData Entry(SceneObject holder, SceneObject modelHolder, T.UnlockEntry e, UiImage fill)
    {
        var sprite = IconOf(e.Weapon);
        // A rendered icon is tinted white so that its own colours show unchanged. Without one, a
        // plain circle takes the weapon's main palette colour, so weapons can still be told apart.
        var color = sprite == null ? WeaponModels.PaletteOf(e.Weapon, ModelLook.Default).Main : Color4.White;
        var icon = Rect(holder, "Icon_" + e.Weapon, Left, new Vector2(100, 0), new Vector2(150, 150));
        Image(icon, "Back", Center, Vector2.Zero, new Vector2(150, 150), new Color4(1f, 1f, 1f, 0.15f), UiArt.Circle);
        Image(icon, "Image", Center, Vector2.Zero, new Vector2(120, 120), color, sprite ?? UiArt.Circle);
        icon.SetActive(false);

        var glow = Image(modelHolder, "Glow_" + e.Weapon, Center, Vector2.Zero, new Vector2(760, 760), new Color4(1f, 0.9f, 0.4f, 0.9f), UiArt.Glow);
        glow.SceneObject.SetActive(false);
        var vfx = Image(modelHolder, "UnlockVfx_" + e.Weapon, Center, Vector2.Zero, new Vector2(640, 640), new Color4(1f, 1f, 1f, 0.8f), UiArt.Ring);
        vfx.Rect.Transform.ScaleTo(1.25f, 0.6f).SetLoops(-1, LoopKind.Yoyo).SetEase(Ease.InOutSine);
        vfx.SceneObject.SetActive(false);
        var model = Image(modelHolder, "Model_" + e.Weapon, Center, Vector2.Zero, new Vector2(460, 460), color, sprite ?? UiArt.Circle);
        model.SceneObject.SetActive(false);
        return new WeaponUnlockData
        {
            weaponName = "Weapon_" + e.Weapon, icon = icon, model = model.SceneObject, glow = glow.SceneObject, unlockVFX = vfx.SceneObject,
            fillImage = fill, startValue = e.Start, endValue = e.End,
        };
    }

    // icons rendered once from the weapon models (a flat placeholder without a window)
    static Sprite? IconOf(WeaponType type)
    {
        if (IconCache.TryGetValue(type, out var s)) return s;
        var holder = new SceneObject("IconModel");
        // The temporary model is removed on every way out, including the early return when nothing
        // was rendered and an exception from the renderer. Otherwise it would stay behind in the
        // scene.
        try
        {
            RunnerModels.Recipe(holder.Transform, "Model", WeaponModels.Get(type, ModelLook.Default), 1f);
            var img = IconRenderer.Render(holder, 192, 192);
            if (!img.Rendered) return null;
            s = Sprite.FromRgba("RunnerIcon_" + type, img.Width, img.Height, img.Rgba);
            // GetOrAdd returns the sprite already stored if another caller got there first, so all
            // users share one icon per weapon.
            return IconCache.GetOrAdd(type, s);
        }
        finally { SceneObject.DestroyImmediate(holder); }
    }
}
