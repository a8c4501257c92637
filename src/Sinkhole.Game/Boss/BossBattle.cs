using System.Collections;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Hole;
using Sinkhole.Game.Levels;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Runner;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Boss;

/// <summary>
/// The boss fight of a boss level: clears the field, lands a giant in front of the hole, lets the player
/// spend the swallowed weapons on it and ends with the giant's strike (lost) or its defeat and eating (won).
/// </summary>
public sealed partial class BossBattle : Component, IComposed
{
    // ---- scene values (defaults from the boss table) ----
    /// <summary>Number of giant models registered as resources.</summary>
    public int _maxBossesAvailable = BossTables.MaxBossesAvailable;
    /// <summary>Position, rotation and parent of a loaded giant model.</summary>
    public Transform? _bossSpawnPoint;
    /// <summary>Tints used when the boss number passes the last model.</summary>
    public Color4[] _rainbowSequence = BossTables.RainbowSequence;
    /// <summary>Coin thrown out of a giant on special boss levels.</summary>
    public Func<Transform?, SceneObject>? _coinTemplate;
    /// <summary>Walls that keep the thrown coins together.</summary>
    public SceneObject? _coinWalls;
    /// <summary>Scale of the hole's visuals while it eats the giant.</summary>
    public float _holeEatScale = BossTables.HoleEatScale;
    /// <summary>The fight floor's collider.</summary>
    public Collider? _floorCollider;
    /// <summary>Unlock entries, one per level number excluding bonus levels.</summary>
    public BossUnlockEntry[] _unlockDataPerLevel = Array.Empty<BossUnlockEntry>();
    /// <summary>Localization key of each unlock entry's weapon name.</summary>
    public string[] _unlockWeaponTextLocalizationKeys = BossTables.UnlockWeaponTextLocalizationKeys;
    public UiLabel? _weaponNameText;
    public SceneObject? _weaponUnlockConfetti;
    public SceneObject? _weaponUnlockedPanel;
    public UiRect? _weaponUnlockedPopup;
    public SceneObject? _weaponNoThanksButton;
    public SceneObject? _weaponRvClaimButton;
    public SceneObject? _weaponClaimButton;
    /// <summary>The giant model in use.</summary>
    public BossReferences? _bossRefs;
    /// <summary>Screen glow flashed when the giant strikes.</summary>
    public UiImage? _damageGlow;
    /// <summary>Heading shown during the fight.</summary>
    public SceneObject? _bossFightHeader;
    /// <summary>Diamonds-won label.</summary>
    public SceneObject? _diamondText;
    /// <summary>Scale of the hole's visuals during the fight.</summary>
    public float _holeScale = BossTables.HoleScale;
    /// <summary>Field of view of the fight camera.</summary>
    public float _camFOV = BossTables.CamFov;
    /// <summary>Camera anchor of the fight; shaken and moved by the death camera.</summary>
    public Transform? _camPosition;
    /// <summary>Where projectiles appear.</summary>
    public Transform? _weaponSpawnPoint;
    /// <summary>Root of the giant that is placed and walked.</summary>
    public SceneObject? _boss;
    /// <summary>Uniform scale of <see cref="_boss"/>.</summary>
    public float _bossScale = BossTables.BossScale;
    public Animator? _bossAnimator;
    /// <summary>The giant's health bar.</summary>
    public UiSlider? _bossHp;
    public List<RigidBody> _bossRbs = new();
    /// <summary>Walk goal per animation variant.</summary>
    public Transform[] _bossWalkTargets = Array.Empty<Transform>();
    public Transform? _bossTarget;
    /// <summary>Seconds the full walk takes.</summary>
    public float _walkDuration = BossTables.WalkDuration;
    public SceneObject? _bossTutorial;
    public UiRect? _bossTutorialHand;
    public List<Transform> _bossTargets = new();

    // ---- fight state ----
    public bool[] isWeaponUsed = Array.Empty<bool>();
    public bool[] canUse = Array.Empty<bool>();
    public float[] damage = Array.Empty<float>();
    public float _multiplier = 1f;
    public bool _hasFightStarted, _hasFightEnded, _hasBossDied;
    Tween? _walkTween;
    bool _canBeHit = true;
    Routine? _fireRoutine;
    public bool _canInteract;
    public float _currentHp;
    public bool _isFiring;
    public int _currentWeaponIndex;
    public float _fireRate;
    /// <summary>Seconds between two held volleys, per type.</summary>
    public float[] _fireRates = (float[])BossTables.FireRates.Clone();
    Routine? _holdFireRoutine;
    public int[] _allWeaponCounts = Array.Empty<int>();
    public float[] _damagePerWeapon = Array.Empty<float>();
    public bool canUpdateDamage = true;

    /// <summary>Coins burst out of the giant when it is eaten (a special boss level).</summary>
    public bool isSpecialBoss;

    // ---- collaborators, handed over by the game scene's set-up ----
    /// <summary>The session controller: grounds, end screen, diamonds, rewarded videos.</summary>
    public GameManager? gm;
    /// <summary>The facts of this attempt: level numbers, weapon tallies, power reached, multiplier, diamonds.</summary>
    public AttemptState? attempt;
    /// <summary>The level: the weapons it started with, its numbering without bonus levels, its record.</summary>
    public LevelManager? levelManager;
    /// <summary>The scenery: switched to the arena, and let go while the giant is eaten.</summary>
    public EnvironmentHandler? environment;
    /// <summary>The runner course: switched off for the fight; its layout gives the multiplier.</summary>
    public EOLManager? runnerCourse;
    /// <summary>The player's hole; the fight hangs under its visuals.</summary>
    public PlayerController? hole;
    /// <summary>The weapon buttons.</summary>
    public IBossWeaponPanel? weaponPanel;
    /// <summary>The game camera (parented to <see cref="_camPosition"/> for the fight).</summary>
    public Camera? _gameCamera;
    /// <summary>The power bar holder that shrinks away when the fight begins.</summary>
    public UiRect? _progressBarHolder;

    /// <summary>The fight has reached its end screen (tests and the bot read it).</summary>
    public bool IsOver => _hasFightEnded;

    /// <inheritdoc />
    public void DeclareNeeds(Needs n) => n
        .Have(gm, "the session controller")
        .Have(attempt, "the attempt state")
        .Have(levelManager, "the level manager")
        .Have(environment, "the environment handler")
        .Have(runnerCourse, "the runner course (EOLManager)")
        .Have(hole, "the hole (PlayerController)")
        .Have(hole?.visuals, "the hole's visuals")
        .Have(weaponPanel, "the weapon panel")
        .Have(_gameCamera, "the game camera")
        .Have(_camPosition, "the camera anchor")
        .Have(_weaponSpawnPoint, "the projectile spawn point")
        .Have(_boss, "the giant's root")
        .Have(_bossRefs, "the scene's giant (BossReferences)")
        .Have(_bossHp, "the health bar");

    GameManager? Gm => gm;
    IBossWeaponPanel? Panel => weaponPanel;
    bool ShouldPlayerWin => attempt!.PowerReached;
    Transform? HoleVisuals => hole?.visuals;
    int LevelExcludingBonus => levelManager!.GetLevelNumberExcludingBonus(attempt!.Level);

    /// <summary>Entry of the finish sequence on a boss level.</summary>
    public void InitBattle()
    {
        AudioManager.instance?.ChangeBgMusic(true, 0);
        RunStats.Current.BossFights++;
        StartRoutine(BossSpawnSequence());
    }

    IEnumerator BossSpawnSequence()
    {
        var gm = Gm;
        // with new bosses switched off the scene's own giant fights
        if (ABTest.instance?.can_show_new_bosses ?? true) AssignBossRefs();
        else AdoptBossRefs();
        environment!.EnableEnvironmentForBoss();
        gm?.AnimateBossLevelBanner();
        RenderSettings.Current.FogEnabled = true;

        var counts = attempt!.WeaponCounts;
        isWeaponUsed = new bool[counts.Length];
        canUse = new bool[counts.Length];
        for (int i = 0; i < counts.Length; i++) canUse[i] = counts[i] > 0;
        _allWeaponCounts = counts;
        CalculateWeaponDamage();

        runnerCourse!.Enabled = false;
        _multiplier = runnerCourse.FetchMultiplierValue();

        if (_progressBarHolder != null)
        {
            var r = _progressBarHolder;
            Runtime.Tweens.Vector2(() => r.Scale, v => r.Scale = v, Vector2.Zero, 0.5f).SetEase(Ease.InBack).SetTarget(r);
        }
        gm?.levelGround?.SetActive(false);
        gm?.level0Ground?.SetActive(false);
        gm?.fightGround?.SetActive(true);

        foreach (var weapon in levelManager!.totalWeapons)
        {
            if (weapon.IsDestroyed) continue;
            var w = weapon.SceneObject;
            var rb = w.GetComponent<RigidBody>() ?? w.GetComponentInChildren<RigidBody>();
            if (rb != null) rb.DetectCollisions = false;
            var t = w.Transform;
            var target = t.LocalPosition;
            target.Y = t.Position.Y - 10f;
            t.LocalMoveTo(target, 1f).SetEase(Ease.Linear).OnComplete(() => w.SetActive(false));
        }

        var visuals = HoleVisuals;
        if (_gameCamera != null && _camPosition != null)
        {
            var cam = _gameCamera.Transform;
            Runtime.Tweens.KillTarget(cam);
            cam.SetParent(_camPosition, keepWorld: true);
            cam.LocalMoveTo(Vector3.Zero, 1f);
            cam.LocalRotateTo(Quaternion.Identity, 1f);
            var c = _gameCamera;
            Runtime.Tweens.Float(() => c.FieldOfView, v => c.FieldOfView = v, _camFOV, 0.5f).SetEase(Ease.Linear).SetTarget(c);
        }
        visuals?.ScaleTo(_holeScale, 1f).SetEase(Ease.Linear);

        yield return Wait.Seconds(2f);

        if (_boss != null)
        {
            if (visuals != null) _boss.Transform.SetParent(visuals, keepWorld: false);
            _boss.Transform.LocalPosition = BossTables.LandingSpot;
            _boss.Transform.LocalScale = new Vector3(_bossScale);
            _boss.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            _boss.SetActive(true);
        }
        _bossRefs?.SceneObject.SetActive(true);
        _bossAnimator?.SetFloat("Blend", _bossRefs?._animIndex ?? 0);
        float masked = 0f;
        if (_bossRefs is { canTriggerMaskedIdle: true } refs)
        {
            masked = refs.maskedIdleDelay;
            yield return Wait.Seconds(masked);
        }
        else yield return Wait.Seconds(0f);

        _bossAnimator?.SetBool("Idle", true);
        yield return Wait.Seconds(Math.Clamp((_bossRefs?.landingDelay ?? 0f) - masked, 0f, 999f));

        Panel?.EnableWeaponsButtons();
        yield return Wait.Seconds(0.5f);

        _bossFightHeader?.SetActive(true);
        if (_bossHp != null)
        {
            var bar = _bossHp;
            bar.SceneObject.SetActive(true);
            var rect = bar.SceneObject.GetComponent<UiRect>()!;
            rect.Scale = Vector2.Zero;
            Runtime.Tweens.Vector2(() => rect.Scale, v => rect.Scale = v, Vector2.One, 0.1f).SetEase(Ease.OutBack).SetTarget(rect);
        }
        if (ShouldPlayerWin)
        {
            float total = 0f;
            foreach (var d in damage) total += d;
            float hp = MathF.Max(_currentHp, total - 20f);
            SetHealth(hp, hp);
        }
        yield return Wait.Seconds(0.5f);

        CheckWeapons(true);
        ShowTutorial();
        _canInteract = true;
        yield return null;
    }

    void SetHealth(float max, float value)
    {
        _currentHp = value;
        if (_bossHp == null) return;
        _bossHp.MaxValue = Math.Max(max, 0.0001f);
        _bossHp.Value = value;
    }

    /// <summary>Chooses the giant model of this level, or tints the current one when the models ran out.</summary>
    public void AssignBossRefs()
    {
        int n = attempt!.IsTutorial ? 1 : LevelExcludingBonus + 1;
        if (n > _maxBossesAvailable)
        {
            int c = Math.Clamp(n - _maxBossesAvailable - 1, 0, 9999999);
            if (_bossRefs != null && _rainbowSequence.Length > 0)
            {
                var color = _rainbowSequence[c % _rainbowSequence.Length];
                foreach (var r in _bossRefs._renderers)
                    if (r.Material is { } m) m.Color = color;
            }
        }
        else
        {
            var parent = _bossSpawnPoint?.Parent;
            var obj = Runtime.Resources.Instantiate(GiantModels.Folder + n, _bossSpawnPoint?.Position ?? Vector3.Zero,
                _bossSpawnPoint?.Rotation ?? Quaternion.Identity, parent);
            if (obj != null)
            {
                var refs = obj.GetComponent<BossReferences>();
                if (refs != null)
                {
                    if (_bossRefs != null && _bossRefs != refs) _bossRefs.SceneObject.SetActive(false);
                    _bossRefs = refs;
                    obj.Transform.LocalScale = Vector3.One;
                }
                else
                {
                    Log.Warning($"boss model '{GiantModels.Folder}{n}' has no BossReferences; the current giant stays");
                    obj.SetActive(false);
                }
            }
        }
        AdoptBossRefs();
    }

    /// <summary>Takes the animator, ragdoll, aim points and walk goal of the giant in use (<see cref="_bossRefs"/>).</summary>
    public void AdoptBossRefs()
    {
        if (_bossRefs == null) return;
        _bossAnimator = _bossRefs._bossAnimator;
        _bossRbs = _bossRefs._bossRbs;
        _bossTargets = _bossRefs._bossTargets;
        _bossAnimator?.SetFloat("Blend", _bossRefs._animIndex);
        if (_bossWalkTargets.Length > 0)
            _bossTarget = _bossWalkTargets[Math.Clamp(_bossRefs._animIndex, 0, _bossWalkTargets.Length - 1)];
    }

    /// <summary>Starts the walk (the first accepted weapon press).</summary>
    public void StartFight()
    {
        _hasFightStarted = true;
        _bossAnimator?.SetBool("Idle", false);
        if (_boss != null && _bossTarget != null)
            _walkTween = _boss.Transform.LocalMoveTo(_bossTarget.LocalPosition, _walkDuration).SetEase(Ease.Linear);
        _bossAnimator?.SetTrigger("Walk");
        int timer = 0;
        Runtime.Tweens.Float(() => timer, v => timer = (int)v, 1f, MathF.Max(0f, _walkDuration - 3f)).SetTarget(this)
            .OnComplete(CheckForAutoFire);
    }

    /// <summary>The end-of-fight decision: goes on while some type has shots and the giant has health.</summary>
    public void CheckWeapons(bool isInit)
    {
        foreach (var u in canUse) if (u && _currentHp > 0) return;

        CancelScheduled(nameof(ResetHit));
        _canBeHit = false;
        _isFiring = false;
        Runtime.Haptics.Stop();

        if (!ShouldPlayerWin)
        {
            if (_hasFightEnded) return;
            _hasFightEnded = true;
            canUpdateDamage = false;
            if (_bossHp != null)
            {
                Runtime.Tweens.KillTarget(_bossHp);
                float floor = Math.Min(MathF.Max(_currentHp, _bossHp.MaxValue / 100f), 100_000_000f);
                _bossHp.ValueTo(floor, 0.5f).SetEase(Ease.Linear);
            }
            _canInteract = false;
            StopFire();
            StopBoss();
            if (isInit) _bossAnimator?.SetTrigger("Walk");
            if (_boss != null && _bossTarget != null)
            {
                var walk = _boss.Transform.LocalMoveTo(_bossTarget.LocalPosition, isInit ? 0.5f : 1f).SetEase(Ease.Linear);
                _walkTween = walk;
                walk.OnComplete(() =>
                {
                    _walkTween = null;
                    _bossAnimator?.ResetTrigger("Walk");
                    _bossAnimator?.SetTrigger("Kick");
                    StartRoutine(ShowDeathCamera());
                });
            }
            else
            {
                _bossAnimator?.SetTrigger("Kick");
                StartRoutine(ShowDeathCamera());
            }
            return;
        }
        if (!_hasBossDied && !_hasFightEnded) Defeat();
    }

    void StopFire()
    {
        if (_fireRoutine != null) { StopRoutine(_fireRoutine); _fireRoutine = null; }
    }

    void StopBoss()
    {
        _walkTween?.Kill();
        _walkTween = null;
        if (_boss != null) Runtime.Tweens.KillTarget(_boss.Transform);
    }

    /// <summary>Ends the fight as lost where the giant stands.</summary>
    public void TimeUp()
    {
        if (_hasFightEnded) return;
        _hasFightEnded = true;
        StopBoss();
        _canInteract = false;
        _bossAnimator?.SetTrigger("Kick");
        StartRoutine(ShowDeathCamera());
    }

    /// <summary>The losing strike: the giant hits, the camera is knocked aside and the lost end screen opens.</summary>
    public IEnumerator ShowDeathCamera()
    {
        var refs = _bossRefs;
        refs?.Transform.LocalRotateTo(refs.rotationDuringAttack, 0.2f);
        yield return Wait.Seconds(refs?.killDelay ?? 0f);

        if (refs?.killFX is { } fx)
        {
            fx.SetActive(true);
            var src = fx.GetComponent<AudioSource>();
            if (src != null && (AudioManager.instance?.IsSoundEnabled ?? true)) src.Enabled = true;
            if (refs.canShakeScreen && refs.shakeWithKillVFX && _camPosition != null) Shake(_camPosition, new Vector3(0, 0, 1), 4);
            if (refs.damageGlowWithKillVFX) AnimateDamageGlow();
            foreach (var p in refs.props) p.SetActive(false);
        }

        _bossFightHeader?.SetActive(false);
        Panel?.HideWeaponsButtons();
        if (_camPosition != null)
        {
            var cp = _camPosition;
            cp.LocalMoveTo(new Vector3(0.5f, 0.4f, cp.LocalPosition.Z), 1f).SetDelay(0.5f).SetEase(Ease.OutBounce);
            Schedule("DeathCameraTurn", 0.5f, () =>
            {
                if (refs != null && refs.canShakeScreen && !refs.shakeWithKillVFX) Shake(cp, new Vector3(0, 0, 1), 4);
                if (refs == null || !refs.damageGlowWithKillVFX) AnimateDamageGlow();
                Runtime.Haptics.Play(HapticPreset.HeavyImpact);
                cp.LocalRotateTo(new Vector3(1, 0, -40), 1f).SetEase(Ease.OutBounce);
            });
        }

        Gm?.SetCanvasPos();
        attempt!.Multiplier = _multiplier;
        Gm?.ShowEndScreen(false, 1.5f, _multiplier);

        if (refs != null && refs.delayToIdle >= 0)
        {
            yield return Wait.Seconds(refs.delayToIdle);
            _bossAnimator?.CrossFade("Idle", 0.25f);
        }
        yield return Wait.Seconds(1f);
        refs?.Transform.LocalRotateTo(Quaternion.Identity, 0.2f);
        yield return null;
    }

    /// <summary>Rattles <paramref name="cam"/>'s local angles along <paramref name="direction"/> and puts them back.</summary>
    public void Shake(Transform cam, Vector3 direction, float power)
    {
        var remembered = cam.LocalEulerAngles;
        cam.LocalEulerAngles = remembered + direction * power;
        Runtime.Tweens.Vector3(() => cam.LocalEulerAngles, v => cam.LocalEulerAngles = v, remembered - direction * power, 0.1f)
            .SetLoops(4, LoopKind.Yoyo).SetEase(Ease.Linear).SetTarget(cam)
            .OnComplete(() => cam.LocalEulerAngles = remembered);
    }

    /// <summary>Flashes the red screen glow twice.</summary>
    public void AnimateDamageGlow()
    {
        if (_damageGlow == null) return;
        var g = _damageGlow;
        g.SceneObject.SetActive(true);
        g.Alpha = 0f;
        g.FadeTo(0.8f, 0.35f).SetLoops(2, LoopKind.Yoyo).SetEase(Ease.InOutSine).OnComplete(() => g.SceneObject.SetActive(false));
    }

    /// <summary>Shows the first-shot hint over the first usable weapon button.</summary>
    public void ShowTutorial()
    {
        bool any = false;
        foreach (var u in canUse) any |= u;
        if (!any) return;
        _bossTutorial?.SetActive(true);
        var first = FetchFirstWeapon();
        if (first != null && _bossTutorialHand != null)
        {
            _bossTutorialHand.SceneObject.SetActive(true);
            // riding on the button keeps the hand on it whatever the layout
            _bossTutorialHand.SceneObject.Transform.SetParent(first.Transform, keepWorld: false);
            _bossTutorialHand.AnchorMin = _bossTutorialHand.AnchorMax = new Vector2(0.5f, 0.5f);
            // kept within the button's gaps so it never reaches a neighbour
            _bossTutorialHand.AnchoredPosition = new Vector2(30f, -20f);
        }
    }

    /// <summary>The first weapon button whose count is above 0, or null.</summary>
    public UiButton? FetchFirstWeapon()
    {
        int i = FetchFirstWeaponIndex();
        return i < 0 ? null : Panel?.Button(i);
    }

    /// <summary>Index of the first weapon type whose count is above 0, or −1.</summary>
    public int FetchFirstWeaponIndex()
    {
        for (int i = 0; i < _allWeaponCounts.Length; i++) if (_allWeaponCounts[i] > 0) return i;
        return -1;
    }

    /// <summary>Accepts weapon presses.</summary>
    public void EnableInput() => _canInteract = true;
    /// <summary>Refuses weapon presses.</summary>
    public void DisableInput() => _canInteract = false;
}
