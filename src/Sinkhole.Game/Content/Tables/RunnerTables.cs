using Sinkhole.Engine;
using Sinkhole.Game.Runner;

namespace Sinkhole.Game.Content.Tables;

/// <summary>Scene values and per-level content of the runner course (course units: the stickman is about 2.6 tall).</summary>
public static class RunnerTables
{
    // ---- placement ----
    /// <summary>World position of the course's origin: beyond the play field and well below it, where the camera dives to.</summary>
    public static readonly System.Numerics.Vector3 CourseOrigin = new(0f, -60f, 6f);
    /// <summary>Layer of the enemy figures (the stickman's sweep looks only here).</summary>
    public const int EnemyLayer = 20;
    /// <summary>Layer of the course's walls, finish and diamond.</summary>
    public const int CourseLayer = 21;

    // ---- path ----
    /// <summary>Local z of the stickman's start.</summary>
    public const float StartZ = 35f;
    /// <summary>Local z of the course's own finish before any section is added.</summary>
    public const float BaseEndZ = StartZ + 30f;
    /// <summary>Local z a section is placed from (plus one length per section spawned so far).</summary>
    public const float _pathStartPosition = StartZ;
    /// <summary>Length of one path section.</summary>
    public const float _pathLength = 30f;
    /// <summary>Width of the path.</summary>
    public const float PathWidth = 11f;
    /// <summary>Walls stand this far before each 10-unit step mark, so the step's stop point is just past its wall.</summary>
    public const float WallBeforeStep = 3f;
    /// <summary>Value of the first wall.</summary>
    public const float FirstWallValue = 1.1f;
    /// <summary>Value step from one wall to the next.</summary>
    public const float multiplierIncrement = 0.1f;
    /// <summary>Sections when the level gives no count.</summary>
    public const int DefaultSections = 3;

    /// <summary>Wall colours, used in turn.</summary>
    public static readonly Color4[] WallColors =
    {
        Color4.Hex("#FF5E7E"), Color4.Hex("#FFB13B"), Color4.Hex("#FFE14D"), Color4.Hex("#5EDB6B"),
        Color4.Hex("#3FC4FF"), Color4.Hex("#7D6BFF"), Color4.Hex("#E46BFF"),
    };

    // ---- stickman ----
    /// <summary>How far ahead thrown weapons land.</summary>
    public const float throwDistance = 30f;
    /// <summary>Steering gain: course units per reference-canvas pixel (1080 wide) of finger movement.</summary>
    public const float dragMagnitude = 0.03f;
    /// <summary>Steering smoothing rate (fraction per second of the gap closed).</summary>
    public const float dragSpeed = 20f;
    /// <summary>Local x limits of the figure on the path.</summary>
    public const float leftLimit = -4f, rightLimit = 4f;
    /// <summary>Entry 0 × 5 is the walking speed in units per second.</summary>
    public static readonly float[] _weaponBasedWalkingSpeed = { 2.4f };
    /// <summary>Entry 0 is the depth of the enemy sweep box.</summary>
    public static readonly float[] _weaponFireRadius = { 9f };
    /// <summary>Team colour of the player's figure.</summary>
    public static readonly Color4 TeamColor = Color4.Hex("#2F80ED");
    /// <summary>Colour of the enemies.</summary>
    public static readonly Color4 EnemyColor = Color4.Hex("#E84545");

    // ---- enemy groups ----
    /// <summary>Template path of the enemy group of <paramref name="size"/> figures.</summary>
    public static string GroupPath(int size) => "Runner/EnemyGroup_" + size;
    /// <summary>Group sizes that have templates.</summary>
    public static readonly int[] GroupSizes = { 1, 2, 3, 4, 5, 6, 8 };

    static EnemySet S(float maxPercent, int size) => new(maxPercent, GroupPath(size));

    /// <summary>Enemy sets per level index (index − 1); groups grow along the course and from level to level.</summary>
    public static readonly EOLEnemies[] levelWiseEnemySets =
    {
        new(S(50, 1), S(100, 2)),
        new(S(40, 1), S(80, 2), S(100, 3)),
        new(S(30, 2), S(70, 3), S(100, 3)),
        new(S(30, 2), S(60, 3), S(100, 4)),
        new(S(25, 2), S(50, 3), S(75, 4), S(100, 4)),
        new(S(25, 2), S(50, 3), S(75, 4), S(100, 5)),
        new(S(20, 2), S(45, 3), S(70, 4), S(100, 5)),
        new(S(20, 3), S(45, 4), S(70, 5), S(100, 5)),
        new(S(20, 3), S(40, 4), S(65, 5), S(100, 6)),
        new(S(20, 3), S(40, 4), S(60, 5), S(80, 6), S(100, 6)),
        new(S(20, 3), S(40, 4), S(60, 5), S(80, 6), S(100, 6)),
        new(S(15, 3), S(35, 4), S(55, 5), S(75, 6), S(100, 8)),
        new(S(15, 3), S(35, 4), S(55, 5), S(75, 6), S(100, 8)),
        new(S(15, 4), S(35, 5), S(55, 5), S(75, 6), S(100, 8)),
        new(S(15, 4), S(35, 5), S(55, 6), S(75, 6), S(100, 8)),
        new(S(15, 4), S(30, 5), S(50, 6), S(70, 6), S(100, 8)),
        new(S(15, 4), S(30, 5), S(50, 6), S(70, 8), S(100, 8)),
        new(S(15, 5), S(30, 5), S(50, 6), S(70, 8), S(100, 8)),
        new(S(15, 5), S(30, 6), S(50, 6), S(70, 8), S(100, 8)),
        new(S(10, 5), S(30, 6), S(50, 8), S(70, 8), S(100, 8)),
    };

    // ---- unlock progress ----
    /// <summary>One unlock entry: the weapon revealed and its fill before and after the level.</summary>
    public readonly record struct UnlockEntry(Hole.WeaponType Weapon, string Name, float Start, float End);

    /// <summary>The tutorial level's entry (the shotgun shell, sprite 1).</summary>
    public static readonly UnlockEntry level0_unlockDataPerLevel = new(Hole.WeaponType.ShotgunShell, "SHOTGUN SHELL", 0f, 1f);

    /// <summary>Entries per level number excluding bonus levels (n − 1): level n reveals weapon type n + 1.</summary>
    public static readonly UnlockEntry[] unlockDataPerLevel =
    {
        new(Hole.WeaponType.Shuriken, "SHURIKEN", 0.3f, 1f),
        new(Hole.WeaponType.Grenade, "GRENADE", 0.35f, 1f),
        new(Hole.WeaponType.CherryBomb, "CHERRY BOMB", 0.4f, 1f),
        new(Hole.WeaponType.Pistol, "PISTOL", 0.4f, 1f),
        new(Hole.WeaponType.Landmine, "LANDMINE", 0.45f, 1f),
        new(Hole.WeaponType.Uzi, "UZI", 0.5f, 1f),
        new(Hole.WeaponType.JerryCan, "JERRY CAN", 0.5f, 1f),
        new(Hole.WeaponType.C4, "C4", 0.55f, 1f),
        new(Hole.WeaponType.Nuke, "NUKE", 0.6f, 1f),
    };
}
