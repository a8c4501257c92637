using System.Collections;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Runner;

/// <summary>
/// The figure that carries the swallowed weapons along the runner course: walks to the stop point the course
/// chose, steers under the finger, throws weapons at a fixed interval, breaks enemies in reach, passes walls
/// and ends with the finish jump or, on a lost run, a last volley and a sad pose.
/// </summary>
public sealed class PlayerStickman : Component, IComposed
{
    // ---- throw table, index = WeaponType ----
    /// <summary>Pool item of each type's thrown weapon.</summary>
    public static readonly string[] PoolItems = { "Bullet", "Shotgun", "Shuriken", "Grenade", "CherryBomb", "Pistol", "Landmine", "SMG", "Jerrycan", "C4", "Nuke" };
    /// <summary>Weapons spent per throw.</summary>
    public static readonly int[] PerThrow = { 9, 8, 2, 2, 1, 1, 1, 1, 1, 1, 1 };
    /// <summary>Types whose thrown item shows its blast on landing.</summary>
    public static readonly bool[] LandingSwap = { false, false, false, true, true, false, true, false, true, true, true };
    /// <summary>Animator float "WeaponIndex" and friends.</summary>
    public const string WalkTrigger = "Walk", JumpTrigger = "Jump", SadTrigger = "Sad", ShootBool = "Shoot", SwitchBool = "Switch", WeaponIndexFloat = "WeaponIndex";
    /// <summary>Render queue of the figure once it walks (drawn before the course's transparent walls).</summary>
    public const int WalkingRenderQueue = 1990;

    /// <summary>Display of the diamonds won ("+", the count, " &lt;sprite=0&gt;").</summary>
    public UiLabel? diamondText;
    /// <summary>How far ahead thrown weapons land.</summary>
    public float throwDistance = 30f;
    /// <summary>Steering is active.</summary>
    public bool _canSwerve;
    /// <summary>Finger positions of the previous and the current frame.</summary>
    public Vector3 startPos, curPos;
    /// <summary>Steering gain (units per reference pixel) and smoothing rate.</summary>
    public float dragMagnitude = 0.03f, dragSpeed = 20f;
    /// <summary>Local x limits of the model.</summary>
    public float leftLimit = -4f, rightLimit = 4f;
    /// <summary>Steering hint.</summary>
    public SceneObject? swerveTutorial;
    /// <summary>The throwing loop.</summary>
    public Routine? fireRoutine;
    /// <summary>Seconds between throws (set by the course).</summary>
    public float fireRate = 1f;
    /// <summary>World z where the walk ends (set by the course).</summary>
    public float finalTarget;
    /// <summary>Stop point margin (used by the course and the enemy sweep).</summary>
    public float finalTargetOffset = 2f;
    /// <summary>Walking distance (set by the course).</summary>
    public float distanceToMove;
    /// <summary>The visible figure; moves sideways in local x.</summary>
    public Transform? _model;
    /// <summary>The figure's animator.</summary>
    public Animator? _animator;
    /// <summary>Layer mask of the enemies for the sweep.</summary>
    public int _enemyMask;
    /// <summary>The figure's body renderer.</summary>
    public MeshRenderer? _renderer;
    /// <summary>Value of the last wall passed: the attempt's multiplier (the boss fight writes it too).</summary>
    public float multiplierValue { get => Attempt.Multiplier; set => Attempt.Multiplier = value; }
    /// <summary>Cached own transform.</summary>
    public Transform? _transform;
    /// <summary>A weapon button is held.</summary>
    public bool _isFiring;
    /// <summary>Animation state guards.</summary>
    public bool _isShootingAnim, _isSwitchingAnim;
    /// <summary>Weapons of the type being thrown, not yet thrown.</summary>
    public List<Weapon> _currentWeapons = new();
    /// <summary>Every weapon carried, not yet thrown.</summary>
    public List<Weapon> _allWeapons = new();
    /// <summary>Weapon button of the type being thrown.</summary>
    public UiButton? _currentButton;
    /// <summary>Hand-held prop per type.</summary>
    public SceneObject?[] _props = new SceneObject?[11];
    /// <summary>Entry 0 is the depth of the enemy sweep box.</summary>
    public float[] _weaponFireRadius = { 9f };
    /// <summary>Entry 0 × 5 is the walking speed in units per second.</summary>
    public float[] _weaponBasedWalkingSpeed = { 2.4f };
    /// <summary>Weapons left per type.</summary>
    public int[] _weaponsCount = new int[11];
    /// <summary>Summed score of the carried weapons per type.</summary>
    public int[] weaponValues = new int[11];
    /// <summary>Type being thrown.</summary>
    public int _currentWeaponIndex;
    /// <summary>Type for which automatic fire built <see cref="_currentWeapons"/>.</summary>
    public int _currentlyAutoFiringIndex = -1;
    /// <summary>Where thrown weapons appear, per type.</summary>
    public Transform?[] _weaponSpawnPoints = new Transform?[11];
    /// <summary>Parent of thrown weapons at spawn.</summary>
    public Transform? _weaponParent;
    /// <summary>The course (set by it).</summary>
    public EOLManager? eolManager;
    /// <summary>The course's verdict.</summary>
    public bool shouldPlayerWin = true;
    /// <summary>Automatic fire is allowed (false while a button is held).</summary>
    public bool _canAutoFire = true;
    /// <summary>The walk has started: steering, the sweep and the triggers are on.</summary>
    public bool hasEolStarted;
    /// <summary>Diamonds won in this level: the attempt's count.</summary>
    public int gemsCollected { get => Attempt.GemsCollected; set => Attempt.GemsCollected = value; }
    /// <summary>Type of the previous throw.</summary>
    public int _oldWeaponIndex = -1;

    /// <summary>The session controller: the hole's swallowed weapons, the weapon buttons, the gem wallet, the end screen.</summary>
    public GameManager? gm;
    /// <summary>Keyboard and gamepad steering (left and right).</summary>
    public Flow.DesktopInput? desktopInput;
    /// <summary>Units per second the stickman moves sideways at a full key or stick push (the course in about a second).</summary>
    public float keySteerSpeed = 8f;
    /// <summary>The facts of this attempt (the multiplier and the diamonds live there).</summary>
    public AttemptState? attempt;
    /// <summary>World height thrown weapons land at (the course's ground).</summary>
    public float groundY;
    /// <summary>Throws made so far (for the run report).</summary>
    public int throwsMade;

    readonly List<Weapon> _collected = new();
    readonly List<Collider> _overlaps = new();
    Tween? _walk;

    GameManager Gm => gm!;
    AttemptState Attempt => attempt!;
    bool IsBossLevel => Attempt.IsBoss;

    /// <inheritdoc />
    public void DeclareNeeds(Needs n) => n.Have(gm, "the session controller").Have(attempt, "the attempt state").Have(desktopInput, "the desktop input");

    /// <inheritdoc />
    protected override void OnCreated() => _transform = Transform;

    // ---- equipment ----

    /// <summary>Takes every weapon the hole collected and counts them by type.</summary>
    public void FetchAllWeapons()
    {
        _collected.Clear();
        foreach (var w in Gm.pc!.collectedWeapons)
            if (w != null && !w.IsDestroyed) _collected.Add(w);
        _allWeapons.Clear();
        foreach (var w in _collected)
        {
            int i = Math.Clamp(w.level, 1, 11) - 1;
            _allWeapons.Add(w);
            _weaponsCount[i]++;
            weaponValues[i] += w.CollectibleScore;
        }
        for (int i = 0; i < 11; i++) SetCountLabel(i, _weaponsCount[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // ---- walking ----

    /// <summary>Starts the walk to the stop point, the throwing loop, steering and the sweep.</summary>
    public void StartMovement()
    {
        var t = Transform;
        float speed = 5f * _weaponBasedWalkingSpeed[0];
        float duration = speed > 0 ? MathF.Abs(finalTarget - t.Position.Z) / speed : 0f;
        _walk = t.MoveZ(finalTarget, duration).SetEase(Ease.Linear);
        fireRoutine = StartRoutine(FireAllWeapons());
        _animator?.SetTrigger(WalkTrigger);
        if (_renderer?.Material is { } m) m.RenderQueue = WalkingRenderQueue;
        hasEolStarted = true;
        _canSwerve = true;
        // the press that started the walk is where steering counts from
        startPos = curPos = new Vector3(Runtime.Input.PointerPosition, 0f);
    }

    /// <summary>The throwing loop: one throw now, then one every <see cref="fireRate"/> seconds.</summary>
    public IEnumerator FireAllWeapons()
    {
        while (true)
        {
            if (_isFiring) ManualFireVisuals();
            else AutoFireVisuals();
            if (!float.IsFinite(fireRate) || fireRate <= 0f) yield return Wait.Until(() => false);
            else yield return Wait.Seconds(fireRate);
        }
    }

    // ---- weapon buttons ----

    /// <summary>Press of the weapon button of weapon level <paramref name="value"/> (1 … 11): throw that type while held.</summary>
    public void OnWeaponButtonDown(int value)
    {
        if (IsBossLevel || value < 1 || value > 11) return;
        _currentWeapons = new List<Weapon>();
        foreach (var w in _collected)
            if (w != null && !w.IsDestroyed && w.level == value && !w.isFired) _currentWeapons.Add(w);
        int previous = _currentWeaponIndex;
        _currentWeaponIndex = value - 1;
        _currentlyAutoFiringIndex = -1;
        _currentButton = ButtonOf(value - 1);
        if (_currentWeapons.Count == 0)
        {
            DisableButton(_currentButton);
            return;
        }
        _canAutoFire = false;
        _isFiring = true;
        if (previous != value - 1)
        {
            _isShootingAnim = false;
            _isSwitchingAnim = true;
        }
    }

    /// <summary>Release of a weapon button: back to automatic throws.</summary>
    public void OnWeaponButtonUp()
    {
        if (IsBossLevel) return;
        _isFiring = false;
        _canAutoFire = true;
    }

    /// <summary>A throw of the held type, or the release when it ran out.</summary>
    public void ManualFireVisuals()
    {
        if (_currentWeapons.Count > 0)
        {
            UpdateAnimation();
            FireWeaponsVisual();
        }
        else
        {
            DisableButton(_currentButton);
            OnWeaponButtonUp();
        }
    }

    /// <summary>A throw of the lowest type left.</summary>
    public void AutoFireVisuals()
    {
        if (!_canAutoFire) return;
        if (_currentWeapons.Count == 0 && _currentButton != null)
        {
            DisableButton(_currentButton);
            OnWeaponButtonUp();
        }
        for (int i = 0; i < 11; i++)
            if (_weaponsCount[i] > 0) { _currentWeaponIndex = i; break; }
        _currentButton = ButtonOf(_currentWeaponIndex);
        if (_currentWeaponIndex != _currentlyAutoFiringIndex)
        {
            _currentlyAutoFiringIndex = _currentWeaponIndex;
            _currentWeapons = new List<Weapon>();
            foreach (var w in _allWeapons)
                if (w.level - 1 == _currentWeaponIndex && !w.isFired) _currentWeapons.Add(w);
        }
        UpdateAnimation();
        if (_currentWeapons.Count > 0) FireWeaponsVisual();
        else
        {
            DisableButton(_currentButton);
            OnWeaponButtonUp();
        }
    }

    void UpdateAnimation()
    {
        int cur = _currentWeaponIndex;
        if (!_isShootingAnim && !_isSwitchingAnim)
        {
            _animator?.SetBool(SwitchBool, false);
            _animator?.SetFloat(WeaponIndexFloat, cur);
            _animator?.SetBool(ShootBool, true);
            _isShootingAnim = true;
        }
        if (cur != _oldWeaponIndex)
        {
            _isShootingAnim = false;
            _isSwitchingAnim = true;
            Schedule(nameof(ResetSwitchFlag), 0.1f, ResetSwitchFlag);
            _animator?.SetBool(SwitchBool, true);
            Schedule(nameof(ResetSwitchAnimFlag), 0.2f, ResetSwitchAnimFlag);
            HideProps();
            if (cur >= 0 && cur < _props.Length) _props[cur]?.SetActive(true);
        }
        _oldWeaponIndex = cur;
    }

    /// <summary>The switch guard ends.</summary>
    public void ResetSwitchFlag() => _isSwitchingAnim = false;

    /// <summary>The switch animation flag ends.</summary>
    public void ResetSwitchAnimFlag() => _animator?.SetBool(SwitchBool, false);

    /// <summary>One throw of the current type: spends up to the type's per-throw number of weapons.</summary>
    public void FireWeaponsVisual()
    {
        int type = _currentWeaponIndex;
        int take = Math.Min(PerThrow[type], _currentWeapons.Count);
        for (int i = 0; i < take; i++)
        {
            var w = _currentWeapons[0];
            _currentWeapons.RemoveAt(0);
            _allWeapons.Remove(w);
            w.isFired = true;
        }
        int projectiles = type <= (int)WeaponType.ShotgunShell ? take : take > 0 ? 1 : 0;
        var rng = Runtime.Random;
        for (int i = 0; i < projectiles; i++)
        {
            float delay = type switch { 0 => rng.Range(0f, 0.1f), 1 => rng.Range(0f, 0.15f), _ => 0f };
            float time = type == 1 ? rng.Range(0.35f, 0.4f) : 0.4f;
            int offset = type == 0 ? rng.Range(-7, 7) : rng.Range(-3, 3);
            Throw(type, type, offset, time, delay, LandingSwap[type], LandingSwap[type] ? 1f : 0.5f);
        }
        _weaponsCount[type] -= take;
        throwsMade++;
        SetCountLabel(type, _weaponsCount[type].ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // spawns one thrown item and sends it along its arc
    void Throw(int type, int spawnIndex, int offset, float time, float delay, bool swap, float returnAfter)
    {
        var at = _weaponSpawnPoints[spawnIndex] ?? _model ?? Transform;
        var item = Runtime.Pool.Spawn(PoolItems[type], at.Position, Quaternion.Identity, _weaponParent);
        if (item == null) return;
        item.SetParent(null, keepWorld: true);
        if (item.ChildCount > 0) item.GetChild(0).SceneObject.SetActive(true);
        if (item.ChildCount > 1) item.GetChild(1).SceneObject.SetActive(false);
        float x = (_model ?? Transform).Position.X + offset;
        var end = new Vector3(x, groundY, Transform.Position.Z + throwDistance);
        var jump = item.JumpTo(end, 5f, 1, time).SetEase(Ease.Linear).SetDelay(delay);
        if (swap)
            jump.OnComplete(() =>
            {
                if (item.SceneObject.IsDestroyed) return;
                if (item.ChildCount > 0) item.GetChild(0).SceneObject.SetActive(false);
                if (item.ChildCount > 1) item.GetChild(1).SceneObject.SetActive(true);
            });
        Runtime.Pool.Return(item, returnAfter + delay);
    }

    // ---- per frame: steering and the sweep ----

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!hasEolStarted) return;
        if (_canSwerve) Steer();
        Sweep();
    }

    void Steer()
    {
        var input = Runtime.Input;
        float keys = input.PointerHeld ? 0f : desktopInput!.Steering.X;
        if (keys != 0f && _model != null)
        {
            var at = _model.LocalPosition;
            float kx = Math.Clamp(at.X + keys * keySteerSpeed * Runtime.Clock.DeltaTime, leftLimit, rightLimit);
            _model.LocalPosition = new Vector3(kx, at.Y, at.Z);
            if (swerveTutorial is { ActiveSelf: true }) swerveTutorial.SetActive(false);
            return;
        }
        if (input.PointerPressed)
        {
            startPos = new Vector3(input.PointerPosition, 0f);
            curPos = startPos;
            if (swerveTutorial is { ActiveSelf: true }) swerveTutorial.SetActive(false);
        }
        if (!input.PointerHeld || _model == null) return;
        curPos = new Vector3(input.PointerPosition, 0f);
        // finger movement in reference-canvas pixels, so the gain holds at any window size
        float width = Math.Max(1, Runtime.Loop.ScreenWidth);
        float dx = (curPos.X - startPos.X) * 1080f / width;
        var lp = _model.LocalPosition;
        float target = lp.X + dx * dragMagnitude;
        float t = Math.Clamp(dragSpeed * Runtime.Clock.DeltaTime, 0f, 1f);
        float x = Math.Clamp(lp.X + (target - lp.X) * t, leftLimit, rightLimit);
        _model.LocalPosition = new Vector3(x, lp.Y, lp.Z);
        startPos = curPos;
    }

    void Sweep()
    {
        var model = _model ?? Transform;
        float r = _weaponFireRadius[0];
        var center = model.Position + new Vector3(0f, 0f, r / 2f + 1f);
        var half = new Vector3(2f, 2f, r / 2f - 0.5f);
        Physics.OverlapBoxNonAlloc(center, half, Quaternion.Identity, _overlaps, _enemyMask);
        foreach (var c in _overlaps)
        {
            if (c == null || c.IsDestroyed) continue;
            var enemy = c.SceneObject.GetComponent<EnemyStickman>() ?? c.SceneObject.GetComponentInParent<EnemyStickman>();
            if (enemy == null || enemy.IsDestroyed || !enemy.isAlive) continue;
            if (enemy.Transform.Position.Z > finalTarget + finalTargetOffset) continue;
            if (enemy.isImmune) continue;
            enemy.isAlive = false;
            enemy.ShatterTarget();
        }
        _overlaps.Clear();
    }

    // ---- course triggers ----

    /// <inheritdoc />
    protected override void OnTriggerEnter(object other)
    {
        if (!hasEolStarted || other is not Collider c || c.IsDestroyed) return;
        switch (c.SceneObject.Tag)
        {
            case "Finish":
                StartRoutine(LevelEndSequence());
                break;
            case "Multiplier":
                var wall = c.SceneObject.GetComponent<Multiplier>() ?? c.SceneObject.GetComponentInParent<Multiplier>();
                if (wall != null && !wall.isUsed)
                {
                    multiplierValue = wall.multiplierValue;
                    wall.Interact();
                }
                break;
            case "Diamond":
                gemsCollected = Services.Counting.Add(gemsCollected, Gm.gemsReward);
                StartRoutine(ShowDiamondInteraction(c.AttachedRigidBody ?? c.SceneObject.GetComponentInParent<RigidBody>()));
                break;
        }
    }

    /// <summary>The diamond tips over and sinks, the count shows and the diamonds are credited.</summary>
    public IEnumerator ShowDiamondInteraction(RigidBody? diamondRb)
    {
        var body = diamondRb?.Transform;
        if (body != null)
        {
            body.RotateTo(new Vector3(-15f, 0f, 0f), 0.05f).SetEase(Ease.OutSine);
            body.MoveY(groundY - 6f, 0.5f).SetEase(Ease.Linear);
        }
        yield return Wait.Seconds(0.3f);
        if (diamondText != null)
        {
            diamondText.SceneObject.SetActive(true);
            diamondText.Text = "+" + gemsCollected + " <sprite=0>";
        }
        Gm.diamondManager!.UpdateCurrency(gemsCollected, true, true);
        yield return Wait.Seconds(1f);
        body?.SceneObject.SetActive(false);
    }

    // ---- endings ----

    /// <summary>The won run: to the hole, the jump, then the unlock progress.</summary>
    public IEnumerator LevelEndSequence()
    {
        _canSwerve = false;
        swerveTutorial?.SetActive(false);
        StopRoutine(fireRoutine);
        _walk?.Kill();
        _model?.LocalMoveX(0f, 0.5f).SetEase(Ease.Linear);
        _animator?.SetBool(ShootBool, false);
        _animator?.SetTrigger(WalkTrigger);
        HideProps();
        eolManager?.ReachedLevelEnd();

        bool done = false;
        var t = Transform;
        var seq = Runtime.Tweens.Sequence();
        if (eolManager?.holeTarget is { } hole)
            seq.Append(t.MoveTo(hole.Position, 1f).SetEase(Ease.Linear));
        seq.AppendCallback(() => _animator?.SetTrigger(JumpTrigger));
        if (eolManager?.jumpTarget is { } jump)
        {
            seq.Append(t.MoveZ(jump.Position.Z, 0.6f).SetEase(Ease.OutSine));
            if (eolManager.canShowDiamond) seq.Append(t.MoveZ(jump.Position.Z, 0.5f));
        }
        seq.AppendCallback(() => done = true);
        yield return Wait.Until(() => done);
        Runtime.Clock.TimeScale = 1f;
        eolManager?.ShowProgress();
    }

    /// <summary>The lost run: stops throwing, throws the rest at once, looks sad and opens the end screen.</summary>
    public void ReachedEnd()
    {
        StopRoutine(fireRoutine);
        swerveTutorial?.SetActive(false);
        HideProps();
        _animator?.SetBool(ShootBool, false);
        var finish = (Action)(() =>
        {
            _animator?.SetTrigger(SadTrigger);
            _canSwerve = false;
            Autoplay.RunStats.Current.CurrentAttempt["multiplier"] = multiplierValue;
            Gm.ShowEndScreen(false, 1f, multiplierValue);
        });
        if (_model != null) _model.LocalMoveZ(-1f, 0.75f).SetEase(Ease.Linear).OnComplete(finish);
        else finish();
        for (int i = 0; i < 11; i++) DisableButton(ButtonOf(i));
        ForceFire();
        for (int i = 0; i < 11; i++) SetCountLabel(i, "0");
    }

    /// <summary>The last volley: one item of every type left except shuriken; counts stay as they are.</summary>
    public void ForceFire()
    {
        for (int type = 0; type < 11; type++)
        {
            if (_weaponsCount[type] < 1 || type == (int)WeaponType.Shuriken) continue;
            bool quick = type is 0 or 1 or 5 or 7;
            Throw(type, _currentWeaponIndex, Runtime.Random.Range(-3, 3), 0.4f, 0f, !quick, quick ? 0.5f : 1f);
        }
    }

    // ---- helpers ----

    void HideProps()
    {
        foreach (var p in _props) p?.SetActive(false);
    }

    UiButton? ButtonOf(int type) => type >= 0 && type < Gm.weaponButtons.Count ? Gm.weaponButtons[type] : null;

    void SetCountLabel(int type, string text)
    {
        if (type >= 0 && type < Gm.weaponCount.Count) Gm.weaponCount[type].Text = text;
    }

    // a spent button: not interactable, its spent overlay (fifth child) shown
    static void DisableButton(UiButton? button)
    {
        if (button == null || button.IsDestroyed) return;
        button.Interactable = false;
        if (button.Transform.ChildCount > 4) button.Transform.GetChild(4).SceneObject.SetActive(true);
    }
}
