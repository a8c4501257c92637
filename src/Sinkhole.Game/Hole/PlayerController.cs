using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Levels;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Hole;

/// <summary>
/// The player's hole: moves under the floating joystick, switches nearby objects to physics and pulls them
/// through the opening, scores the weapons that drop into its pit and takes them off the level once they
/// have fallen through. Growth lives in PlayerController.Growth.cs, skins in PlayerController.Skins.cs.
/// </summary>
public sealed partial class PlayerController : Component
{
    Action? _resetHaptic;
    /// <summary>The first live hole of the current loop's scene.</summary>
    public static PlayerController? Instance => LoopInstance.Get<PlayerController>();

    // ---- movement ----
    /// <summary>Kinematic mover driven in the physics step; the hole's own transform follows it.</summary>
    public RigidBody? _rbMover;
    /// <summary>The shaft under the opening (its walls and the detector), moved with the mover in the physics step.</summary>
    public RigidBody? shaft;
    /// <summary>The on-screen joystick.</summary>
    public Joystick? floatingJoystick;
    /// <summary>Keyboard and gamepad steering, used while the joystick is not held.</summary>
    public DesktopInput? desktopInput;
    /// <summary>Units per second at full joystick deflection.</summary>
    public float speed = 1f;
    /// <summary>Factor of the speed powerup.</summary>
    public float speedMultiplier = 1f;
    /// <summary>Last joystick axes.</summary>
    public float x, y;
    /// <summary>Last position asked of the mover.</summary>
    public Vector3 targetPos;
    /// <summary>The player is steering.</summary>
    public bool isInteracting;
    /// <summary>Seconds of physics steps with the joystick moved, at rest, and before play started.</summary>
    public float timeSpentMoving, timeSpentIdle, timeSpentNotStarted;

    // ---- power and scoring ----
    float _playerPower;
    /// <summary>Power gathered toward the next size-up (restarts at 1 after each).</summary>
    public float PlayerPower { get => _playerPower; set => _playerPower = value; }
    /// <summary>All power scored in this attempt.</summary>
    public float totalPower { get => Gm?.attempt.Power ?? 0f; set { if (Gm != null) Gm.attempt.Power = value; } }
    /// <summary>Factor on each weapon's score.</summary>
    public int scoreMultiplier = 1;
    /// <summary>Percent bonus from the power upgrade.</summary>
    public float powerPercentModifier;
    /// <summary>The active skin's perks (percent, seconds, speed).</summary>
    public float powerPerk, timerPerk, speedPerk;
    /// <summary>Weapons that have scored (each scores once).</summary>
    public readonly HashSet<Weapon> collectedWeapons = new(LargestLevelItems);
    /// <summary>Bodies that have fallen through.</summary>
    public readonly List<RigidBody> collectedRbs = new(LargestLevelItems);
    // sized once per scene for the largest default level, so swallows do not grow them during play
    const int LargestLevelItems = 512;
    /// <summary>Parent of the floating "+power" texts (a HUD rectangle that tracks the hole).</summary>
    public Transform? powerTextParent;
    /// <summary>The rising "+power" texts (close swallows merge into one total).</summary>
    public PowerTextFeed? powerTexts;
    /// <summary>The attack bar's value label.</summary>
    public UiLabel? attackPowerCurrentValue;
    /// <summary>Holder of the attack bar, pulsed when the target is reached.</summary>
    public Transform? progressBarHolder;
    /// <summary>The attempt label that turns into "Complete".</summary>
    public UiLabel? levelAttemptLabel;
    /// <summary>Confetti shown when the target power is reached.</summary>
    public SceneObject? targetConfetti;

    // ---- objects near the hole ----
    /// <summary>Items within the pull radius; rebuilt every 0.05 s.</summary>
    public readonly List<SuckableItem> victims = new();
    /// <summary>Items in the magnet ring; rebuilt every 0.05 s while the magnet is on.</summary>
    public readonly List<SuckableItem> magnetizedItems = new();
    /// <summary>Magnet powerup on.</summary>
    public bool isMagnetActive;
    /// <summary>Point the magnet pulls toward.</summary>
    public Transform? magnetAttractionPoint;
    /// <summary>Magnet effect, hidden when the magnet goes off.</summary>
    public SceneObject? magnetVFX;
    /// <summary>Added to the squared pull radius while the magnet is off (squared units).</summary>
    public float _distanceCheckBuffer = 0.0015f;
    /// <summary>Magnet ring width per unit of hole size (5/7).</summary>
    public float magnetBasePercent;
    /// <summary>The last magnet ring width.</summary>
    public float magnetRangeFactor;

    // ---- feedback ----
    /// <summary>Shortest time between two haptics of swallowed objects.</summary>
    public float _hapticDelay = 0.1f;
    /// <summary>A haptic may play now.</summary>
    public bool _canPlayHaptic = true;
    /// <summary>Ring on the ground that points where the joystick steers.</summary>
    public Transform? directionRing;
    /// <summary>Half width (x) and half depth (z) of the field the hole may roam.</summary>
    public Vector2 fieldHalfExtents = new(1.3f, 2.1f);
    /// <summary>Grounds whose opening follows the hole.</summary>
    public readonly List<GroundRenderer> grounds = new();

    // ---- hand-offs to the level's systems (null: that system is not in the scene) ----
    /// <summary>The treasure chest the keys on the level go to.</summary>
    public Rewards.ChestRewardHandler? chest;
    /// <summary>The level manager whose weapons the hole takes off the level.</summary>
    public LevelManager? levelManager;

    /// <summary>Items deeper than this below the ground are disabled (they have fallen past the pit).</summary>
    public const float DiscardDepth = 1.8f;
    /// <summary>Fastest sink speed once an item is out of sight under the pit floor, so it cannot skip the detector.</summary>
    public const float MaxSinkSpeed = 1.5f;
    /// <summary>Depth from which the sink speed is limited (the drawn pit is shallower).</summary>
    public const float HiddenDepth = 0.65f;
    /// <summary>
    /// Below this depth a falling item is down the shaft, past every thin floor: sweeping it against the shaft's
    /// walls each step would only cost time, so its continuous detection is off there.
    /// </summary>
    public const float SweepDepth = 0.25f;

    GameLoop? _loop;

    static GameManager? Gm => GameManager.gm is { IsDestroyed: false } g ? g : null;

    /// <summary>The attempt is over: no movement, no list rebuilds, no follow.</summary>
    public bool IsAttemptOver => Gm is { } g && (g.gameOver || (g.isGameplayDone && !g.isReviveGranted));

    protected override void OnCreated()
    {
        _loop = GameLoop.Current;
        LoopInstance.TakeIfFree(this);
        if (Gm is { } gm) gm.pc = this;
        holeFillRenderer ??= SceneObject.Transform.FindDeep("holeFill")?.SceneObject.GetComponent<MeshRenderer>();
        holeMaskRenderer ??= SceneObject.Transform.FindDeep("holeMask")?.SceneObject.GetComponent<MeshRenderer>();
        SuckableItem.PurgeDead();
    }

    protected override void OnDestroyed()
    {
        LoopInstance.Release(this);
    }

    protected override void OnStarted()
    {
        RefreshScale(false);
        InitPlayerSkin();
        ScheduleRepeating(nameof(UpdateSuckableItemsState), 0.05f, 0.05f, UpdateSuckableItemsState);
        ScheduleRepeating(nameof(UpdateSuckableItemMagnetList), 0.1f, 0.05f, UpdateSuckableItemMagnetList);
        CalculateMagnetRangeFactor();
        if (_rbMover != null) targetPos = _rbMover.Transform.Position;
    }

    // ---- every physics step ----

    protected override void OnFixedUpdate()
    {
        var gm = Gm;
        float dt = Runtime.Clock.FixedDeltaTime;
        bool started = gm?.started ?? false;
        if (!started) timeSpentNotStarted += dt;
        if (!started || IsAttemptOver) return;

        // move
        var steer = floatingJoystick is { IsHeld: true } j ? j.Direction : desktopInput?.Steering ?? Vector2.Zero;
        x = Math.Clamp(steer.X, -1f, 1f);
        y = Math.Clamp(steer.Y, -1f, 1f);
        if (float.IsNaN(x)) x = 0;
        if (float.IsNaN(y)) y = 0;
        if (_rbMover != null)
        {
            float step = speed * speedMultiplier * dt;
            targetPos = _rbMover.Position + new Vector3(x * step, 0f, y * step);
            targetPos.X = Math.Clamp(targetPos.X, -fieldHalfExtents.X, fieldHalfExtents.X);
            targetPos.Z = Math.Clamp(targetPos.Z, -fieldHalfExtents.Y, fieldHalfExtents.Y);
            _rbMover.MovePosition(targetPos);
            shaft?.MovePosition(targetPos);
            _rbMover.Velocity = Vector3.Zero;
            _rbMover.AngularVelocity = Vector3.Zero;
        }
        if (x != 0 || y != 0) timeSpentMoving += dt; else timeSpentIdle += dt;
        isInteracting = MathF.Abs(x) > float.Epsilon || MathF.Abs(y) > float.Epsilon;

        // pull straight down
        float g = gm?.gravity ?? 10f;
        float pull = scale * g * GameManager.holeForceMultiplier * dt * 2f;
        var down = new Vector3(0f, -pull, 0f);
        var centre = Transform.Position;
        for (int i = 0; i < victims.Count; i++)
        {
            var rb = victims[i].Rigidbody;
            if (rb == null || rb.IsKinematic) continue;
            rb.AddForce(down, ForceMode.VelocityChange);
            // out of sight under the pit floor: limit the sink speed so the item cannot step over the detector
            if (rb.Position.Y < -HiddenDepth)
            {
                var v = rb.Velocity;
                if (v.Y < -MaxSinkSpeed) rb.Velocity = new Vector3(v.X * 0.5f, -MaxSinkSpeed, v.Z * 0.5f);
            }
        }

        // every item the hole switched to physics, the pull list's and those that drifted off it on the way down
        var all = SuckableItem.Instances;
        for (int i = 0; i < all.Count; i++)
        {
            var item = all[i];
            var rb = item.Rigidbody;
            if (!item.PhysicsEnabled || rb == null || rb.IsKinematic) continue;
            rb.ContinuousDetection = rb.Position.Y > -SweepDepth && !WithinOpening(rb, centre) && !BelowTheRim(rb, dt);
        }

        // magnet
        if (isMagnetActive && magnetAttractionPoint != null)
        {
            var target = magnetAttractionPoint.Position;
            for (int i = 0; i < magnetizedItems.Count; i++)
            {
                var rb = magnetizedItems[i].Rigidbody;
                if (rb == null || rb.IsKinematic) continue;
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
                var d = target - rb.Position;
                d.Y = 0;
                float len = d.Length();
                var dir = len < 0.00001f ? Vector3.Zero : d / len;
                rb.AddForce(new Vector3(dir.X * 20f, -20f, dir.Z * 20f), ForceMode.Force);
            }
        }
    }

    // Wholly inside the opening's circle a falling item has no thin floor under it, and the rim's boxes are
    // wide and the shaft's walls farther than it moves sideways in a step: sweeping it against them every
    // step would only cost time. Across the rim's edge it is still swept.
    bool WithinOpening(RigidBody rb, Vector3 centre)
    {
        float room = 0.5f * _rimSize - rb.Reach;
        if (room <= 0f) return false;
        var p = rb.Position;
        float dx = p.X - centre.X, dz = p.Z - centre.Z;
        return dx * dx + dz * dz < room * room;
    }

    // Wholly below the rim's slabs a falling item is down the shaft and meets only its walls, which stand
    // upright: however fast it drops it cannot pass through one. Only its own sideways travel and turn could
    // carry it through a wall, once they are a good part of the item and the wall together; the walls' own
    // motion reaches it as their velocity. (The slabs follow the hole without a velocity: an item still at
    // their depth stays swept, or a slab's inner face could pass over it as the hole moves.)
    static bool BelowTheRim(RigidBody rb, float dt)
    {
        if (rb.Position.Y + rb.Reach >= -Scenes.HoleSetup.RimThickness) return false;
        var v = rb.Velocity;
        float sideways = (MathF.Sqrt(v.X * v.X + v.Z * v.Z) + rb.AngularVelocity.Length() * rb.Reach) * dt;
        return sideways <= RigidBody.UnsweptTravel * (rb.Thickness + ShaftWallThickness);
    }

    // ---- every frame ----

    protected override void OnUpdate()
    {
        if (IsAttemptOver || _rbMover == null) return;
        float t = Math.Clamp(speed * 50f * Runtime.Clock.DeltaTime, 0f, 1f);
        var p = Transform.Position;
        Transform.Position = Vector3.Lerp(p, _rbMover.Transform.Position, t);
    }

    protected override void OnLateUpdate()
    {
        // the opening follows the visuals: the boss fight slides them under the fallen giant
        var pos = visuals?.Position ?? Transform.Position;
        float radius = 0.5f * (visuals?.LocalScale.X ?? scale);
        for (int i = 0; i < grounds.Count; i++) grounds[i].SetOpening(pos, radius);
        if (directionRing != null)
        {
            bool show = isInteracting && !IsAttemptOver;
            if (directionRing.SceneObject.ActiveSelf != show) directionRing.SceneObject.SetActive(show);
            if (show) LookTowardsArsenal();
        }
    }

    // ---- trigger of the pit ----

    protected override void OnTriggerEnter(object other) => PitEnter(other);

    protected override void OnTriggerExit(object other) => PitExit(other);

    /// <summary>Something entered the pit's detector: a weapon scores once.</summary>
    public void PitEnter(object other)
    {
        if (other is not Collider col) return;
        var weapon = col.SceneObject.GetComponentInParent<Weapon>();
        if (weapon == null || !collectedWeapons.Add(weapon)) return;
        var gm = Gm;
        gm?.WeaponsOfEachType(weapon.level);
        if (gm != null)
        {
            string name = weapon.KindName;
            var list = gm.EatenListFor(name);
            if (!list.Contains(weapon)) list.Add(weapon);
        }
        RunStats.Current.WeaponsSwallowed++;
        RunStats.Current.CountSwallow((levelManager ?? gm?.levelManager) is { } level ? level.totalWeapons.Count : -1);
        AddScore(weapon.CollectibleScore * scoreMultiplier, weapon);
    }

    /// <summary>Something left the pit's detector: a body that fell through is swallowed.</summary>
    public void PitExit(object other)
    {
        if (other is not Collider col) return;
        var rb = col.AttachedRigidBody;
        if (rb == null || rb.Transform.LocalPosition.Y >= 0f && rb.Position.Y >= 0f) return;
        var item = rb.SceneObject.GetComponentInParent<SuckableItem>();
        if (item != null) victims.Remove(item);
        if (!collectedRbs.Contains(rb)) collectedRbs.Add(rb);

        var weapon = rb.SceneObject.GetComponentInParent<Weapon>();
        // the weapon's own object leaves the level's hierarchy (never the level container itself)
        if (weapon != null && weapon.Transform.Parent != null) weapon.Transform.SetParent(null, keepWorld: false);

        if (_canPlayHaptic)
        {
            Runtime.Haptics.Play(HapticPreset.MediumImpact);
            _canPlayHaptic = false;
            Schedule("ResetHaptic", _hapticDelay, _resetHaptic ??= () => _canPlayHaptic = true); // one delegate, not one per swallow
        }

        if (weapon == null)
        {
            var tagged = col.SceneObject.Tag is "Key" or "SkinTrial" ? col.SceneObject : rb.SceneObject;
            if (tagged.Tag == "SkinTrial")
            {
                SwitchPhysicsOff(col);
                SetTrialSkin(tagged);
                SaveManager.SaveInt(GameManager.KEY_TRIALSKINLEVEL, 1);
            }
            else if (tagged.Tag == "Key")
            {
                chest!.CollectKey(tagged.Transform.Position);
                SaveManager.SaveInt(GameManager.KEY_CHESTKEYLEVEL, 1);
                SceneObject.Destroy(tagged);
            }
            return;
        }

        weapon.AlignForBattle();
        var lm = levelManager ?? Gm?.levelManager;
        lm?.weapons.Remove(weapon);
        SwitchPhysicsOff(col);
        Gm?.CheckForLevelComplete();
    }

    /// <summary>Makes the bodies kinematic, tags them "Object" and disables the collider.</summary>
    static void SwitchPhysicsOff(Collider col)
    {
        var own = col.SceneObject.GetComponent<RigidBody>();
        if (own != null) own.IsKinematic = true;
        var attached = col.AttachedRigidBody;
        if (attached != null) { attached.IsKinematic = true; attached.SceneObject.Tag = "Object"; }
        col.SceneObject.Tag = "Object";
        col.Enabled = false;
    }

    // ---- scoring ----

    /// <summary>The power a weapon's score gives with the upgrade, skin and weapon-skin bonuses (each on the base).</summary>
    public float PowerFor(float amount, Weapon? weapon)
    {
        float p = amount;
        if (powerPercentModifier > 0) p += amount * powerPercentModifier / 100f;
        if (powerPerk > 0) p += amount * powerPerk / 100f;
        if (weapon != null)
        {
            float perk = weapon._currentSkinIndex >= 0 && weapon._currentSkinIndex < weapon.skinPowerPerk.Length
                ? weapon.skinPowerPerk[weapon._currentSkinIndex] : 0f;
            if (perk > 0) p += amount * perk / 100f;
        }
        return p;
    }

    /// <summary>Scores a swallowed weapon: power, the floating text, the attack bar and a size-up check.</summary>
    public void AddScore(float amount, Weapon weapon)
    {
        var gm = Gm;
        if (gm != null && !gm.canCollectWeapons) return;
        AudioManager.instance?.PlayAudio(weapon.isBonusItem ? AudioType.BonusItemCollect : AudioType.ItemCollect, weapon.level - 1);

        float p = PowerFor(amount, weapon);
        ShowPowerText(weapon, p);

        if (gm != null)
        {
            int k = Math.Clamp(weapon.level - 1, 0, gm.weaponWiseDamage.Length - 1);
            gm.weaponWiseDamage[k] += p;
        }
        totalPower += p;
        _playerPower += p;
        RunStats.Current.PowerScored += p;
        RunStats.Current.AddAttemptPower(p);

        if (gm != null && !gm.isBonusLevel)
        {
            var bar = gm.attackPowerSlider;
            if (bar != null)
            {
                Runtime.Tweens.KillTarget(bar);
                float to = totalPower;
                Runtime.Tweens.Float(bar, static b => b.Value, static (b, v) => b.Value = v, to, 0.1f).SetEase(Ease.Linear).SetTarget(bar);
            }
            if (!gm.targetPowerReached && totalPower >= gm.powerRequiredForThisLevel)
            {
                gm.targetPowerReached = true;
                if (progressBarHolder != null)
                {
                    var h = progressBarHolder;
                    Runtime.Tweens.Sequence()
                        .Append(h.ScaleTo(1.2f, 0.15f))
                        .Append(h.ScaleTo(1f, 0.15f).SetDelay(0.15f))
                        .SetTarget(h);
                }
                targetConfetti?.SetActive(true);
                if (levelAttemptLabel != null)
                {
                    Loc.Bind(levelAttemptLabel, () => LocalizationManager.Instance?.GetTextInCurrentLanguage("Complete") is { Length: > 0 } t ? t : "COMPLETE");
                }
            }
        }
        if (attackPowerCurrentValue != null)
            attackPowerCurrentValue.SetCounter("", totalPower, "F1", "<sprite=1>");
        CheckSize();
    }

    void ShowPowerText(Weapon weapon, float p) => powerTexts!.Show(weapon.isBonusItem ? weapon.bonusScore : p, weapon.isBonusItem);

    // ---- small operations ----

    /// <summary>Switches the magnet off and hides its effect.</summary>
    public void DisableMagnet()
    {
        isMagnetActive = false;
        magnetVFX?.SetActive(false);
        magnetizedItems.Clear();
    }

    /// <summary>Zeroes the three time counters.</summary>
    public void ResetMovingTimers() => timeSpentMoving = timeSpentIdle = timeSpentNotStarted = 0f;

    /// <summary>Turns the direction ring at once toward the joystick direction.</summary>
    public void LookTowardsArsenal()
    {
        if (directionRing == null) return;
        var dir = new Vector3(x, 0f, y);
        if (dir.LengthSquared() < 1e-8f) return;
        float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        directionRing.Position = Transform.Position + new Vector3(0f, 0.004f, 0f);
        directionRing.EulerAngles = new Vector3(0f, yaw, 0f);
        // the arrow sits on the rim but stops growing with a big hole
        float size = visuals?.LocalScale.X ?? scale;
        if (directionRing.ChildCount > 0 && size > 0) directionRing.GetChild(0).LocalScale = new Vector3(MathF.Min(1f, 0.2f / size));
    }
}
