using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Economy;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Flow;

// The in-level powerups (extra time, speed, magnet), the combo offer after repeated short attempts and
// the timer upgrade's extra seconds.
public sealed partial class GameManager
{
    /// <summary>The extra-time powerup button.</summary>
    public Powerup? timerPowerup;
    /// <summary>The magnet powerup button.</summary>
    public Powerup? magnetPowerup;
    /// <summary>The speed powerup button.</summary>
    public Powerup? speedPowerup;

    /// <summary>Hole speed factor while the speed powerup is on.</summary>
    public float speedPowerupValue = 1.5f;
    /// <summary>The extra-time powerup was used in this attempt.</summary>
    public bool timerPowerupTaken;
    /// <summary>The speed powerup was used in this attempt.</summary>
    public bool speedPowerupTaken;
    /// <summary>The magnet powerup was used in this attempt.</summary>
    public bool magnetPowerupTaken;
    /// <summary>The magnet was taken before play; it switches on with the first tap.</summary>
    public bool canEnableMagnet;
    /// <summary>The popup variant of the powerup panel (off in this game).</summary>
    public bool powerupsAsPopup;
    /// <summary>The popup variant was shown.</summary>
    public bool isPowerupPopupShown;
    /// <summary>Short attempts in a row after which the combo offer shows.</summary>
    public int combo_minAttemptsRequired = 5;

    /// <summary>The combo offer (dim and card).</summary>
    public SceneObject? powerupComboPanel;
    /// <summary>The combo offer's card, scaled in and out.</summary>
    public SceneObject? powerupComboPopup;
    /// <summary>The combo offer's close button, shown after a delay.</summary>
    public SceneObject? powerupComboCloseButton;
    /// <summary>The powerup popup's close button, shown after a delay.</summary>
    public SceneObject? powerupPopupCloseButton;
    /// <summary>Where the floating "+time" texts appear (next to the timer).</summary>
    public SceneObject? timerUpgradeText;
    /// <summary>Label shown while the speed powerup is on.</summary>
    public SceneObject? speedPowerupText;
    /// <summary>Effect shown while the speed powerup is on.</summary>
    public SceneObject? speedPowerupVFX;

    /// <summary>Visual level and attempt for the event names of this file.</summary>
    string LevelAttemptTag => visualLevelNumber + "_Attempt:" + SaveManager.LoadInt(KEY_LEVELATTEMPTS, 1);

    /// <summary>The extra-time powerup: adds its seconds to the clock and restarts the fill for the new remainder.</summary>
    public void Powerup_Timer()
    {
        timerPowerupTaken = true;
        time += timerPowerupValue;
        totalTime += timerPowerupValue;
        tempTime += timerPowerupValue;
        DisplayTime();
        SpawnTimerText("+" + timerPowerupValue.ToString("0", CultureInfo.InvariantCulture) + (isFuelBased ? "" : "s"));

        _timerFillTween?.Kill();
        if (timerFillImage != null)
        {
            Runtime.Tweens.KillTarget(timerFillImage);
            if (started && !gameOver)
            {
                var fill = timerFillImage;
                fill.FillAmount = totalTime > 0 ? time / totalTime : 0f;
                _timerFillTween = Runtime.Tweens.Float(() => fill.FillAmount, v => fill.FillAmount = v, 0f, Math.Max(0.01f, time))
                    .SetEase(Ease.Linear).SetTarget(fill);
            }
        }
        AudioManager.instance?.PlayAudio(AudioType.Upgrade_Timer);
        GameServices.Design("Booster:Timer_Level:" + LevelAttemptTag);
        CheckPowerupPanel();
    }

    /// <summary>The speed powerup: the hole moves faster for the rest of the attempt.</summary>
    public void Powerup_Speed()
    {
        speedPowerupTaken = true;
        pc!.speedMultiplier = speedPowerupValue;
        speedPowerupText?.SetActive(true);
        speedPowerupVFX?.SetActive(true);
        GameServices.Design("Booster:Speed_Level:" + LevelAttemptTag);
        CheckPowerupPanel();
    }

    /// <summary>The magnet powerup: on at once during play, else from the first tap.</summary>
    public void Powerup_Magnet()
    {
        magnetPowerupTaken = true;
        if (started && !gameOver) SwitchMagnetOn();
        else canEnableMagnet = true;
        AudioManager.instance?.PlayAudio(AudioType.Powerup_Magnet);
        GameServices.Design("Booster:Magnet_Level:" + LevelAttemptTag);
        CheckPowerupPanel();
    }

    /// <summary>The timer upgrade bought on the home screen: adds the step over the previous level's value.</summary>
    public void UpgradeTimer()
    {
        if (timerUpgrade == null) return;
        float extra = timerUpgrade.GetValue() - timerUpgrade.GetLevelValue(timerUpgrade.GetLevel() - 2);
        time = totalTime = tempTime = totalTime + extra;
        DisplayTime();
        if (timerTransform != null)
        {
            var t = timerTransform.Transform;
            Runtime.Tweens.Sequence().SetTarget(t)
                .Append(t.ScaleTo(1.1f, 0.1f).SetEase(Ease.Linear))
                .Append(t.ScaleTo(1f, 0.1f).SetEase(Ease.Linear));
        }
        SpawnTimerText("+" + ((int)extra).ToString(CultureInfo.InvariantCulture) + (isFuelBased ? "" : "s"));
        AudioManager.instance?.PlayAudio(AudioType.Upgrade_Timer);
        GameServices.Design("Upgrade:Level_" + visualLevelNumber + ":Attempt_" + SaveManager.LoadInt(KEY_LEVELATTEMPTS, 1)
            + ":Timer:UpgradeLevel_" + timerUpgrade.GetLevel());
    }

    // the perks applied so far: the hole overwrites its own perk fields before it reports the new ones
    float _appliedTimerPerk, _appliedSpeedPerk;

    /// <summary>The equipped skin's timer perk: replaces the previous skin's seconds instead of stacking them.</summary>
    public void UpdateTimerPerk(float perkValue)
    {
        if (_appliedTimerPerk > 0)
        {
            time -= _appliedTimerPerk;
            totalTime = time;
        }
        _appliedTimerPerk = perkValue;
        if (pc != null) pc.timerPerk = perkValue;
        time = totalTime = tempTime = time + perkValue;
        DisplayTime();
    }

    /// <summary>The equipped skin's speed perk: replaces the previous skin's bonus on the hole's speed.</summary>
    public void UpdateSpeedPerk(float perkValue)
    {
        if (pc == null) return;
        if (_appliedSpeedPerk > 0) pc.speed -= _appliedSpeedPerk;
        _appliedSpeedPerk = perkValue;
        pc.speedPerk = perkValue;
        pc.speed += perkValue;
    }

    /// <summary>Writes the clock into the timer texts; in fuel mode also the gauge, with a pulse.</summary>
    public void DisplayTime()
    {
        if (!isFuelBased)
        {
            if (levelTimerText != null) levelTimerText.Text = FormatTimer(time);
            return;
        }
        if (levelTimerText != null) levelTimerText.Text = tempTime.ToString(CultureInfo.InvariantCulture);
        if (fuelText != null) fuelText.Text = time.ToString("F1", CultureInfo.InvariantCulture);
        if (fuelSlider != null)
        {
            fuelSlider.Value = time;
            var t = fuelSlider.SceneObject.Transform;
            Runtime.Tweens.Sequence().SetTarget(t)
                .Append(t.ScaleTo(1.1f, 0.1f).SetEase(Ease.Linear))
                .AppendInterval(0.1f)
                .Append(t.ScaleTo(1f, 0.1f).SetEase(Ease.Linear));
        }
    }

    // a "+10s" that rises from the timer and fades away
    void SpawnTimerText(string text)
    {
        if (timerUpgradeText == null || timerUpgradeText.Transform.Parent is not { } parent) return;
        var template = timerUpgradeText.GetComponent<UiRect>();
        var o = new SceneObject("TimerUpgradeText", parent) { Layer = timerUpgradeText.Layer };
        var rect = o.AddComponent<UiRect>();
        var start = template?.AnchoredPosition ?? Vector2.Zero;
        rect.Place(template?.AnchorMin ?? new Vector2(0.5f), start, template?.SizeDelta ?? new Vector2(300, 90));
        var label = o.AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = 64f;
        label.Bold = true;
        label.Color = UiBuild.Green;
        label.UseCounterFont = true;
        rect.MoveAnchoredTo(start + new Vector2(0, 120), 0.9f).SetEase(Ease.OutQuad);
        label.FadeTo(0f, 0.4f).SetDelay(0.5f).OnComplete(() => SceneObject.Destroy(o));
    }

    /// <summary>Hides the powerup popup once one is taken (only in the popup variant).</summary>
    public void CheckPowerupPanel()
    {
        if (!powerupsAsPopup) return;
        powerupPopup?.SetActive(false);
    }

    /// <summary>The powerup popup was closed (only in the popup variant).</summary>
    public void PowerupPopupClosed()
    {
        if (!powerupsAsPopup) return;
        powerupPopup?.SetActive(false);
    }

    /// <summary>Shows the combo offer's close button.</summary>
    public void EnablePowerupComboCloseButton() => powerupComboCloseButton?.SetActive(true);

    /// <summary>Shows the powerup popup's close button.</summary>
    public void EnablePowerupPopupCloseButton() => powerupPopupCloseButton?.SetActive(true);


    /// <summary>Short attempts in a row that trigger the combo offer on level <paramref name="n"/> (not counting bonus levels).</summary>
    public static int ComboAttemptsRequired(int n, ABTest? ab)
    {
        if (ab == null) return n == 1 ? 3 : 5;
        return n switch
        {
            1 => ab.powerup_combo_attempts_1,
            2 => ab.powerup_combo_attempts_2,
            3 => ab.powerup_combo_attempts_3,
            4 => ab.powerup_combo_attempts_4,
            5 => ab.powerup_combo_attempts_5,
            6 => ab.powerup_combo_attempts_6,
            7 => ab.powerup_combo_attempts_7,
            8 => ab.powerup_combo_attempts_8,
            9 => ab.powerup_combo_attempts_9,
            10 => ab.powerup_combo_attempts_10,
            _ => 5,
        };
    }

    /// <summary>Offers all three powerups for one video when exactly the required number of attempts in a row fell short.</summary>
    public void CheckForPowerupCombo()
    {
        if (isLevel0 || isBonusLevel) return;
        int level = LevelNumber;
        int n = levelManager is { } lm && level > lm.maxLevel + 3 ? lm.levelIndex : Levels.LevelManager.LevelNumberExcludingBonus(level);
        combo_minAttemptsRequired = ComboAttemptsRequired(n, ABTest.instance);
        int attempts = SaveManager.LoadInt(KEY_POWERUPCOMBOATTEMPTS, 0);
        if (attempts != combo_minAttemptsRequired) return;

        powerupComboPanel?.SetActive(true);
        Autoplay.RunStats.CountFlow("powerupCombo");
        if (powerupComboPopup != null)
        {
            powerupComboPopup.Transform.LocalScale = Vector3.Zero;
            powerupComboPopup.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
        }
        GameServices.Analytics?.SuggestedRewardedVideo("LevelSkipCombo");
        powerupComboCloseButton?.SetActive(false);
        Schedule(nameof(EnablePowerupComboCloseButton), ABTest.instance?.iap_close_button_delay ?? 2f, EnablePowerupComboCloseButton);
        powerupPopup?.SetActive(false);
        SaveManager.SaveInt(KEY_POWERUPCOMBOATTEMPTS, Counting.Next(attempts));
    }

    // the combo offer once an earlier offer has closed (not at all if play began meanwhile)
    System.Collections.IEnumerator CheckForPowerupComboAfter(SceneObject earlierOffer)
    {
        while (earlierOffer.ActiveSelf && !earlierOffer.IsDestroyed && !started) yield return null;
        if (!started) CheckForPowerupCombo();
    }

    /// <summary>The combo offer's watch-video button.</summary>
    public void Powerup_Combo() => ShowRV(PowerupComboSuccess, "LevelSkipCombo");

    /// <summary>The combo's video paid out: closes the offer and activates all three powerups.</summary>
    public void PowerupComboSuccess()
    {
        CloseComboPanel(0.15f);
        foreach (var p in new[] { timerPowerup, magnetPowerup, speedPowerup })
            if (p != null && !p.isUpgradeUsed) p.RVCallback();
    }

    /// <summary>The combo offer's close button.</summary>
    public void PowerupComboClosed() => CloseComboPanel(0.15f);

    void CloseComboPanel(float duration)
    {
        CancelScheduled(nameof(EnablePowerupComboCloseButton));
        var panel = powerupComboPanel;
        if (powerupComboPopup == null) { panel?.SetActive(false); return; }
        powerupComboPopup.Transform.ScaleTo(0f, duration).SetEase(Ease.InBack).OnComplete(() => panel?.SetActive(false));
    }

    void SwitchMagnetOn()
    {
        pc!.isMagnetActive = true;
        pc.magnetVFX?.SetActive(true);
    }
}
