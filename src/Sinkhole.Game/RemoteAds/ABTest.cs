using Sinkhole.Engine;

namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// The A/B values the game runs with: every remote variable of <see cref="DVR"/> copied into a plain field
/// when this component is created and again when the game scene starts (<see cref="LoadABTests"/>).
/// A value changed at the remote side has no effect until the next fetch. One persistent instance; a later
/// duplicate removes its own object.
/// </summary>
public sealed class ABTest : Component
{
    /// <summary>The live instance, or null before the first one is created.</summary>
    public static ABTest? instance { get => LoopInstance.Get<ABTest>(); set => LoopInstance.Set(value); }

    GameLoop? _loop;

    /// <summary>From "I_RV_COOLDOWN" (default 80): seconds without interstitials after a rewarded video pays out.</summary>
    public int rv_cooldown = 80;
    /// <summary>From "I_FIRST_IS" (default 3): attempts needed before the first interstitial.</summary>
    public int first_is = 3;
    /// <summary>From "I_IS_INTERVAL" (default 40): interstitial timer delay, in seconds.</summary>
    public int is_interval = 40;
    /// <summary>From "F_HOLE_PROGRESSION" (default 1.4).</summary>
    public float hole_progression = 1.4f;
    /// <summary>From "F_NO_THANKS_DELAY" (default 2).</summary>
    public float no_thanks_delay = 2.0f;
    /// <summary>From "B_CAN_SHOW_POWERUPS" (default true).</summary>
    public bool can_show_powerups = true;
    /// <summary>From "I_REVIVE_DURATION" (default 5).</summary>
    public int revive_duration = 5;
    /// <summary>From "B_CAN_SHOW_REVIVE" (default true).</summary>
    public bool can_show_revive = true;
    /// <summary>From "I_POWERUP_COMBO_ATTEMPTS_SIX" (default 5).</summary>
    public int powerup_combo_attempts_6 = 5;
    /// <summary>From "I_POWERUP_COMBO_ATTEMPTS_FIVE" (default 5).</summary>
    public int powerup_combo_attempts_5 = 5;
    /// <summary>From "I_POWERUP_COMBO_ATTEMPTS_FOUR" (default 5).</summary>
    public int powerup_combo_attempts_4 = 5;
    /// <summary>From "I_POWERUP_COMBO_ATTEMPTS_THREE" (default 5).</summary>
    public int powerup_combo_attempts_3 = 5;
    /// <summary>From "I_POWERUP_COMBO_ATTEMPTS_TWO" (default 5).</summary>
    public int powerup_combo_attempts_2 = 5;
    /// <summary>From "I_POWERUP_COMBO_ATTEMPTS_ONE" (default 3).</summary>
    public int powerup_combo_attempts_1 = 3;
    /// <summary>From "I_POWERUP_ONBOARDING" (default 6).</summary>
    public int powerup_onboarding = 6;
    /// <summary>From "I_POWERUP_COMBO_ATTEMPTS_TEN" (default 5).</summary>
    public int powerup_combo_attempts_10 = 5;
    /// <summary>From "I_POWERUP_COMBO_ATTEMPTS_NINE" (default 5).</summary>
    public int powerup_combo_attempts_9 = 5;
    /// <summary>From "I_POWERUP_COMBO_ATTEMPTS_EIGHT" (default 5).</summary>
    public int powerup_combo_attempts_8 = 5;
    /// <summary>From "I_POWERUP_COMBO_ATTEMPTS_SEVEN" (default 5).</summary>
    public int powerup_combo_attempts_7 = 5;
    /// <summary>From "I_INTERSTITIAL_PLACEMENT" (default 0): moment of the end-of-level interstitial (0 time up, 1 end screen, 2 before the next level).</summary>
    public int interstitial_placement = 0;
    /// <summary>From "I_GEMS_FREQUENCY" (default 3).</summary>
    public int gems_frequency = 3;
    /// <summary>From "I_GEMS_REWARD" (default 2).</summary>
    public int gems_reward = 2;
    /// <summary>From "B_HOLE_SKIN_AUTO_CLAIM" (default false).</summary>
    public bool hole_skin_auto_claim = false;
    /// <summary>From "F_HOLE_SPEED" (default 1.3).</summary>
    public float hole_speed = 1.3f;
    /// <summary>From "I_RATING_NEXT_LEVEL_DELAY" (default 2).</summary>
    public int rating_next_level_delay = 2;
    /// <summary>From "I_RATING_SESSION_FIRST_LEVEL_DELAY" (default 2).</summary>
    public int rating_session_first_level_delay = 2;
    /// <summary>From "I_RATING_LAUNCH_FIRST_LEVEL_DELAY" (default 2).</summary>
    public int rating_launch_first_level_delay = 2;
    /// <summary>From "I_BASE_REWARD_CONFIG" (default 1).</summary>
    public int baseRewardConfig = 1;
    /// <summary>From "B_WEAPON_UNLOCK_RV" (default false).</summary>
    public bool weapon_unlock_rv = false;
    /// <summary>From "B_BOSS_HOLD_TO_FIRE" (default true).</summary>
    public bool boss_hold_to_fire = true;
    /// <summary>From "I_BOSS_FREQUENCY" (default 1).</summary>
    public int boss_frequency = 1;
    /// <summary>From "B_EOL_BACKWARD_CAMERA" (default true).</summary>
    public bool eol_backward_camera = true;
    /// <summary>From "B_IS_FUEL_BASED" (default false).</summary>
    public bool is_fuel_based = false;
    /// <summary>From "F_HAPTICS_DELAY" (default 0.1).</summary>
    public float haptics_delay = 0.1f;
    /// <summary>From "B_IS_HAPTICS_ENABLED" (default true).</summary>
    public bool is_haptics_enabled = true;
    /// <summary>From "B_ALL_SKINS_GEM_BASED" (default false).</summary>
    public bool all_skins_gem_based = false;
    /// <summary>From "I_RV_GEMS" (default 2).</summary>
    public int rv_gems = 2;
    /// <summary>From "I_POWERUPS_GEMS_COST" (default 1): diamonds asked for a revive paid with diamonds.</summary>
    public int powerups_gems_cost = 1;
    /// <summary>From "B_POWERUPS_GEM_BASED" (default false).</summary>
    public bool powerups_gem_based = false;
    /// <summary>From "I_HOMESCREEN_GEMS_RV_VALUE" (default 1).</summary>
    public int homescreen_gems_rv_value = 1;
    /// <summary>From "B_HOMESCREEN_GEM_RV" (default false).</summary>
    public bool homescreen_gem_rv = false;
    /// <summary>From "B_BLACKOUT_LOCKED_WEAPONS" (default true).</summary>
    public bool blackout_locked_weapons = true;
    /// <summary>From "B_CAN_JOYSTICK_MOVE" (default true).</summary>
    public bool can_joystick_move = true;
    /// <summary>From "B_TRIAL_SKIN_ONCE_PER_LEVEL" (default true).</summary>
    public bool trial_skin_once_per_level = true;
    /// <summary>From "I_TRIAL_SKIN_FREQUENCY" (default 1).</summary>
    public int trial_skin_frequency = 1;
    /// <summary>From "B_BOSS_BATTLE_ANIMATE_BANNER" (default true).</summary>
    public bool boss_battle_animate_banner = true;
    /// <summary>From "B_TIMER_WHEN_MOVING" (default false).</summary>
    public bool timer_when_moving = false;
    /// <summary>From "I_POWERUPS_AS_POPUP_CHANCE" (default 70).</summary>
    public int powerups_as_popup_chance = 70;
    /// <summary>From "B_POWERUPS_AS_POPUP" (default false).</summary>
    public bool powerups_as_popup = false;
    /// <summary>From "B_CAN_SHOW_NO_INTERNET_POPUP" (default true).</summary>
    public bool can_show_no_internet_popup = true;
    /// <summary>From "F_IAP_CLOSE_BUTTON_DELAY" (default 2): seconds before the close button of the diamond rewarded-video popup and of the powerup combo popup is shown.</summary>
    public float iap_close_button_delay = 2.0f;
    /// <summary>From "I_FORCED_UPGRADE_FREQUENCY" (default 1).</summary>
    public int forced_upgrade_frequency = 1;
    /// <summary>From "B_SUPER_COIN_MULTIPLIER" (default true).</summary>
    public bool super_coin_multiplier = true;
    /// <summary>From "B_UPGRADE_RV_ONCE_PER_ATTEMPT" (default false).</summary>
    public bool upgrade_rv_once_per_attempt = false;
    /// <summary>From "F_UPGRADE_RV_DELAY" (default 0).</summary>
    public float upgrade_rv_delay = 0.0f;
    /// <summary>From "I_SUPER_COIN_MULTIPLIER_FREQUENCY" (default 5).</summary>
    public int super_coin_multiplier_frequency = 5;
    /// <summary>From "B_ENABLE_HVA" (default true): high-value ad variants may be used.</summary>
    public bool highValueAds = true;
    /// <summary>From "I_FORCED_UPGRADE_MAX_LEVELS" (default 4).</summary>
    public int forced_upgrade_max_levels = 4;
    /// <summary>From "I_FORCED_UPGRADE_MAX_TIMES" (default 2).</summary>
    public int forced_upgrade_max_times = 2;
    /// <summary>From "I_FORCED_UPGRADE_TYPE" (default 1).</summary>
    public int forced_upgrade_type = 1;
    /// <summary>From "I_HOLE_HACKER_SKINS_RVS_REQUIRED" (default 1).</summary>
    public int hole_hacker_skins_rvs_required = 1;
    /// <summary>From "B_HOLE_HACKER_SKINS_RV_BASED" (default false).</summary>
    public bool hole_hacker_skins_rv_based = false;
    /// <summary>From "I_TREASURE_CHEST_KEY_FREQUENCY" (default 0).</summary>
    public int treasure_chest_key_frequency = 0;
    /// <summary>From "B_LEVELS_SLIDE" (default false).</summary>
    public bool slideLevels = false;
    /// <summary>From "B_LEVEL_PROGRESSION_SLOW" (default false).</summary>
    public bool slowerLevelProgression = false;
    /// <summary>From "B_NEW_ITEMS_SIZES_PROGRESSION" (default false).</summary>
    public bool newItemsSizesProgression = false;
    /// <summary>From "B_EVOLUTIVEIS_PERATTEMPT_LOW_TO_HIGH" (default false).</summary>
    public bool evolutiveIsPerAttemptLowToHigh = false;
    /// <summary>From "B_EVOLUTIVEIS_PERATTEMPT_HIGH_TO_LOW" (default false).</summary>
    public bool evolutiveIsPerAttemptHighToLow = false;
    /// <summary>From "B_EVOLUTIVEIS_PERDAY_LOW_TO_HIGH" (default false).</summary>
    public bool evolutiveIsPerDayLowToHigh = false;
    /// <summary>From "B_EVOLUTIVEIS_PERDAY_HIGH_TO_LOW" (default false).</summary>
    public bool evolutiveIsPerDayHighToLow = false;
    /// <summary>From "I_IS_BY_ATTEMPT" (default -1): attempts between interstitials; 0 or less selects another pacing.</summary>
    public int isByAttempt = -1;
    /// <summary>From "B_CAN_SHOW_NEW_BOSSES" (default true).</summary>
    public bool can_show_new_bosses = true;
    /// <summary>From "I_REVIVE_DURATION_100" (default 5): revive time when the attack bar stood above 75 %.</summary>
    public int revive_duration_100 = 5;
    /// <summary>From "I_REVIVE_DURATION_75" (default 8): revive time at more than 50 % up to 75 %.</summary>
    public int revive_duration_75 = 8;
    /// <summary>From "I_REVIVE_DURATION_50" (default 10): revive time at more than 25 % up to 50 %.</summary>
    public int revive_duration_50 = 10;
    /// <summary>From "I_REVIVE_DURATION_25" (default 15): revive time at 25 % or less.</summary>
    public int revive_duration_25 = 15;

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
        var loop = GameLoop.Current;
        // an instance of an earlier loop (a previous test, a restarted host) no longer counts
        if (instance != null && instance != this && !instance.IsDestroyed && instance._loop == loop)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        _loop = loop;
        SceneObject.KeepAcrossScenes();
        FetchABValues();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Same as <see cref="FetchABValues"/>; the entry the session controller calls.</summary>
    public void LoadABTests() => FetchABValues();

    /// <summary>Reads every remote variable once into its field ("F_" values narrowed to float).</summary>
    public void FetchABValues()
    {
        rv_cooldown = DVR.RV_COOLDOWN;
        first_is = DVR.FIRST_IS;
        is_interval = DVR.IS_INTERVAL;
        hole_progression = (float)DVR.HOLE_PROGRESSION;
        no_thanks_delay = (float)DVR.NO_THANKS_DELAY;
        can_show_powerups = DVR.CAN_SHOW_POWERUPS;
        revive_duration = DVR.REVIVE_DURATION;
        can_show_revive = DVR.CAN_SHOW_REVIVE;
        powerup_combo_attempts_6 = DVR.POWERUP_COMBO_ATTEMPTS_SIX;
        powerup_combo_attempts_5 = DVR.POWERUP_COMBO_ATTEMPTS_FIVE;
        powerup_combo_attempts_4 = DVR.POWERUP_COMBO_ATTEMPTS_FOUR;
        powerup_combo_attempts_3 = DVR.POWERUP_COMBO_ATTEMPTS_THREE;
        powerup_combo_attempts_2 = DVR.POWERUP_COMBO_ATTEMPTS_TWO;
        powerup_combo_attempts_1 = DVR.POWERUP_COMBO_ATTEMPTS_ONE;
        powerup_onboarding = DVR.POWERUP_ONBOARDING;
        powerup_combo_attempts_10 = DVR.POWERUP_COMBO_ATTEMPTS_TEN;
        powerup_combo_attempts_9 = DVR.POWERUP_COMBO_ATTEMPTS_NINE;
        powerup_combo_attempts_8 = DVR.POWERUP_COMBO_ATTEMPTS_EIGHT;
        powerup_combo_attempts_7 = DVR.POWERUP_COMBO_ATTEMPTS_SEVEN;
        interstitial_placement = DVR.INTERSTITIAL_PLACEMENT;
        gems_frequency = DVR.GEMS_FREQUENCY;
        gems_reward = DVR.GEMS_REWARD;
        hole_skin_auto_claim = DVR.HOLE_SKIN_AUTO_CLAIM;
        hole_speed = (float)DVR.HOLE_SPEED;
        rating_next_level_delay = DVR.RATING_NEXT_LEVEL_DELAY;
        rating_session_first_level_delay = DVR.RATING_SESSION_FIRST_LEVEL_DELAY;
        rating_launch_first_level_delay = DVR.RATING_LAUNCH_FIRST_LEVEL_DELAY;
        baseRewardConfig = DVR.BASE_REWARD_CONFIG;
        weapon_unlock_rv = DVR.WEAPON_UNLOCK_RV;
        boss_hold_to_fire = DVR.BOSS_HOLD_TO_FIRE;
        boss_frequency = DVR.BOSS_FREQUENCY;
        eol_backward_camera = DVR.EOL_BACKWARD_CAMERA;
        is_fuel_based = DVR.IS_FUEL_BASED;
        haptics_delay = (float)DVR.HAPTICS_DELAY;
        is_haptics_enabled = DVR.IS_HAPTICS_ENABLED;
        all_skins_gem_based = DVR.ALL_SKINS_GEM_BASED;
        rv_gems = DVR.RV_GEMS;
        powerups_gems_cost = DVR.POWERUPS_GEMS_COST;
        powerups_gem_based = DVR.POWERUPS_GEM_BASED;
        homescreen_gems_rv_value = DVR.HOMESCREEN_GEMS_RV_VALUE;
        homescreen_gem_rv = DVR.HOMESCREEN_GEM_RV;
        blackout_locked_weapons = DVR.BLACKOUT_LOCKED_WEAPONS;
        can_joystick_move = DVR.CAN_JOYSTICK_MOVE;
        trial_skin_once_per_level = DVR.TRIAL_SKIN_ONCE_PER_LEVEL;
        trial_skin_frequency = DVR.TRIAL_SKIN_FREQUENCY;
        boss_battle_animate_banner = DVR.BOSS_BATTLE_ANIMATE_BANNER;
        timer_when_moving = DVR.TIMER_WHEN_MOVING;
        powerups_as_popup_chance = DVR.POWERUPS_AS_POPUP_CHANCE;
        powerups_as_popup = DVR.POWERUPS_AS_POPUP;
        can_show_no_internet_popup = DVR.CAN_SHOW_NO_INTERNET_POPUP;
        iap_close_button_delay = (float)DVR.IAP_CLOSE_BUTTON_DELAY;
        forced_upgrade_frequency = DVR.FORCED_UPGRADE_FREQUENCY;
        super_coin_multiplier = DVR.SUPER_COIN_MULTIPLIER;
        upgrade_rv_once_per_attempt = DVR.UPGRADE_RV_ONCE_PER_ATTEMPT;
        upgrade_rv_delay = (float)DVR.UPGRADE_RV_DELAY;
        super_coin_multiplier_frequency = DVR.SUPER_COIN_MULTIPLIER_FREQUENCY;
        highValueAds = DVR.ENABLE_HVA;
        forced_upgrade_max_levels = DVR.FORCED_UPGRADE_MAX_LEVELS;
        forced_upgrade_max_times = DVR.FORCED_UPGRADE_MAX_TIMES;
        forced_upgrade_type = DVR.FORCED_UPGRADE_TYPE;
        hole_hacker_skins_rvs_required = DVR.HOLE_HACKER_SKINS_RVS_REQUIRED;
        hole_hacker_skins_rv_based = DVR.HOLE_HACKER_SKINS_RV_BASED;
        treasure_chest_key_frequency = DVR.TREASURE_CHEST_KEY_FREQUENCY;
        slideLevels = DVR.LEVELS_SLIDE;
        slowerLevelProgression = DVR.LEVEL_PROGRESSION_SLOW;
        newItemsSizesProgression = DVR.NEW_ITEMS_SIZES_PROGRESSION;
        evolutiveIsPerAttemptLowToHigh = DVR.EVOLUTIVEIS_PERATTEMPT_LOW_TO_HIGH;
        evolutiveIsPerAttemptHighToLow = DVR.EVOLUTIVEIS_PERATTEMPT_HIGH_TO_LOW;
        evolutiveIsPerDayLowToHigh = DVR.EVOLUTIVEIS_PERDAY_LOW_TO_HIGH;
        evolutiveIsPerDayHighToLow = DVR.EVOLUTIVEIS_PERDAY_HIGH_TO_LOW;
        isByAttempt = DVR.IS_BY_ATTEMPT;
        can_show_new_bosses = DVR.CAN_SHOW_NEW_BOSSES;
        revive_duration_100 = DVR.REVIVE_DURATION_100;
        revive_duration_75 = DVR.REVIVE_DURATION_75;
        revive_duration_50 = DVR.REVIVE_DURATION_50;
        revive_duration_25 = DVR.REVIVE_DURATION_25;
    }
}
