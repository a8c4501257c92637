using System.Collections;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Levels;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Runner;

/// <summary>
/// The runner course after a level: the camera dives from the play field to the path, the stickman walks it
/// throwing the swallowed weapons, enemy groups stand before numbered walls, and the last wall crossed sets
/// the reward multiplier. How far the stickman gets is fixed before it starts by the power the hole reached.
/// </summary>
public sealed class EOLManager : Component, IComposed
{
    /// <summary>Debug line of a lost run's end.</summary>
    public const string TimeUpLine = "Time up! Finish all weapons";
    /// <summary>Name of the one-second duration tick.</summary>
    public const string DurationTick = nameof(UpdateLevelDuration);
    /// <summary>Sky and fog colour of the course.</summary>
    public static readonly Color4 SkyColor = new(0.3254902f, 0.9411765f, 1f, 1f);

    /// <summary>The backward camera sweep of this run was shown.</summary>
    public bool _showCamTransition;
    /// <summary>The start action is accepted.</summary>
    public bool _canPlayerMove;
    /// <summary>Enemy sets per level index (index − 1).</summary>
    public EOLEnemies[] levelWiseEnemySets = Array.Empty<EOLEnemies>();
    /// <summary>Every multiplier wall in path order.</summary>
    public List<Transform> allMultipliers = new();
    /// <summary>A diamond lies on the course every (gap + 1) levels.</summary>
    public int diamondLevelGap = 3;
    /// <summary>The diamond on the course.</summary>
    public SceneObject? diamond;
    /// <summary>The diamond is shown on this run.</summary>
    public bool canShowDiamond;
    /// <summary>Written by the end screen.</summary>
    public int multiplierCrossed;
    /// <summary>Start and finish of the path (world z is used).</summary>
    public Transform? _startPoint, _endPoint;
    /// <summary>Marker of the best earlier attempt.</summary>
    public SceneObject? bestScoreWall;
    /// <summary>Persisted keys of the best lost attempt on this level.</summary>
    public const string KEY_BESTSCORE = "BestScore", KEY_BESTSCORE_VALUE = "BestScoreValue";
    /// <summary>Walls that are part of the course itself.</summary>
    public Multiplier[] defaultMultipliers = Array.Empty<Multiplier>();
    /// <summary>Value step from one wall to the next.</summary>
    public float multiplierIncrement = 0.1f;
    /// <summary>Value of the next wall to be numbered.</summary>
    public float currentMultValue = 1.1f;
    /// <summary>Material of the next wall.</summary>
    public int currentMultMatIndex;
    /// <summary>Wall colours, used in turn.</summary>
    public Material[] multiplierMats = Array.Empty<Material>();
    /// <summary>The game camera.</summary>
    public Camera? _mainCam;
    /// <summary>The scene's light settings (shadow strength of the sun).</summary>
    public RenderSettings? _directionalLight;
    /// <summary>The camera's transform while the course runs.</summary>
    public Transform? camTransform;
    /// <summary>Backgrounds of the play field and of the swoop.</summary>
    public SceneObject? _gameplayBg, _transitionBg;
    /// <summary>Camera anchor and its start and end poses.</summary>
    public Transform? _camParent, _transitionOrigin, _transitionTarget;
    /// <summary>Cover faded out during the swoop.</summary>
    public UiImage? _holeCover;
    /// <summary>Template path of a path section.</summary>
    public string _pathTemplate = "";
    /// <summary>Parent of new sections.</summary>
    public Transform? _pathParent;
    /// <summary>Spawned sections.</summary>
    public List<Transform> pathList = new();
    /// <summary>Local z of the first section, and the length of one.</summary>
    public float _pathStartPosition, _pathLength = 30f;
    /// <summary>The island after the path, showing the next level's look.</summary>
    public Transform? _nextIsland;
    /// <summary>The island's ground renderer.</summary>
    public MeshRenderer? _nextIslandRenderer;
    /// <summary>Points of the finish jump.</summary>
    public Transform? holeTarget, jumpTarget;
    /// <summary>Finish celebration.</summary>
    public SceneObject? _confetti;
    /// <summary>The stickman.</summary>
    public PlayerStickman? _playerStickman;
    /// <summary>The hole's total power, whole.</summary>
    public int collectedWeaponPower;
    /// <summary>The weapon-unlock progress display.</summary>
    public SceneObject? unlockHolder, claimButton, weaponRvButton, weaponNoThanksButton, weaponModelHolder;
    /// <summary>Text of the unlocked weapon.</summary>
    public UiLabel? weaponUnlockedText;
    /// <summary>Overlays faded in at the reveal.</summary>
    public List<UiImage> unlockOverlays = new();
    /// <summary>Unlock entry of the tutorial level.</summary>
    public WeaponUnlockData level0_unlockDataPerLevel;
    /// <summary>Unlock entry per level number (n − 1).</summary>
    public WeaponUnlockData[] unlockDataPerLevel = Array.Empty<WeaponUnlockData>();
    /// <summary>This run shows unlock progress.</summary>
    public bool _showUnlockProgress;
    /// <summary>Entry of this level.</summary>
    public int _unlockIndex;
    /// <summary>Persisted key: last level number "Runner_Levels:Reached:" was sent for.</summary>
    public const string KEY_LASTRECORDEDRUNNERLEVEL = "RunnerLevelNumber";
    /// <summary>Whole seconds spent on the course.</summary>
    public int levelDuration;
    /// <summary>Number of 10-unit steps the stickman will cover.</summary>
    public int targetMultValue;
    /// <summary>Seconds until the stickman is 20 units short of its stop point.</summary>
    public float timeToReachEnd;

    /// <summary>Swerve hint shown when the stickman is ready.</summary>
    public SceneObject? swerveTutorial;
    /// <summary>The start control (tap anywhere on the course).</summary>
    public SceneObject? startButton;
    /// <summary>The course started walking (for the bot and the report).</summary>
    public bool hasStarted;

    /// <summary>The course's visible objects; hidden until the camera arrives.</summary>
    public SceneObject? courseRoot;
    /// <summary>The course's own UI (the unlock display); hidden until the camera arrives.</summary>
    public SceneObject? uiRoot;
    /// <summary>The level manager of the attempt (sections, ground of the next level, unlock numbering).</summary>
    public LevelManager? levelManager;
    /// <summary>The session controller the course hands its outcome to.</summary>
    public GameManager? gm;
    /// <summary>The facts of this attempt; the course writes the multiplier reached and the diamonds into it.</summary>
    public AttemptState? attempt;

    bool _setUp;
    bool _sectionsSpawned;

    GameManager Gm => gm!;
    AttemptState Attempt => attempt!;

    /// <summary>Saved level number of this attempt.</summary>
    public int Level => Attempt.Level;
    /// <summary>Pattern index of this attempt (1-based).</summary>
    public int LevelIndex => Attempt.LevelIndex;
    bool CustomLevel => Attempt.IsCustom;

    /// <inheritdoc />
    public void DeclareNeeds(Needs n) => n
        .Have(gm, "the session controller")
        .Have(attempt, "the attempt state")
        .Have(levelManager, "the level manager")
        .Have(_playerStickman, "the stickman")
        .Have(_mainCam, "the game camera");

    /// <inheritdoc />
    protected override void OnStarted() => EnsureSetUp();

    // numbering the course's own walls and the unlock display happen once, at the first activation
    void EnsureSetUp()
    {
        if (_setUp) return;
        _setUp = true;
        SetupUnlockHolder();
        SetupMultipliers();
        diamond?.SetActive(false);
        if (ShowsDiamond(Level, diamondLevelGap)) diamond?.SetActive(true);
    }

    /// <summary>A diamond lies on the course when (level − 1) mod (gap + 1) is 0.</summary>
    public static bool ShowsDiamond(int level, int gap) => gap + 1 != 0 && (level - 1) % (gap + 1) == 0;

    // ---- walls ----

    /// <summary>Numbers the course's own walls from the start value.</summary>
    public void SetupMultipliers()
    {
        currentMultMatIndex = 0;
        foreach (var m in defaultMultipliers) NumberWall(m);
    }

    void NumberWall(Multiplier? m)
    {
        if (m == null) return;
        var mat = multiplierMats.Length > 0 ? multiplierMats[currentMultMatIndex % multiplierMats.Length] : null;
        m.InitMultiplier(currentMultValue, mat);
        currentMultMatIndex++;
        currentMultValue += multiplierIncrement;
        allMultipliers.Add(m.Transform);
    }

    /// <summary>Adds one path section after the last, moves the island on and numbers the section's walls.</summary>
    public void SpawnPath()
    {
        var obj = Runtime.Resources.Instantiate(_pathTemplate, _pathParent);
        if (obj == null)
        {
            Log.Warning($"EOLManager: no path section template '{_pathTemplate}'");
            return;
        }
        pathList.Add(obj.Transform);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, _pathStartPosition + _pathLength * pathList.Count);
        if (_nextIsland != null)
        {
            var p = _nextIsland.LocalPosition;
            _nextIsland.LocalPosition = new Vector3(p.X, p.Y, p.Z + _pathLength);
        }
        var section = obj.GetComponent<PathSection>();
        if (section != null)
            foreach (var m in section.multipliers) NumberWall(m);
    }

    int SectionsToSpawn() => Math.Max(0, levelManager!.eolSections);

    void SpawnSections()
    {
        if (_sectionsSpawned) return;
        _sectionsSpawned = true;
        int n = SectionsToSpawn();
        for (int i = 0; i < n; i++) SpawnPath();
    }

    // ---- the transition ----

    /// <summary>Entry point from the finish sequence: runs the camera swoop and readies the stickman.</summary>
    public void StartTransition()
    {
        EnsureSetUp();
        RunStats.Current.RunnerCourses++;
        RunStats.Current.CurrentAttempt["runnerCourse"] = true;
        RunnerSetup.RegisterThrownItems();
        StartRoutine(TransitionToEOL());
        int level = Level;
        if (level != SaveManager.LoadInt(KEY_LASTRECORDEDRUNNERLEVEL, 0))
        {
            SaveManager.SaveInt(KEY_LASTRECORDEDRUNNERLEVEL, level);
            GameServices.Design("Runner_Levels:Reached:" + level, Gm.gameplayDuration);
        }
        levelDuration = 0;
        ScheduleRepeating(DurationTick, 1f, 1f, UpdateLevelDuration);
    }

    /// <summary>One-second tick of the time spent on the course.</summary>
    public void UpdateLevelDuration() => levelDuration++;

    IEnumerator TransitionToEOL()
    {
        var gm = Gm;
        var stick = _playerStickman;
        // 1: off with the play field's bars, equip the stickman, lay the path
        gm.attackPowerSlider?.SceneObject.SetActive(false);
        gm.bestAttackPowerSlider?.SceneObject.SetActive(false);
        gm.pc!.magnetVFX?.SetActive(false);
        stick?.FetchAllWeapons();
        diamondLevelGap = gm.gemsFrequency;
        canShowDiamond = ShowsDiamond(Level, diamondLevelGap);
        diamond?.SetActive(canShowDiamond);
        if (stick != null) stick.eolManager = this;
        SpawnSections();
        yield return null;

        // 2: enemies, markers and the outcome; the camera dives into the hole
        InitEnemySets();
        SetupBestScoreWall();
        CheckDistanceToTravel();
        SetupUnlockHolder();
        if (_nextIslandRenderer != null) _nextIslandRenderer.SharedMaterial = NextLevelMaterial(Level + 1);
        _gameplayBg?.SetActive(false);
        _transitionBg?.SetActive(true);
        camTransform = _mainCam?.Transform;
        var cam = camTransform;
        if (cam != null)
        {
            var point = TransitionPoint(gm);
            cam.MoveZ(point.Z, 0.7f).SetEase(Ease.Linear);
            cam.MoveY(point.Y, 0.4f).SetDelay(0.3f).SetEase(Ease.InSine);
            cam.LocalRotateTo(new Vector3(90f, 0f, 0f), 0.9f).SetEase(Ease.InSine);
        }
        yield return Wait.Seconds(1f);

        // 3: above the course, looking down through the cover
        if (cam != null && _camParent != null)
        {
            Runtime.Tweens.KillTarget(cam);
            cam.SetParent(_camParent, keepWorld: false);
            cam.LocalPosition = _transitionOrigin?.LocalPosition ?? Vector3.Zero;
            cam.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        }
        if (_mainCam != null)
        {
            float aspect = (float)_mainCam.PixelHeight / _mainCam.PixelWidth;
            _mainCam.FieldOfView = FieldOfViewFor(aspect);
            _mainCam.Far = 500f;
            _mainCam.BackgroundColor = SkyColor;
        }
        var light = _directionalLight ?? RenderSettings.Current;
        light.FogColor = SkyColor;
        light.FogEnabled = true;
        light.FogStart = 60f;
        light.FogEnd = 100f;
        light.ShadowDistance = 60f;
        light.ShadowStrength = 0.6f;
        Physics.Gravity = new Vector3(0f, -25f, 0f);
        courseRoot?.SetActive(true);
        uiRoot?.SetActive(true);
        if (_holeCover != null)
        {
            _holeCover.SceneObject.SetActive(true);
            _holeCover.Alpha = 1f;
        }
        yield return Wait.Seconds(0.1f);

        // 4: the cover fades and the camera settles behind the stickman
        _holeCover?.FadeTo(0f, 0.2f).SetEase(Ease.InSine);
        _transitionBg?.SetActive(false);
        if (cam != null && _transitionTarget != null)
        {
            Runtime.Tweens.KillTarget(cam);
            var tp = _transitionTarget.LocalPosition;
            cam.LocalMoveXY(new Vector2(tp.X, tp.Y), 0.4f).SetEase(Ease.InOutSine);
            cam.LocalRotateTo(_transitionTarget.LocalEulerAngles, 0.4f).SetEase(Ease.InOutSine);
            cam.LocalMoveZ(tp.Z, 0.4f).SetDelay(0.3f).SetEase(Ease.InOutSine);
        }
        yield return Wait.Seconds(0.4f);

        // 5: a look down the course and back
        _showCamTransition = ABTest.instance?.eol_backward_camera ?? true;
        if (_showCamTransition)
        {
            if (cam != null)
            {
                Runtime.Tweens.KillTarget(cam);
                float z = cam.Position.Z;
                var angles = _transitionTarget?.LocalEulerAngles ?? cam.LocalEulerAngles;
                // as far behind the finish as it stands behind the start, so the finish fills the view
                // (at the end point itself it would look past the island at the empty sky)
                float behind = (_startPoint?.Position.Z ?? z) - (_transitionTarget?.Position.Z ?? z);
                cam.MoveZ((_endPoint?.Position.Z ?? z + behind) - behind, 1.5f).SetEase(Ease.InOutSine);
                cam.LocalRotateTo(angles with { X = angles.X - 10f }, 1f).SetEase(Ease.Linear);
                cam.MoveZ(z, 1.5f).SetDelay(1.8f).SetEase(Ease.OutSine);
                cam.LocalRotateTo(angles, 1f).SetDelay(1.8f).SetEase(Ease.Linear);
            }
            yield return Wait.Seconds(3.2f);
        }

        // 6: the steering hint (the weapon slots belong to the fight, not to the course)
        swerveTutorial?.SetActive(true);
        startButton?.SetActive(true);
        yield return Wait.Seconds(0.5f);

        // 7: the camera follows the stickman; ready to start
        if (cam != null && stick != null)
        {
            cam.SetParent(stick.Transform, keepWorld: true);
            Runtime.Tweens.KillTarget(cam);
            cam.LocalMoveZ(-30f, 0.5f).SetEase(Ease.Linear);
        }
        _canPlayerMove = true;
        bool win = stick?.shouldPlayerWin ?? false;
        GameServices.Design("Rank:" + gm.visualLevelNumber + ":" + (win ? "True" : "False") + ":" + FetchWeaponName());
    }

    /// <summary>Field of view of the course camera for a screen of height / width <paramref name="aspect"/>.</summary>
    public static float FieldOfViewFor(float aspect) => aspect > 1.9f ? 75f : 65f;

    // just above the opening, looking down into the pit
    static Vector3 TransitionPoint(GameManager gm) => gm.pc!.Transform.Position + new Vector3(0f, 0.25f, 0f);

    Material? NextLevelMaterial(int level)
    {
        if (levelManager!.GetLevelMaterial(level) is { } m) return m;
        var list = GroundMaterials.groundMaterials;
        if (list.Count == 0) return _nextIslandRenderer?.SharedMaterial;
        var g = list[((level - 1) % list.Count + list.Count) % list.Count];
        return new Material("NextIsland:" + g.Name, g.Color);
    }

    // a tap anywhere on the course starts the walk; the same press then steers
    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_canPlayerMove && !hasStarted && Runtime.Input.PointerPressed) StartMovement();
    }

    /// <summary>The start action: the stickman walks; a run short of the requirement is stopped on time.</summary>
    public void StartMovement()
    {
        if (!_canPlayerMove || hasStarted) return;
        hasStarted = true;
        swerveTutorial?.SetActive(false);
        startButton?.SetActive(false);
        _playerStickman?.StartMovement();
        if (_playerStickman is { shouldPlayerWin: false })
            Schedule(nameof(Stopp), timeToReachEnd, Stopp);
    }

    // ---- outcome ----

    /// <summary>Number of full 10-unit steps in a walking distance.</summary>
    public static int StepsIn(float distance)
    {
        int steps = 0;
        for (float total = 0f; total < distance; total += 10f)
            if (total + 10f <= distance) steps++;
        return steps;
    }

    /// <summary>Decides the outcome and the stop point from the hole's power, and saves the best attempt.</summary>
    public void CheckDistanceToTravel()
    {
        var stick = _playerStickman;
        float power = Attempt.Power;
        int required = Attempt.PowerRequired;
        collectedWeaponPower = (int)power;
        bool win = collectedWeaponPower >= required;
        float start = _startPoint?.Position.Z ?? 0f;
        float end = _endPoint?.Position.Z ?? start;
        float length = end - start;
        float f = win ? 1f : required <= 0 ? 1f : Math.Clamp(power / required, 0f, 1f);
        float distance = length * f;
        float offset = stick?.finalTargetOffset ?? 2f;
        float stop = start - offset;
        targetMultValue = StepsIn(distance);
        if (SaveManager.LoadInt(KEY_BESTSCORE, -1) < targetMultValue)
        {
            SaveManager.SaveInt(KEY_BESTSCORE, targetMultValue);
            SaveManager.SaveInt(KEY_BESTSCORE_VALUE, collectedWeaponPower);
        }
        stop += 10f * targetMultValue;
        if (win)
        {
            stop = end;
            SaveManager.SaveInt(KEY_BESTSCORE, -1);
            SaveManager.SaveInt(KEY_BESTSCORE_VALUE, -1);
        }
        if (stick != null)
        {
            stick.shouldPlayerWin = win;
            stick.distanceToMove = distance;
            stick.finalTarget = stop;
        }
        CalculateWeaponRate();
    }

    /// <summary>Spreads the throws so the weapons last until 20 units before the stop point.</summary>
    public void CalculateWeaponRate()
    {
        var stick = _playerStickman;
        if (stick == null) return;
        float speed = 5f * stick._weaponBasedWalkingSpeed[0];
        timeToReachEnd = (stick.finalTarget - 20f - stick.Transform.Position.Z) / speed;
        int count = GetWeaponCount();
        stick.fireRate = count == 0 ? float.PositiveInfinity : timeToReachEnd / count;
    }

    /// <summary>Throws needed for the session's weapon counts.</summary>
    public int GetWeaponCount() => ThrowsFor(_playerStickman?._weaponsCount ?? new int[11]);

    /// <summary>Throws needed for counts per type: 9 bullets, 8 shells, 2 shuriken or 2 grenades a throw, one of anything else.</summary>
    public static int ThrowsFor(IReadOnlyList<int> w)
    {
        int At(int i) => i < w.Count ? w[i] : 0;
        int n = At(0) / 9 + (At(0) % 9 > 1 ? 1 : 0);
        n += At(1) / 8 + (At(1) % 8 > 1 ? 1 : 0);
        n += At(2) / 2 + At(3) / 2;
        for (int i = 4; i <= 10; i++) n += At(i);
        return n;
    }

    /// <summary>The multiplier a boss level gets from the same layout: 1 plus 0.1 per step, summed in single precision.</summary>
    public float FetchMultiplierValue()
    {
        EnsureSetUp();
        SpawnSections();
        CheckDistanceToTravel();
        return MultiplierFor(targetMultValue);
    }

    /// <summary>1 plus 0.1 added <paramref name="steps"/> times (single precision).</summary>
    public static float MultiplierFor(int steps)
    {
        float value = 1f;
        for (int i = 0; i < steps; i++) value += 0.1f;
        return value;
    }

    /// <summary>Shows the marker of the best lost attempt on this level.</summary>
    public void SetupBestScoreWall()
    {
        if (bestScoreWall == null) return;
        int best = SaveManager.LoadInt(KEY_BESTSCORE, -1);
        if (best <= 0 || CustomLevel)
        {
            bestScoreWall.SetActive(false);
            return;
        }
        bestScoreWall.SetActive(true);
        bestScoreWall.Transform.LocalPosition = new Vector3(0f, 0f, 10f * best + 35f);
    }

    /// <summary>Names of the weapon types, by index.</summary>
    public static readonly string[] WeaponNames = { "Bullet", "ShotgunShells", "Shuriken", "Grenade", "CherryBomb", "Pistol", "Landmine", "Uzi", "JerryCan", "C4", "Nuke" };

    /// <summary>The type with the highest summed value on the stickman (first on ties).</summary>
    public string FetchWeaponName()
    {
        var values = _playerStickman?.weaponValues;
        if (values == null || values.Length == 0) return "";
        int best = 0;
        for (int i = 1; i < values.Length; i++)
            if (values[i] > values[best]) best = i;
        return best < WeaponNames.Length ? WeaponNames[best] : "";
    }

    // ---- enemies ----

    /// <summary>Places one enemy group 5 units before every wall, from the level's sets by progress along the course.</summary>
    public void InitEnemySets()
    {
        int index = LevelIndex;
        var sets = index >= 1 && index <= levelWiseEnemySets.Length ? levelWiseEnemySets[index - 1].sets : null;
        if (sets == null || sets.Length == 0)
        {
            Log.Warning($"EOLManager: no enemy sets for level index {index}; the course has no enemies");
            return;
        }
        int n = allMultipliers.Count;
        var picks = PlaceSets(sets, n);
        bool ranOut = false;
        for (int j = 0; j < n; j++)
        {
            int s = picks[j];
            if (s < 0) { ranOut = true; break; }
            var wall = allMultipliers[j];
            var at = wall.Position - new Vector3(0f, 0f, 5f);
            if (Runtime.Resources.Instantiate(sets[s].enemySet, at, Quaternion.Identity) == null)
                Log.Warning($"EOLManager: no enemy group template '{sets[s].enemySet}'");
        }
        if (ranOut)
            Log.Warning($"EOLManager: the enemy sets of level index {index} run out before the course ends; later walls stand unguarded");
    }

    /// <summary>
    /// The set of each of <paramref name="wallCount"/> walls: the index moves on by at most one set per wall,
    /// when the current set's share is below the wall's. −1 for walls past the end of the list.
    /// </summary>
    public static int[] PlaceSets(IReadOnlyList<EnemySet> sets, int wallCount)
    {
        var picks = new int[Math.Max(0, wallCount)];
        int s = 0;
        for (int j = 1; j <= wallCount; j++)
        {
            // share in percent, multiplied first so whole shares come out exact (3 of 10 walls is 30, not a hair above)
            float p = Math.Clamp(j * 100f / wallCount, 0f, 100f);
            if (s < sets.Count && sets[s].maxPercent < p) s++;
            picks[j - 1] = s < sets.Count ? s : -1;
        }
        return picks;
    }

    // ---- the finish ----

    /// <summary>The stickman reached the finish: the camera tilts up and the confetti flies.</summary>
    public void ReachedLevelEnd()
    {
        if (camTransform != null)
        {
            var e = camTransform.LocalEulerAngles;
            camTransform.LocalRotateTo(new Vector3(22f, e.Y, e.Z), 0.75f).SetEase(Ease.InOutSine);
        }
        Gm.weaponsPanel?.SetActive(false);
        _confetti?.SetActive(true);
        RunStats.Current.RunnerWins++;
        RunStats.Current.CurrentAttempt["runnerWin"] = true;
    }

    /// <summary>The scheduled end of a lost run.</summary>
    public void Stopp()
    {
        Log.Debug(TimeUpLine);
        _playerStickman?.ReachedEnd();
        CancelScheduled(DurationTick);
    }

    // ---- unlock progress ----

    /// <summary>Prepares the unlock display of this level (hidden past the last entry and on custom levels).</summary>
    public void SetupUnlockHolder()
    {
        int n = levelManager!.GetLevelNumberExcludingBonus(Level);
        if (n > unlockDataPerLevel.Length || CustomLevel)
        {
            _showUnlockProgress = false;
            unlockHolder?.SetActive(false);
            return;
        }
        unlockHolder?.SetActive(true);
        _showUnlockProgress = true;
        _unlockIndex = n <= 0 ? 0 : n - 1;
        var set = Runtime.Resources.Load<SpriteSet>(WeaponSpriteSets.Default.Name);
        var entry = n == 0 ? level0_unlockDataPerLevel : unlockDataPerLevel[_unlockIndex];
        if (set != null && entry.icon != null)
        {
            var sprite = set[n == 0 ? 1 : _unlockIndex + 2];
            if (sprite != null)
                foreach (var img in entry.icon.GetComponentsInChildren<UiImage>(true)) img.Sprite = sprite;
            Runtime.Resources.Release(WeaponSpriteSets.Default.Name);
        }
        // only this level's icon shows
        level0_unlockDataPerLevel.icon?.SetActive(false);
        foreach (var e in unlockDataPerLevel) e.icon?.SetActive(false);
        entry.icon?.SetActive(true);
        var fill = unlockDataPerLevel.Length > 0 ? unlockDataPerLevel[_unlockIndex].fillImage : null;
        if (fill != null) fill.FillAmount = unlockDataPerLevel[_unlockIndex].startValue;
    }

    /// <summary>From the stickman's finish: reports the run, then the unlock progress and the end screen.</summary>
    public void ShowProgress()
    {
        var gm = Gm;
        float multiplier = Attempt.Multiplier;
        RunStats.Current.CurrentAttempt["multiplier"] = multiplier;
        if (!CustomLevel)
        {
            CancelScheduled(DurationTick);
            int v = gm.visualLevelNumber;
            GameServices.Design("Runner_Levels:Duration:" + v, levelDuration);
            GameServices.Design("Runner_Levels:Attempts:" + v, SaveManager.LoadInt(GameManager.KEY_LEVELATTEMPTS, 1));
        }
        if (!_showUnlockProgress || unlockDataPerLevel.Length == 0)
        {
            gm.ShowEndScreen(true, 0.5f, multiplier);
            return;
        }
        var entry = unlockDataPerLevel[_unlockIndex];
        entry.fillImage?.FillTo(entry.endValue, 0.6f).SetEase(Ease.Linear);
        if (entry.endValue != 1f)
        {
            gm.ShowEndScreen(true, 1f, multiplier);
            return;
        }
        StartRoutine(RevealWeapon(Level == 0 ? level0_unlockDataPerLevel : entry, entry));
    }

    IEnumerator RevealWeapon(WeaponUnlockData iconEntry, WeaponUnlockData entry)
    {
        // the card keeps its icon (a card with a hole in it looks broken); it gives a little hop instead
        iconEntry.icon?.Transform.ScaleTo(1.2f, 0.15f).SetDelay(0.6f).SetLoops(2, LoopKind.Yoyo).SetEase(Ease.OutSine);
        if (entry.model != null)
        {
            var m = entry.model.Transform;
            var scale = m.LocalScale;
            entry.model.SetActive(true);
            m.LocalScale = Vector3.Zero;
            m.ScaleTo(scale, 0.1f).SetDelay(0.6f).SetEase(Ease.Linear);
        }
        foreach (var o in unlockOverlays)
        {
            o.SceneObject.SetActive(true);
            o.Alpha = 0f;
            o.FadeTo(0.5f, 0.2f).SetDelay(0.65f).SetEase(Ease.Linear);
        }
        weaponModelHolder?.SetActive(true);
        yield return Wait.Seconds(1f);
        if (weaponUnlockedText != null)
        {
            weaponUnlockedText.SceneObject.SetActive(true);
            weaponUnlockedText.Text = Loc.Upper(entry.weaponName) + "\n" + Loc.T("Unlocked");
            weaponUnlockedText.Transform.LocalScale = Vector3.Zero;
        }
        entry.unlockVFX?.SetActive(true);
        if (entry.glow != null)
        {
            entry.glow.SetActive(true);
            entry.glow.Transform.LocalScale = Vector3.Zero;
            entry.glow.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
        }
        AudioManager.instance?.PlayAudio(AudioType.Unlock);
        bool shown = false;
        if (weaponUnlockedText != null)
            weaponUnlockedText.Transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).OnComplete(() => shown = true);
        else shown = true;
        yield return Wait.Until(() => shown);
        if (ABTest.instance?.weapon_unlock_rv ?? false)
        {
            weaponNoThanksButton?.SetActive(false);
            PopIn(weaponRvButton);
            Schedule(nameof(EnableNoThanksButton), Gm.noThanksDelay, EnableNoThanksButton);
        }
        else PopIn(claimButton);
    }

    static void PopIn(SceneObject? o)
    {
        if (o == null) return;
        o.SetActive(true);
        o.Transform.LocalScale = Vector3.Zero;
        o.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
    }

    /// <summary>Claims the unlocked weapon and opens the end screen.</summary>
    public void ClaimButtonClicked()
    {
        weaponModelHolder?.Transform.ScaleTo(0f, 0.3f).SetEase(Ease.InBack);
        weaponUnlockedText?.Transform.ScaleTo(0f, 0.3f).SetEase(Ease.InBack);
        if (unlockDataPerLevel.Length > 0) unlockDataPerLevel[_unlockIndex].glow?.Transform.ScaleTo(0f, 0.3f).SetEase(Ease.InBack);
        claimButton?.SetActive(false);
        Gm.ShowEndScreen(true, 0f, Attempt.Multiplier);
    }

    /// <summary>Claims through a rewarded video.</summary>
    public void WeaponClaimRVClicked() => Gm.ShowRV(WeaponClaimCallback, "WeaponClaim");

    /// <summary>The video paid: claim.</summary>
    public void WeaponClaimCallback()
    {
        weaponRvButton?.SetActive(false);
        ClaimButtonClicked();
    }

    /// <summary>The decline button appears after its delay.</summary>
    public void EnableNoThanksButton() => weaponNoThanksButton?.SetActive(true);
}
