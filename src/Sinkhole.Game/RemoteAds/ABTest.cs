using Sinkhole.Engine;

namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// The A/B values the game runs with: every row of <see cref="DVR"/> that names a field, copied into that
/// field when this component is created and again each time a game scene is built (<see cref="LoadABTests"/>).
/// A value changed at the remote side has no effect until the next fetch. A service of the game loop: one
/// persistent instance per loop; a later duplicate removes its own object.
/// </summary>
public sealed class ABTest : Component
{
    /// <summary>The live instance of the running loop, or null before one is created.</summary>
    public static ABTest? instance => GameLoop.Current?.Services.Find<ABTest>() is { IsDestroyed: false } ab ? ab : null;

    /// <summary>Raised after every fetch, once the fields hold the new values.</summary>
    public event Action? Fetched;

    GameLoop? _loop;

    /// <summary>Every field starts at its row's built-in default.</summary>
    public ABTest()
    {
        foreach (var v in DVR.Fetched) v.PutDefault(this);
    }

    // ---- filled from the rows of DVR ----

    /// <summary>Seconds without interstitials after a rewarded video pays out.</summary>
    public int rv_cooldown;
    /// <summary>Attempts needed before the first interstitial.</summary>
    public int first_is;
    /// <summary>Interstitial timer delay, in seconds.</summary>
    public int is_interval;
    public float hole_progression;
    public float no_thanks_delay;
    public bool can_show_powerups;
    public int revive_duration;
    public bool can_show_revive;
    public int powerup_combo_attempts_6;
    public int powerup_combo_attempts_5;
    public int powerup_combo_attempts_4;
    public int powerup_combo_attempts_3;
    public int powerup_combo_attempts_2;
    public int powerup_combo_attempts_1;
    public int powerup_onboarding;
    public int powerup_combo_attempts_10;
    public int powerup_combo_attempts_9;
    public int powerup_combo_attempts_8;
    public int powerup_combo_attempts_7;
    /// <summary>Moment of the end-of-level interstitial (0 time up, 1 end screen, 2 before the next level).</summary>
    public int interstitial_placement;
    public int gems_frequency;
    public int gems_reward;
    public bool hole_skin_auto_claim;
    public float hole_speed;
    public int rating_next_level_delay;
    public int rating_session_first_level_delay;
    public int rating_launch_first_level_delay;
    public int baseRewardConfig;
    public bool weapon_unlock_rv;
    public bool boss_hold_to_fire;
    public int boss_frequency;
    public bool eol_backward_camera;
    public bool is_fuel_based;
    public float haptics_delay;
    public bool is_haptics_enabled;
    public bool all_skins_gem_based;
    public int rv_gems;
    /// <summary>Diamonds asked for a revive paid with diamonds.</summary>
    public int powerups_gems_cost;
    public bool powerups_gem_based;
    public int homescreen_gems_rv_value;
    public bool homescreen_gem_rv;
    public bool blackout_locked_weapons;
    public bool can_joystick_move;
    public bool trial_skin_once_per_level;
    public int trial_skin_frequency;
    public bool boss_battle_animate_banner;
    public bool timer_when_moving;
    public int powerups_as_popup_chance;
    public bool powerups_as_popup;
    public bool can_show_no_internet_popup;
    /// <summary>Seconds before the close button of the diamond rewarded-video popup and of the powerup combo popup is shown.</summary>
    public float iap_close_button_delay;
    public int forced_upgrade_frequency;
    public bool super_coin_multiplier;
    public bool upgrade_rv_once_per_attempt;
    public float upgrade_rv_delay;
    public int super_coin_multiplier_frequency;
    /// <summary>High-value ad variants may be used.</summary>
    public bool highValueAds;
    public int forced_upgrade_max_levels;
    public int forced_upgrade_max_times;
    public int forced_upgrade_type;
    public int hole_hacker_skins_rvs_required;
    public bool hole_hacker_skins_rv_based;
    public int treasure_chest_key_frequency;
    public bool slideLevels;
    public bool slowerLevelProgression;
    public bool newItemsSizesProgression;
    public bool evolutiveIsPerAttemptLowToHigh;
    public bool evolutiveIsPerAttemptHighToLow;
    public bool evolutiveIsPerDayLowToHigh;
    public bool evolutiveIsPerDayHighToLow;
    /// <summary>Attempts between interstitials; 0 or less selects another pacing.</summary>
    public int isByAttempt;
    public bool can_show_new_bosses;
    /// <summary>Revive time when the attack bar stood above 75 %.</summary>
    public int revive_duration_100;
    /// <summary>Revive time at more than 50 % up to 75 %.</summary>
    public int revive_duration_75;
    /// <summary>Revive time at more than 25 % up to 50 %.</summary>
    public int revive_duration_50;
    /// <summary>Revive time at 25 % or less.</summary>
    public int revive_duration_25;

    // set by the scene, never fetched

    /// <summary>Whether a boss level must first be claimed with a rewarded video (given by the scene set-up).</summary>
    public bool boss_battle_needs_rv;

    /// <summary>Coin reward per level as {"rewardsList": [...]}; empty means the built-in list (given by the scene set-up).</summary>
    public string levelwise_rewards = "";

    /// <summary>Whether high-value ad variants may be used.</summary>
    public bool HighValueAds => highValueAds;
    /// <summary>Whether the sliding level patterns are used.</summary>
    public bool SlideLevels => slideLevels;
    /// <summary>Whether the slower level progression is used.</summary>
    public bool SlowerLevelProgression => slowerLevelProgression;
    /// <summary>Whether the new item-size progression is used.</summary>
    public bool NewItemsSizesProgression => newItemsSizesProgression;
    /// <summary>Attempts between interstitials; 0 or less selects another pacing.</summary>
    public int IsByAttempt => isByAttempt;
    /// <summary>Interstitial delay falls over the first play days.</summary>
    public bool EvolutiveIsPerDayHighToLow => evolutiveIsPerDayHighToLow;
    /// <summary>Interstitial delay rises over the first play days.</summary>
    public bool EvolutiveIsPerDayLowToHigh => evolutiveIsPerDayLowToHigh;
    /// <summary>Interstitials come often early and more rarely later by level.</summary>
    public bool EvolutiveIsPerAttemptHightToLow => evolutiveIsPerAttemptHighToLow;
    /// <summary>Interstitials come rarely early and more often later by level.</summary>
    public bool EvolutiveIsPerAttemptLowToHigh => evolutiveIsPerAttemptLowToHigh;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        var loop = GameLoop.Current ?? throw new InvalidOperationException("the A/B values belong to a running game loop");
        if (instance is { } live && live != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _loop = loop;
        loop.Services.Set(this);
        SceneObject.KeepAcrossScenes();
        FetchABValues();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_loop != null && _loop.Services.Find<ABTest>() == this) _loop.Services.Remove<ABTest>();
    }

    /// <summary>Same as <see cref="FetchABValues"/>; the entry the game scene's ads set-up calls.</summary>
    public void LoadABTests() => FetchABValues();

    /// <summary>Reads every row with a field once into it ("F_" values narrowed to float), then tells the listeners.</summary>
    public void FetchABValues()
    {
        foreach (var v in DVR.Fetched) v.Fetch(this);
        Fetched?.Invoke();
    }
}
