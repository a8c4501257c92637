using System.Collections;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Boss;

// Hold-to-fire volleys, automatic fire before the giant arrives, and the damage they deal.
public sealed partial class BossBattle
{
    /// <summary>Projectiles of this fight that reached the giant.</summary>
    public int projectileImpacts;

    /// <summary>Pool item of each weapon type's projectile, index = weapon type.</summary>
    public static readonly string[] ProjectileNames =
        { "Bullet", "Shotgun", "Shuriken", "Grenade", "CherryBomb", "Pistol", "Landmine", "SMG", "Jerrycan", "C4", "Nuke" };

    static readonly int[] ShotsSmall = { 8, 6, 5, 2, 2, 3, 2, 2, 1, 1, 1 };
    static readonly int[] ShotsLarge = { 10, 8, 7, 2, 2, 3, 2, 2, 1, 1, 1 };

    /// <summary>Pool item name of a weapon type (any unknown type fires bullets).</summary>
    public static string ProjectileName(int type) => type >= 0 && type < ProjectileNames.Length ? ProjectileNames[type] : ProjectileNames[0];

    /// <summary>Shots of one held volley for <paramref name="count"/> weapons of a type.</summary>
    public static int ShotsPerVolley(int type, int count)
    {
        if (type < 0 || type >= ShotsSmall.Length) return 1;
        return count > 100 ? ShotsLarge[type] : ShotsSmall[type];
    }

    /// <summary>Weapons one projectile stands for at a stock of <paramref name="count"/>.</summary>
    public static float UnitsPerShot(int count) => count > 100 ? 3f : count > 50 ? 2.5f : count > 20 ? 2f : 1f;

    /// <summary>The volley of a type at a stock: projectiles, weapons each one removes, and damage units each deals.</summary>
    public static (int projectiles, int removes, float damageUnits) VolleyPlan(int type, int count)
    {
        int a = ShotsPerVolley(type, count);
        float u = UnitsPerShot(count);
        int n = u < a ? (int)Math.Round(a / u, MidpointRounding.ToEven) : a;
        n = Math.Max(1, n);
        bool coarse = n != a;
        return (n, coarse ? (int)Math.Round(u, MidpointRounding.ToEven) : 1, coarse ? u : 1f);
    }

    /// <summary>Health from the level's required power; per-weapon damage from the power each type earned.</summary>
    public void CalculateWeaponDamage()
    {
        float hp = attempt!.PowerRequired;
        SetHealth(hp, hp);
        damage = attempt!.WeaponDamage;
        _damagePerWeapon = new float[damage.Length];
        for (int i = 0; i < damage.Length; i++)
        {
            int c = i < _allWeaponCounts.Length ? _allWeaponCounts[i] : 0;
            _damagePerWeapon[i] = damage[i] > 0 && c > 0 ? damage[i] / c : damage[i];
        }
    }

    /// <summary>Press handler of weapon button <paramref name="weaponIndex"/>.</summary>
    public void FireWeapon(int weaponIndex)
    {
        if (!_canInteract || !attempt!.IsBoss) return;
        if (weaponIndex < 0 || weaponIndex >= isWeaponUsed.Length || isWeaponUsed[weaponIndex]) return;
        if (!_hasFightStarted) StartFight();
        _bossTutorial?.SetActive(false);
        _bossTutorialHand?.SceneObject.SetActive(false);
        OnWeaponDown(weaponIndex);
    }

    /// <summary>Starts the held volleys of a type.</summary>
    public void OnWeaponDown(int weaponIndex)
    {
        if (_holdFireRoutine != null) StopRoutine(_holdFireRoutine);
        _isFiring = true;
        _currentWeaponIndex = weaponIndex;
        _fireRate = weaponIndex < _fireRates.Length ? _fireRates[weaponIndex] : 0.2f;
        _holdFireRoutine = StartRoutine(FireWeaponsOnHold());
    }

    /// <summary>Release handler of every weapon button.</summary>
    public void OnWeaponUp()
    {
        _isFiring = false;
        if (_holdFireRoutine != null) StopRoutine(_holdFireRoutine);
        _holdFireRoutine = null;
    }

    IEnumerator FireWeaponsOnHold()
    {
        while (_isFiring)
        {
            FireVisualsOnHold();
            yield return Wait.Seconds(_fireRate);
        }
    }

    /// <summary>One held volley of the current type.</summary>
    public void FireVisualsOnHold()
    {
        int i = _currentWeaponIndex;
        if (i < 0 || i >= _allWeaponCounts.Length) return;
        int c = _allWeaponCounts[i];
        int a = ShotsPerVolley(i, c);
        float u = UnitsPerShot(c);
        var (n, removes, _) = VolleyPlan(i, c);
        int spawned = 0;
        for (int k = 0; k < n; k++)
        {
            if (_allWeaponCounts[i] <= 0)
            {
                if (_isFiring) Runtime.Haptics.Play(HapticPreset.MediumImpact);
                _isFiring = false;
                DisableHoldButton();
                break;
            }
            SpawnProjectile(i);
            spawned++;
            _allWeaponCounts[i] = n == a ? _allWeaponCounts[i] - 1 : Math.Max(0, _allWeaponCounts[i] - removes);
            Panel?.SetCount(i, _allWeaponCounts[i]);
            if (_allWeaponCounts[i] <= 0) DisableHoldButton();
        }
        float d = i < _damagePerWeapon.Length ? _damagePerWeapon[i] * spawned : 0f;
        if (n != a) d *= u;
        StartRoutine(DamageBossOnHold(d));
    }

    void SpawnProjectile(int type)
    {
        var at = _weaponSpawnPoint?.Position ?? System.Numerics.Vector3.Zero;
        var t = Runtime.Pool.Spawn(ProjectileName(type), at, System.Numerics.Quaternion.Identity, _weaponSpawnPoint);
        if (t == null) return;
        t.SetParent(null, keepWorld: true);
        var trail = t.SceneObject.GetComponent<WeaponTrail>();
        if (trail == null) return;
        trail.shooter = this;
        if (_bossTargets.Count > 0)
            trail.Shoot(_bossTargets[Runtime.Random.Range(0, _bossTargets.Count)], "", 1);
    }

    /// <summary>Retires the held type: its button goes inert with its spent overlay.</summary>
    public void DisableHoldButton()
    {
        int i = _currentWeaponIndex;
        Panel?.ShowSpent(i);
        if (i < 0 || i >= _allWeaponCounts.Length) return;
        _allWeaponCounts[i] = 0;
        isWeaponUsed[i] = true;
        canUse[i] = false;
    }

    /// <summary>Lands a held volley's damage 0.7 s after it left.</summary>
    public IEnumerator DamageBossOnHold(float damagePerIteration)
    {
        yield return Wait.Seconds(0.7f);
        if (!canUpdateDamage) yield break;
        if (_canBeHit && damagePerIteration > 0 && (_bossRefs?.canPlayHitAnim ?? false))
        {
            _canBeHit = false;
            _bossAnimator?.SetTrigger("Hit");
            Schedule(nameof(ResetHit), 1.5f, ResetHit);
        }
        _currentHp -= damagePerIteration;
        _bossHp?.ValueTo(_currentHp, 0.3f).SetEase(Ease.Linear);
        CheckWeapons(false);
    }

    /// <summary>Lets the giant flinch again.</summary>
    public void ResetHit()
    {
        _bossAnimator?.ResetTrigger("Hit");
        _canBeHit = true;
    }

    /// <summary>The walk timer ran out: spends what is left unless the fight is already decided.</summary>
    public void CheckForAutoFire()
    {
        if (_hasBossDied || _hasFightEnded) return;
        _fireRoutine = StartRoutine(AutoFireRoutine());
    }

    IEnumerator AutoFireRoutine()
    {
        while (true)
        {
            if (_hasBossDied || _hasFightEnded) yield break;
            int i = FetchFirstWeaponIndex();
            if (i < 0) yield break;
            StartRoutine(SpawnWeapons(i));
            CheckWeapons(false);
            yield return Wait.Seconds(0.2f);
        }
    }

    IEnumerator SpawnWeapons(int weaponIndex)
    {
        StartRoutine(DamageBoss(weaponIndex));
        int c = FetchWeaponCount(weaponIndex);
        SetButton(weaponIndex);
        int step = c > 10 ? c / 10 : 0;
        for (int k = 0; k < c; k++)
        {
            SpawnProjectile(weaponIndex);
            if (step > 0 && k % step == 0) yield return null;
        }
    }

    /// <summary>Spends a type's button: inert, spent overlay, its count ticking down to 0.</summary>
    public void SetButton(int weaponIndex)
    {
        var panel = Panel;
        panel?.ShowSpent(weaponIndex);
        int from = FetchWeaponCount(weaponIndex);
        float shown = from;
        if (panel != null)
            Runtime.Tweens.Float(() => shown, v => { shown = v; panel.SetCount(weaponIndex, (int)v); }, 0f, 0.5f)
                .SetEase(Ease.Linear).SetTarget(this).OnComplete(() => panel.SetCount(weaponIndex, 0));
        if (weaponIndex < _allWeaponCounts.Length) _allWeaponCounts[weaponIndex] = 0;
        if (weaponIndex < isWeaponUsed.Length) isWeaponUsed[weaponIndex] = true;
    }

    /// <summary>The stock of a type.</summary>
    public int FetchWeaponCount(int weaponIndex) => weaponIndex >= 0 && weaponIndex < _allWeaponCounts.Length ? _allWeaponCounts[weaponIndex] : 0;

    IEnumerator DamageBoss(int weaponIndex)
    {
        float d = (weaponIndex < _damagePerWeapon.Length ? _damagePerWeapon[weaponIndex] : 0f) * FetchWeaponCount(weaponIndex);
        yield return Wait.Seconds(0.8f);
        _currentHp -= d;
        _bossHp?.ValueTo(_currentHp, 0.1f).SetEase(Ease.Linear);
        if (weaponIndex < canUse.Length) canUse[weaponIndex] = false;
        CheckWeapons(false);
    }

    /// <summary>Share of the giant's health taken, for the end screen: 100 on a win, at most 99 otherwise.</summary>
    public int FetchPercentDamage()
    {
        float max = _bossHp?.MaxValue ?? 0f;
        _currentHp = Math.Clamp(_currentHp, 0f, MathF.Max(0f, max));
        if (Gm?.isWin ?? false) return 100;
        if (max <= 0f) return 0;
        int p = (int)(100f - _currentHp / max * 100f);
        return Math.Clamp(p, 0, 99);
    }
}
