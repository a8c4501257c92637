/*
 * Runs the fight's won ending, from the giant's last hit to the end screen. Defeat stops the
 * fighting, settles the attempt's multiplier and gems, then starts EatGiant, a coroutine that
 * slides the hole under the ragdoll and decides whether a weapon unlock follows. Without an unlock
 * the coroutine opens the end screen itself; with one it shows the panel and finishes, and
 * NewWeaponClaimClicked opens the end screen later. The unlock rules are static and take plain
 * values, while the instance methods feed them the current remote settings, where a missing ABTest
 * counts as off.
 */
using System.Collections;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Boss;

// The won ending: the giant collapses, the hole swallows it, and the level's weapon unlock is presented.
public sealed partial class BossBattle
{
    /// <summary>Placement of the rewarded video that claims the unlocked weapon.</summary>
    public const string WeaponClaimPlacement = "WeaponClaim";

    /// <summary>
    /// Bodies of the coins thrown out in EatGiant, kept so that the hole's arrival can reach them;
    /// stays empty unless the boss is special.
    /// </summary>
    readonly List<RigidBody> _coins = new();

    /// <summary>
    /// Call once per fight with an attempt set: each call counts a boss win and can pay diamonds
    /// again.
    /// </summary>
    void Defeat()
    {
        // Set before anything else: automatic fire checks the first two flags on each pass and
        // ends, and FireWeapon ignores presses once _canInteract is false.
        _hasFightEnded = true;
        _hasBossDied = true;
        _canInteract = false;
        StopBoss();
        StopFire();
        RunStats.Current.BossWins++;

        if (_bossRefs != null) foreach (var p in _bossRefs.props) p.SetActive(false);
        ToggleRagdoll(true);
        _bossFightHeader?.SetActive(false);
        Panel?.HideWeaponsButtons();

        // A held volley lands 0.7 s after it left; one still on its way reads this flag and ends
        // without touching health or the bar.
        canUpdateDamage = false;
        if (_bossHp != null)
        {
            // Running tweens on the bar are killed first, so an earlier hit's slide can't compete
            // with the run down to 0. The shrink waits 1 s, which lets the 0.5 s drain finish in
            // view.
            var bar = _bossHp;
            Runtime.Tweens.KillTarget(bar);
            bar.ValueTo(0f, 0.5f).SetEase(Ease.Linear);
            var rect = bar.SceneObject.GetComponent<UiRect>()!;
            Runtime.Tweens.Vector2(() => rect.Scale, v => rect.Scale = v, Vector2.Zero, 0.1f).SetDelay(1f).SetEase(Ease.InBack).SetTarget(rect);
        }

        Gm?.SetCanvasPos();
        var attempt = this.attempt!;
        attempt.Multiplier = _multiplier;

        var gm = Gm;
        if (gm != null && AwardsDiamonds(attempt.Level, gm.gemsFrequency))
        {
            // One sum is stored, shown and passed on: with 4 gems collected and a reward of 10,
            // all three get 14.
            int gems = attempt.GemsCollected + gm.gemsReward;
            attempt.GemsCollected = gems;
            if (_diamondText != null)
            {
                _diamondText.SetActive(true);
                var label = _diamondText.GetComponentInChildren<UiLabel>(true);
                if (label != null) label.Text = "+" + gems + " <sprite=0>";
            }
            gm.diamondManager?.UpdateCurrency(gems, true, true, false);
        }
        StartRoutine(EatGiant());
    }

    /// <summary>Whether a won fight on raw level <paramref name="level"/> pays diamonds.</summary>
    public static bool AwardsDiamonds(int level, int gemsFrequency)
    {
        // A frequency of 2 gives a period of 3, so levels 1, 4 and 7 pay; 0 pays on every level
        // from 1 up. A frequency of −1 would give a period of 0, so the check below also prevents
        // a division by zero.
        int period = gemsFrequency + 1;
        if (period <= 0) return false;
        int r = (level - 1) % period;
        return r == 0;
    }

    /// <summary>Hands the giant's bones to the physics (true) or back to its animator (false).</summary>
    public void ToggleRagdoll(bool state)
    {
        // Set for both directions, as it comes before the early return.
        Physics.Gravity = new Vector3(0, -4, 0);
        // The animator goes off as the bones become dynamic, or it would keep posing bodies that
        // the physics should move.
        if (_bossAnimator != null) _bossAnimator.Enabled = !state;
        foreach (var rb in _bossRbs) rb.IsKinematic = !state;
        if (!state) return;
        // Only the first three bodies, or fewer if the list is shorter, are pushed: up by 1 and
        // against their own forward by 3, which topples the giant backwards.
        for (int i = 0; i < Math.Min(3, _bossRbs.Count); i++)
        {
            var rb = _bossRbs[i];
            rb.AddForce(Vector3.UnitY - 3f * rb.Transform.Forward, ForceMode.Impulse);
        }
    }

    /// <summary>The hole slides under the body and grows until it swallows it; then the unlock or the end screen.</summary>
    public IEnumerator EatGiant()
    {
        yield return Wait.Seconds(1f);
        var gm = Gm;
        environment!.SeparateEnvironment();
        if (_floorCollider != null) _floorCollider.Enabled = false;
        _boss?.Transform.SetParent(null, keepWorld: true);
        var visuals = HoleVisuals;
        // The first ragdoll body marks the spot, because loose bones can move away from the
        // giant's root. The height comes from the hole, so it slides level.
        var eat = _bossRbs.Count > 0 ? _bossRbs[0].Transform.Position : _boss?.Transform.Position ?? Vector3.Zero;
        eat.Y = visuals?.Position.Y ?? 0f;

        if (isSpecialBoss)
        {
            if (_coinWalls != null)
            {
                _coinWalls.Transform.Position = eat;
                _coinWalls.SetActive(true);
            }
            _coins.Clear();
            var rng = Runtime.Random;
            // Without a template the loop ends at once. A coin without a body stays where it
            // spawned and is not tracked.
            for (int i = 0; i < 20 && _coinTemplate != null; i++)
            {
                var coin = _coinTemplate(null);
                coin.Transform.Position = eat + new Vector3(0, 0.05f, 0);
                var rb = coin.GetComponentInChildren<RigidBody>();
                if (rb == null) continue;
                rb.AddForce(new Vector3(rng.Range(-1f, 1f), rng.Range(4f, 5f), rng.Range(-1f, 1f)), ForceMode.Impulse);
                rb.MaxAngularVelocity = 10f;
                rb.AddTorque(new Vector3(rng.Range(-2f, 2f), rng.Range(-2f, 2f), rng.Range(-2f, 2f)), ForceMode.Impulse);
                _coins.Add(rb);
            }
            yield return Wait.Seconds(1f);
        }

        if (visuals != null)
        {
            visuals.MoveTo(eat, 1f).SetEase(Ease.Linear).OnComplete(() =>
            {
                foreach (var c in _coins)
                {
                    // Destroyed coins are skipped before their velocity is read; only coins fully
                    // at rest are switched to kinematic and back, so moving ones keep their
                    // motion.
                    if (c.IsDestroyed || c.Velocity != Vector3.Zero) continue;
                    c.IsKinematic = true;
                    c.IsKinematic = false;
                }
            });
            visuals.ScaleTo(_holeEatScale, 1f).SetEase(Ease.Linear);
        }
        _gameCamera?.Transform.LocalRotateTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.InOutSine);
        // Repeats part of ToggleRagdoll(true), so the bones are loose even if this routine is
        // started on its own.
        foreach (var rb in _bossRbs) rb.IsKinematic = false;
        // Tweens don't hold up the coroutine; this wait covers the 1 s slide, growth and camera
        // turn, which run together.
        yield return Wait.Seconds(2f);

        if (isSpecialBoss)
        {
            ShowCoinsCollected();
            yield return Wait.Seconds(1f);
        }

        int n = LevelExcludingBonus;
        if (!ShouldShowUnlock(n, _unlockDataPerLevel.Length, ABTest.instance?.slowerLevelProgression ?? false,
                ABTest.instance?.slideLevels ?? false, attempt!.IsCustom))
        {
            gm?.ShowEndScreen(true, 0.1f, _multiplier);
            yield break;
        }

        _weaponUnlockConfetti?.SetActive(true);
        EnableUnlockedWeapon();
        // Both claim buttons stay hidden while the popup grows; just one of them returns below.
        _weaponRvClaimButton?.SetActive(false);
        _weaponClaimButton?.SetActive(false);
        _weaponUnlockedPanel?.SetActive(true);
        if (_weaponUnlockedPopup != null) PopIn(_weaponUnlockedPopup);
        yield return Wait.Seconds(0.5f);

        bool rv = ABTest.instance?.weapon_unlock_rv ?? false;
        // The claim is free when the remote switch is off and on a tutorial attempt; otherwise it
        // costs a video, and declining becomes possible only after a delay.
        if (!rv || attempt!.IsTutorial)
        {
            if (_weaponClaimButton != null) { _weaponClaimButton.SetActive(true); PopIn(_weaponClaimButton.GetComponent<UiRect>()); }
        }
        else
        {
            _weaponNoThanksButton?.SetActive(false);
            if (_weaponRvClaimButton != null) { _weaponRvClaimButton.SetActive(true); PopIn(_weaponRvClaimButton.GetComponent<UiRect>()); }
            // Scheduled under the method's name, which NewWeaponClaimClicked uses to cancel it.
            Schedule(nameof(EnableNoThanksButton), gm?.noThanksDelay ?? 2f, EnableNoThanksButton);
        }
    }

    static void PopIn(UiRect? rect)
    {
        if (rect == null) return;
        // The target scale is read before it is zeroed. A popup that NewWeaponClaimClicked shrank
        // to zero grows to one; otherwise it would tween from zero to zero and stay invisible.
        var full = rect.Scale == Vector2.Zero ? Vector2.One : rect.Scale;
        rect.Scale = Vector2.Zero;
        Runtime.Tweens.Vector2(() => rect.Scale, v => rect.Scale = v, full, 0.2f).SetEase(Ease.OutBack).SetTarget(rect);
    }

    /// <summary>Whether a won fight presents a weapon unlock.</summary>
    public static bool ShouldShowUnlock(int levelExcludingBonus, int entries, bool slower, bool slide, bool customLevel)
    {
        if (customLevel) return false;
        if (slower)
        {
            // The −1 is a filler: the slower branch never reads that argument.
            int i = GetUnlockIndex(levelExcludingBonus, slower, slide, -1);
            return i >= 0 && i < entries;
        }
        if (slide) return levelExcludingBonus is 0 or 1 or 2 or 3 or 5 or 7 or 9;
        return levelExcludingBonus < entries;
    }

    /// <summary>The unlock entry of a level number excluding bonus levels, −1 for none.</summary>
    public static int GetUnlockIndex(int levelNumberExcludingBonus, bool slower, bool slide, int weaponToUnlockAtTheEol)
    {
        int n = levelNumberExcludingBonus;
        // Slower wins over slide. Even levels 0 to 18 map to entries 0 to 9, so 6 gives 3, while 7
        // and 20 give −1.
        if (slower) return n > 19 || n < 0 || n % 2 != 0 ? -1 : n / 2;
        if (slide) return weaponToUnlockAtTheEol;
        return n;
    }

    /// <summary>The unlock entry of a level number under the current remote values.</summary>
    public int GetUnlockIndex(int levelNumberExcludingBonus)
        => GetUnlockIndex(levelNumberExcludingBonus, ABTest.instance?.slowerLevelProgression ?? false,
            ABTest.instance?.slideLevels ?? false, WeaponToUnlockAtTheEol());

    // the level record names the unlock only in the sliding set
    int WeaponToUnlockAtTheEol()
        => ABTest.instance?.slideLevels == true && levelManager!.levelData is { } d ? (int)d.weaponToUnlockAtTheEol : -1;

    /// <summary>Puts an object and all its descendants on a named layer; nothing for a missing object.</summary>
    public static void ChangeLayerRecursively(SceneObject? obj, string layerName)
    {
        if (obj == null) return;
        int layer = Layers.IndexOf(layerName);
        // An unknown name leaves the layers as they were.
        if (layer < 0) { Log.Warning($"no layer named '{layerName}'"); return; }
        obj.SetLayerRecursively(layer);
    }

    /// <summary>Flies the special boss level's coins into the wallet.</summary>
    public void ShowCoinsCollected() => Gm?.coinManager?.SpawnCoins2D(Vector3.Zero, Content.Tables.BossTables.SpecialBossCoins);

    /// <summary>Shows this level's unlocked weapon and its name in the panel.</summary>
    public void EnableUnlockedWeapon()
    {
        int i = GetUnlockIndex(LevelExcludingBonus);
        if (i < 0 || i >= _unlockDataPerLevel.Length) return;
        var entry = _unlockDataPerLevel[i];
        // Comes before the label check, so the model appears even without a name text.
        entry.model?.SetActive(true);
        if (_weaponNameText == null) return;
        string? key = i < _unlockWeaponTextLocalizationKeys.Length ? _unlockWeaponTextLocalizationKeys[i] : null;
        string? text = LocalizationManager.Instance?.GetTextInCurrentLanguage(key);
        // Falls back to the weapon's own entry when there is no key, no text, or the lookup merely
        // echoes the key.
        if (string.IsNullOrEmpty(text) || text == key) text = Loc.Upper("Weapon_" + entry.weapon);
        _weaponNameText.Text = text;
    }

    /// <summary>Claim button handler (and the video's reward): closes the panel and opens the won end screen.</summary>
    public void NewWeaponClaimClicked()
    {
        // Otherwise the no-thanks button could still appear while the panel closes.
        CancelScheduled(nameof(EnableNoThanksButton));
        void Close()
        {
            _weaponUnlockedPanel?.SetActive(false);
            Gm?.ShowEndScreen(true, 0.1f, _multiplier);
        }
        // With no popup to shrink the panel closes at once; otherwise Close runs when the 0.2 s
        // tween completes, so the end screen follows the animation.
        if (_weaponUnlockedPopup == null) { Close(); return; }
        var r = _weaponUnlockedPopup;
        Runtime.Tweens.Vector2(() => r.Scale, v => r.Scale = v, Vector2.Zero, 0.2f).SetEase(Ease.InBack).SetTarget(r).OnComplete(Close);
    }

    /// <summary>Video claim button handler: the panel closes only when the video pays out.</summary>
    public void WeaponClaimRVClicked() => Gm?.ShowRV(NewWeaponClaimClicked, WeaponClaimPlacement);

    /// <summary>Shows the no-thanks button.</summary>
    public void EnableNoThanksButton() => _weaponNoThanksButton?.SetActive(true);
}
