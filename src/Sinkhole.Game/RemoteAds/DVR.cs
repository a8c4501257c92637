using Sinkhole.Engine;

namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// The registry of remote variables: one read-only property per key, each a typed get on the remote
/// configuration service with the built-in default. Nothing is kept here; the game reads the values
/// through <see cref="ABTest"/>, which copies them in one pass.
/// </summary>
public static class DVR
{
    /// <summary>Default of "S_LEVELWISE_REWARDS": the coin reward of each level.</summary>
    public const string DefaultLevelwiseRewards =
        "{\"rewardsList\":[800,1000,1200,1200,1300,1400,1500,2000,2250,2500,2700,2900,3100,3300,3500,3700,3900,4100,4300,4500,4700]}";

    static IRemoteConfigService Remote => GameLoop.Current?.Services.Find<IRemoteConfigService>() ?? NoRemoteConfig.Instance;

    /// <summary>"I_RV_COOLDOWN", default 80: seconds without interstitials after a rewarded video pays out.</summary>
    public static int RV_COOLDOWN => Remote.GetInt("I_RV_COOLDOWN", 80);

    /// <summary>"I_FIRST_IS", default 3: attempts needed before the first interstitial.</summary>
    public static int FIRST_IS => Remote.GetInt("I_FIRST_IS", 3);

    /// <summary>"I_IS_INTERVAL", default 40: interstitial timer delay, in seconds.</summary>
    public static int IS_INTERVAL => Remote.GetInt("I_IS_INTERVAL", 40);

    /// <summary>"F_HOLE_PROGRESSION", default 1.4.</summary>
    public static double HOLE_PROGRESSION => Remote.GetDouble("F_HOLE_PROGRESSION", 1.4);

    /// <summary>"F_NO_THANKS_DELAY", default 2.</summary>
    public static double NO_THANKS_DELAY => Remote.GetDouble("F_NO_THANKS_DELAY", 2.0);

    /// <summary>"B_CAN_SHOW_POWERUPS", default true.</summary>
    public static bool CAN_SHOW_POWERUPS => Remote.GetBool("B_CAN_SHOW_POWERUPS", true);

    /// <summary>"I_REVIVE_DURATION", default 5.</summary>
    public static int REVIVE_DURATION => Remote.GetInt("I_REVIVE_DURATION", 5);

    /// <summary>"B_CAN_SHOW_REVIVE", default true.</summary>
    public static bool CAN_SHOW_REVIVE => Remote.GetBool("B_CAN_SHOW_REVIVE", true);

    /// <summary>"I_POWERUP_COMBO_ATTEMPTS_SIX", default 5.</summary>
    public static int POWERUP_COMBO_ATTEMPTS_SIX => Remote.GetInt("I_POWERUP_COMBO_ATTEMPTS_SIX", 5);

    /// <summary>"I_POWERUP_COMBO_ATTEMPTS_FIVE", default 5.</summary>
    public static int POWERUP_COMBO_ATTEMPTS_FIVE => Remote.GetInt("I_POWERUP_COMBO_ATTEMPTS_FIVE", 5);

    /// <summary>"I_POWERUP_COMBO_ATTEMPTS_FOUR", default 5.</summary>
    public static int POWERUP_COMBO_ATTEMPTS_FOUR => Remote.GetInt("I_POWERUP_COMBO_ATTEMPTS_FOUR", 5);

    /// <summary>"I_POWERUP_COMBO_ATTEMPTS_THREE", default 5.</summary>
    public static int POWERUP_COMBO_ATTEMPTS_THREE => Remote.GetInt("I_POWERUP_COMBO_ATTEMPTS_THREE", 5);

    /// <summary>"I_POWERUP_COMBO_ATTEMPTS_TWO", default 5.</summary>
    public static int POWERUP_COMBO_ATTEMPTS_TWO => Remote.GetInt("I_POWERUP_COMBO_ATTEMPTS_TWO", 5);

    /// <summary>"I_POWERUP_COMBO_ATTEMPTS_ONE", default 3.</summary>
    public static int POWERUP_COMBO_ATTEMPTS_ONE => Remote.GetInt("I_POWERUP_COMBO_ATTEMPTS_ONE", 3);

    /// <summary>"I_POWERUP_ONBOARDING", default 6.</summary>
    public static int POWERUP_ONBOARDING => Remote.GetInt("I_POWERUP_ONBOARDING", 6);

    /// <summary>"I_POWERUP_COMBO_ATTEMPTS_TEN", default 5.</summary>
    public static int POWERUP_COMBO_ATTEMPTS_TEN => Remote.GetInt("I_POWERUP_COMBO_ATTEMPTS_TEN", 5);

    /// <summary>"I_POWERUP_COMBO_ATTEMPTS_NINE", default 5.</summary>
    public static int POWERUP_COMBO_ATTEMPTS_NINE => Remote.GetInt("I_POWERUP_COMBO_ATTEMPTS_NINE", 5);

    /// <summary>"I_POWERUP_COMBO_ATTEMPTS_EIGHT", default 5.</summary>
    public static int POWERUP_COMBO_ATTEMPTS_EIGHT => Remote.GetInt("I_POWERUP_COMBO_ATTEMPTS_EIGHT", 5);

    /// <summary>"I_POWERUP_COMBO_ATTEMPTS_SEVEN", default 5.</summary>
    public static int POWERUP_COMBO_ATTEMPTS_SEVEN => Remote.GetInt("I_POWERUP_COMBO_ATTEMPTS_SEVEN", 5);

    /// <summary>"I_INTERSTITIAL_PLACEMENT", default 0: moment of the end-of-level interstitial (0 time up, 1 end screen, 2 before the next level).</summary>
    public static int INTERSTITIAL_PLACEMENT => Remote.GetInt("I_INTERSTITIAL_PLACEMENT", 0);

    /// <summary>"I_GEMS_FREQUENCY", default 3.</summary>
    public static int GEMS_FREQUENCY => Remote.GetInt("I_GEMS_FREQUENCY", 3);

    /// <summary>"I_GEMS_REWARD", default 2.</summary>
    public static int GEMS_REWARD => Remote.GetInt("I_GEMS_REWARD", 2);

    /// <summary>"B_HOLE_SKIN_AUTO_CLAIM", default false.</summary>
    public static bool HOLE_SKIN_AUTO_CLAIM => Remote.GetBool("B_HOLE_SKIN_AUTO_CLAIM", false);

    /// <summary>"F_HOLE_SPEED", default 1.3.</summary>
    public static double HOLE_SPEED => Remote.GetDouble("F_HOLE_SPEED", 1.3);

    /// <summary>"I_RATING_NEXT_LEVEL_DELAY", default 2.</summary>
    public static int RATING_NEXT_LEVEL_DELAY => Remote.GetInt("I_RATING_NEXT_LEVEL_DELAY", 2);

    /// <summary>"I_RATING_SESSION_FIRST_LEVEL_DELAY", default 2.</summary>
    public static int RATING_SESSION_FIRST_LEVEL_DELAY => Remote.GetInt("I_RATING_SESSION_FIRST_LEVEL_DELAY", 2);

    /// <summary>"I_RATING_LAUNCH_FIRST_LEVEL_DELAY", default 2.</summary>
    public static int RATING_LAUNCH_FIRST_LEVEL_DELAY => Remote.GetInt("I_RATING_LAUNCH_FIRST_LEVEL_DELAY", 2);

    /// <summary>"I_BASE_REWARD_CONFIG", default 1.</summary>
    public static int BASE_REWARD_CONFIG => Remote.GetInt("I_BASE_REWARD_CONFIG", 1);

    /// <summary>"B_WEAPON_UNLOCK_RV", default false.</summary>
    public static bool WEAPON_UNLOCK_RV => Remote.GetBool("B_WEAPON_UNLOCK_RV", false);

    /// <summary>"B_BOSS_HOLD_TO_FIRE", default true.</summary>
    public static bool BOSS_HOLD_TO_FIRE => Remote.GetBool("B_BOSS_HOLD_TO_FIRE", true);

    /// <summary>"I_BOSS_FREQUENCY", default 1.</summary>
    public static int BOSS_FREQUENCY => Remote.GetInt("I_BOSS_FREQUENCY", 1);

    /// <summary>"B_EOL_BACKWARD_CAMERA", default true.</summary>
    public static bool EOL_BACKWARD_CAMERA => Remote.GetBool("B_EOL_BACKWARD_CAMERA", true);

    /// <summary>"B_IS_FUEL_BASED", default false.</summary>
    public static bool IS_FUEL_BASED => Remote.GetBool("B_IS_FUEL_BASED", false);

    /// <summary>"F_HAPTICS_DELAY", default 0.1.</summary>
    public static double HAPTICS_DELAY => Remote.GetDouble("F_HAPTICS_DELAY", 0.1);

    /// <summary>"B_IS_HAPTICS_ENABLED", default true.</summary>
    public static bool IS_HAPTICS_ENABLED => Remote.GetBool("B_IS_HAPTICS_ENABLED", true);

    /// <summary>"B_ALL_SKINS_GEM_BASED", default false.</summary>
    public static bool ALL_SKINS_GEM_BASED => Remote.GetBool("B_ALL_SKINS_GEM_BASED", false);

    /// <summary>"I_RV_GEMS", default 2.</summary>
    public static int RV_GEMS => Remote.GetInt("I_RV_GEMS", 2);

    /// <summary>"I_POWERUPS_GEMS_COST", default 1: diamonds asked for a revive paid with diamonds.</summary>
    public static int POWERUPS_GEMS_COST => Remote.GetInt("I_POWERUPS_GEMS_COST", 1);

    /// <summary>"B_POWERUPS_GEM_BASED", default false.</summary>
    public static bool POWERUPS_GEM_BASED => Remote.GetBool("B_POWERUPS_GEM_BASED", false);

    /// <summary>"I_HOMESCREEN_GEMS_RV_VALUE", default 1.</summary>
    public static int HOMESCREEN_GEMS_RV_VALUE => Remote.GetInt("I_HOMESCREEN_GEMS_RV_VALUE", 1);

    /// <summary>"B_HOMESCREEN_GEM_RV", default false.</summary>
    public static bool HOMESCREEN_GEM_RV => Remote.GetBool("B_HOMESCREEN_GEM_RV", false);

    /// <summary>"B_BLACKOUT_LOCKED_WEAPONS", default true.</summary>
    public static bool BLACKOUT_LOCKED_WEAPONS => Remote.GetBool("B_BLACKOUT_LOCKED_WEAPONS", true);

    /// <summary>"B_CAN_JOYSTICK_MOVE", default true.</summary>
    public static bool CAN_JOYSTICK_MOVE => Remote.GetBool("B_CAN_JOYSTICK_MOVE", true);

    /// <summary>"B_TRIAL_SKIN_ONCE_PER_LEVEL", default true.</summary>
    public static bool TRIAL_SKIN_ONCE_PER_LEVEL => Remote.GetBool("B_TRIAL_SKIN_ONCE_PER_LEVEL", true);

    /// <summary>"I_TRIAL_SKIN_FREQUENCY", default 1.</summary>
    public static int TRIAL_SKIN_FREQUENCY => Remote.GetInt("I_TRIAL_SKIN_FREQUENCY", 1);

    /// <summary>"B_BOSS_BATTLE_ANIMATE_BANNER", default true.</summary>
    public static bool BOSS_BATTLE_ANIMATE_BANNER => Remote.GetBool("B_BOSS_BATTLE_ANIMATE_BANNER", true);

    /// <summary>"B_TIMER_WHEN_MOVING", default false.</summary>
    public static bool TIMER_WHEN_MOVING => Remote.GetBool("B_TIMER_WHEN_MOVING", false);

    /// <summary>"I_POWERUPS_AS_POPUP_CHANCE", default 70.</summary>
    public static int POWERUPS_AS_POPUP_CHANCE => Remote.GetInt("I_POWERUPS_AS_POPUP_CHANCE", 70);

    /// <summary>"B_POWERUPS_AS_POPUP", default false.</summary>
    public static bool POWERUPS_AS_POPUP => Remote.GetBool("B_POWERUPS_AS_POPUP", false);

    /// <summary>"B_CAN_SHOW_NO_INTERNET_POPUP", default true.</summary>
    public static bool CAN_SHOW_NO_INTERNET_POPUP => Remote.GetBool("B_CAN_SHOW_NO_INTERNET_POPUP", true);

    /// <summary>"F_IAP_CLOSE_BUTTON_DELAY", default 2: seconds before the close button of the diamond rewarded-video popup and of the powerup combo popup is shown.</summary>
    public static double IAP_CLOSE_BUTTON_DELAY => Remote.GetDouble("F_IAP_CLOSE_BUTTON_DELAY", 2.0);

    /// <summary>"I_FORCED_UPGRADE_FREQUENCY", default 1.</summary>
    public static int FORCED_UPGRADE_FREQUENCY => Remote.GetInt("I_FORCED_UPGRADE_FREQUENCY", 1);

    /// <summary>"B_SUPER_COIN_MULTIPLIER", default true.</summary>
    public static bool SUPER_COIN_MULTIPLIER => Remote.GetBool("B_SUPER_COIN_MULTIPLIER", true);

    /// <summary>"B_UPGRADE_RV_ONCE_PER_ATTEMPT", default false.</summary>
    public static bool UPGRADE_RV_ONCE_PER_ATTEMPT => Remote.GetBool("B_UPGRADE_RV_ONCE_PER_ATTEMPT", false);

    /// <summary>"F_UPGRADE_RV_DELAY", default 0.</summary>
    public static double UPGRADE_RV_DELAY => Remote.GetDouble("F_UPGRADE_RV_DELAY", 0.0);

    /// <summary>"I_SUPER_COIN_MULTIPLIER_FREQUENCY", default 5.</summary>
    public static int SUPER_COIN_MULTIPLIER_FREQUENCY => Remote.GetInt("I_SUPER_COIN_MULTIPLIER_FREQUENCY", 5);

    /// <summary>"B_ENABLE_HVA", default true: high-value ad variants may be used.</summary>
    public static bool ENABLE_HVA => Remote.GetBool("B_ENABLE_HVA", true);

    /// <summary>"I_FORCED_UPGRADE_MAX_LEVELS", default 4.</summary>
    public static int FORCED_UPGRADE_MAX_LEVELS => Remote.GetInt("I_FORCED_UPGRADE_MAX_LEVELS", 4);

    /// <summary>"I_FORCED_UPGRADE_MAX_TIMES", default 2.</summary>
    public static int FORCED_UPGRADE_MAX_TIMES => Remote.GetInt("I_FORCED_UPGRADE_MAX_TIMES", 2);

    /// <summary>"I_FORCED_UPGRADE_TYPE", default 1.</summary>
    public static int FORCED_UPGRADE_TYPE => Remote.GetInt("I_FORCED_UPGRADE_TYPE", 1);

    /// <summary>"I_HOLE_HACKER_SKINS_RVS_REQUIRED", default 1.</summary>
    public static int HOLE_HACKER_SKINS_RVS_REQUIRED => Remote.GetInt("I_HOLE_HACKER_SKINS_RVS_REQUIRED", 1);

    /// <summary>"B_HOLE_HACKER_SKINS_RV_BASED", default false.</summary>
    public static bool HOLE_HACKER_SKINS_RV_BASED => Remote.GetBool("B_HOLE_HACKER_SKINS_RV_BASED", false);

    /// <summary>"I_TREASURE_CHEST_KEY_FREQUENCY", default 0.</summary>
    public static int TREASURE_CHEST_KEY_FREQUENCY => Remote.GetInt("I_TREASURE_CHEST_KEY_FREQUENCY", 0);

    /// <summary>"B_LEVELS_SLIDE", default false.</summary>
    public static bool LEVELS_SLIDE => Remote.GetBool("B_LEVELS_SLIDE", false);

    /// <summary>"B_LEVEL_PROGRESSION_SLOW", default false.</summary>
    public static bool LEVEL_PROGRESSION_SLOW => Remote.GetBool("B_LEVEL_PROGRESSION_SLOW", false);

    /// <summary>"B_NEW_ITEMS_SIZES_PROGRESSION", default false.</summary>
    public static bool NEW_ITEMS_SIZES_PROGRESSION => Remote.GetBool("B_NEW_ITEMS_SIZES_PROGRESSION", false);

    /// <summary>"B_EVOLUTIVEIS_PERATTEMPT_LOW_TO_HIGH", default false.</summary>
    public static bool EVOLUTIVEIS_PERATTEMPT_LOW_TO_HIGH => Remote.GetBool("B_EVOLUTIVEIS_PERATTEMPT_LOW_TO_HIGH", false);

    /// <summary>"B_EVOLUTIVEIS_PERATTEMPT_HIGH_TO_LOW", default false.</summary>
    public static bool EVOLUTIVEIS_PERATTEMPT_HIGH_TO_LOW => Remote.GetBool("B_EVOLUTIVEIS_PERATTEMPT_HIGH_TO_LOW", false);

    /// <summary>"B_EVOLUTIVEIS_PERDAY_LOW_TO_HIGH", default false.</summary>
    public static bool EVOLUTIVEIS_PERDAY_LOW_TO_HIGH => Remote.GetBool("B_EVOLUTIVEIS_PERDAY_LOW_TO_HIGH", false);

    /// <summary>"B_EVOLUTIVEIS_PERDAY_HIGH_TO_LOW", default false.</summary>
    public static bool EVOLUTIVEIS_PERDAY_HIGH_TO_LOW => Remote.GetBool("B_EVOLUTIVEIS_PERDAY_HIGH_TO_LOW", false);

    /// <summary>"I_IS_BY_ATTEMPT", default -1: attempts between interstitials; 0 or less selects another pacing.</summary>
    public static int IS_BY_ATTEMPT => Remote.GetInt("I_IS_BY_ATTEMPT", -1);

    /// <summary>"B_CAN_SHOW_NEW_BOSSES", default true.</summary>
    public static bool CAN_SHOW_NEW_BOSSES => Remote.GetBool("B_CAN_SHOW_NEW_BOSSES", true);

    /// <summary>"I_REVIVE_DURATION_100", default 5: revive time when the attack bar stood above 75 %.</summary>
    public static int REVIVE_DURATION_100 => Remote.GetInt("I_REVIVE_DURATION_100", 5);

    /// <summary>"I_REVIVE_DURATION_75", default 8: revive time at more than 50 % up to 75 %.</summary>
    public static int REVIVE_DURATION_75 => Remote.GetInt("I_REVIVE_DURATION_75", 8);

    /// <summary>"I_REVIVE_DURATION_50", default 10: revive time at more than 25 % up to 50 %.</summary>
    public static int REVIVE_DURATION_50 => Remote.GetInt("I_REVIVE_DURATION_50", 10);

    /// <summary>"I_REVIVE_DURATION_25", default 15: revive time at 25 % or less.</summary>
    public static int REVIVE_DURATION_25 => Remote.GetInt("I_REVIVE_DURATION_25", 15);


    // declared for the remote side but not fetched into the A/B values


    /// <summary>"B_CAN_SHOW_POWERUP_COMBO", default true.</summary>
    public static bool CAN_SHOW_POWERUP_COMBO => Remote.GetBool("B_CAN_SHOW_POWERUP_COMBO", true);

    /// <summary>"B_BOSS_BATTLE_NEEDS_RV", default false.</summary>
    public static bool BOSS_BATTLE_NEEDS_RV => Remote.GetBool("B_BOSS_BATTLE_NEEDS_RV", false);

    /// <summary>"B_FOOTER_MENU", default false.</summary>
    public static bool FOOTER_MENU => Remote.GetBool("B_FOOTER_MENU", false);

    /// <summary>"S_LEVELWISE_REWARDS": the coin reward per level as {"rewardsList": [...]}.</summary>
    public static string LEVELWISE_REWARDS => Remote.GetString("S_LEVELWISE_REWARDS", DefaultLevelwiseRewards);

    /// <summary>"I_SKIP_EOL_BUTTON_STARTING_ATTEMPT", default 1.</summary>
    public static int SKIP_EOL_BUTTON_STARTING_ATTEMPT => Remote.GetInt("I_SKIP_EOL_BUTTON_STARTING_ATTEMPT", 1);

    /// <summary>"I_SKIP_EOL_BUTTON_STARTING_LEVEL", default 1.</summary>
    public static int SKIP_EOL_BUTTON_STARTING_LEVEL => Remote.GetInt("I_SKIP_EOL_BUTTON_STARTING_LEVEL", 1);

    /// <summary>"B_SKIP_EOL_BUTTON", default false.</summary>
    public static bool SKIP_EOL_BUTTON => Remote.GetBool("B_SKIP_EOL_BUTTON", false);
}
