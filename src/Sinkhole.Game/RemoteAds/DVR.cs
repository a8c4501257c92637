/*
 * Builds a table of remote variables once, while the class is statically initialised. Each row's
 * initialiser calls a typed helper, which constructs the row and passes it through Add; that
 * checks it against the rows already entered, appends it to the shared list and hands the same
 * object back to the named field. A row is therefore one object, reached by name, through All or,
 * if it names a field, through Fetched. The list has to be initialised above the rows that fill
 * it, and after the last row nothing here changes it. A rejected row stops the initialisation, so
 * using the class then throws.
 */
namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// The registry of remote variables, one row each: key, kind (the row's type, matching the key's prefix),
/// built-in default and the <see cref="ABTest"/> field a fetch fills. Reading a row (<c>DVR.RV_COOLDOWN.Value</c>,
/// or the row itself where its type is expected) is one typed get on the remote configuration service;
/// nothing is kept here. The game reads the values through <see cref="ABTest"/>, which copies the rows
/// with a field in one pass, in this order. A new variable is one row here (and its field in ABTest).
/// </summary>
public static class DVR
{
    /// <summary>Default of "S_LEVELWISE_REWARDS": the coin reward of each level.</summary>
    public const string DefaultLevelwiseRewards =
        "{\"rewardsList\":[800,1000,1200,1200,1300,1400,1500,2000,2250,2500,2700,2900,3100,3300,3500,3700,3900,4100,4300,4500,4700]}";

    /// <summary>
    /// The studio's tuning shipped with the game: values of rows below, read beneath the live values (the
    /// data folder's remote-config.json or --remote-config). The defaults here stay the table's own.
    /// </summary>
    public static string BundledFile => Path.Combine(AppContext.BaseDirectory, "Resources", "RemoteConfig", "studio-tuning.json");

    // filled by the rows below as they are initialised, which is in the order they are written
    static readonly List<RemoteVariable> _all = new();

    /// <summary>Every row in registry order.</summary>
    public static IReadOnlyList<RemoteVariable> All => _all;

    /// <summary>The rows a fetch copies into <see cref="ABTest"/>, in registry order.</summary>
    public static IEnumerable<RemoteVariable> Fetched => _all.Where(v => v.Field != null);

    /// <summary>
    /// Enters a row and returns it, so declaring and registering are one step and no row can be
    /// built by the helpers yet missing from All. The type parameter keeps the concrete kind: a
    /// RemoteInt comes back as a RemoteInt, while the list holds it as a RemoteVariable.
    /// </summary>
    static T Add<T>(T v) where T : RemoteVariable
    {
        // Keys are compared whole and with case, against the rows written above. Throwing inside a
        // static initialiser surfaces as a TypeInitializationException on first use of the class,
        // and again on later uses in the same process, so a copied row with an unchanged key shows
        // up on the first run.
        if (_all.Any(o => o.Key == v.Key)) throw new ArgumentException($"remote variable '{v.Key}' is declared twice");
        // Two rows on one field would leave it with whichever was copied last. The null test comes
        // first because the rows at the end of the table share a null field: without it
        // BOSS_BATTLE_NEEDS_RV would clash with CAN_SHOW_POWERUP_COMBO.
        if (v.Field != null && _all.Any(o => o.Field == v.Field)) throw new ArgumentException($"ABTest.{v.Field} is filled by two remote variables");
        // Appending comes after both checks, so the list holds only accepted rows and a row is
        // never compared with itself.
        _all.Add(v);
        // Returns the instance just listed, not a copy, so the named field and All agree on what a
        // row is.
        return v;
    }

    /// <summary>
    /// The helper chosen fixes the kind of the row, and the key's I_ prefix has to be typed to
    /// match it. Callers pass the field through nameof, so renaming a field of ABTest without its
    /// row fails to compile. Leaving the argument out gives null, which keeps the row out of
    /// Fetched.
    /// </summary>
    static RemoteInt Int(string key, int fallback, string? field = null) => Add(new RemoteInt(key, fallback, field));
    /// <summary>
    /// The default is a double, so 1.4 is handed to the row without first being rounded to single
    /// precision.
    /// </summary>
    static RemoteFloat Float(string key, double fallback, string? field = null) => Add(new RemoteFloat(key, fallback, field));
    static RemoteBool Bool(string key, bool fallback, string? field = null) => Add(new RemoteBool(key, fallback, field));
    /// <summary>
    /// Serves the S_ keys; LEVELWISE_REWARDS is its one row, and structured data travels through it
    /// as plain text.
    /// </summary>
    static RemoteText Text(string key, string fallback, string? field = null) => Add(new RemoteText(key, fallback, field));

    // key, default, field of the A/B values (what each value means is written on its field)
    public static readonly RemoteInt RV_COOLDOWN = Int("I_RV_COOLDOWN", 80, nameof(ABTest.rv_cooldown));
    public static readonly RemoteInt FIRST_IS = Int("I_FIRST_IS", 3, nameof(ABTest.first_is));
    public static readonly RemoteInt IS_INTERVAL = Int("I_IS_INTERVAL", 40, nameof(ABTest.is_interval));
    public static readonly RemoteFloat HOLE_PROGRESSION = Float("F_HOLE_PROGRESSION", 1.4, nameof(ABTest.hole_progression));
    public static readonly RemoteFloat NO_THANKS_DELAY = Float("F_NO_THANKS_DELAY", 2.0, nameof(ABTest.no_thanks_delay));
    public static readonly RemoteBool CAN_SHOW_POWERUPS = Bool("B_CAN_SHOW_POWERUPS", true, nameof(ABTest.can_show_powerups));
    /// <summary>
    /// Independent of the four REVIVE_DURATION_ rows further down, which have their own keys and
    /// defaults: changing this 5 leaves them as they are.
    /// </summary>
    public static readonly RemoteInt REVIVE_DURATION = Int("I_REVIVE_DURATION", 5, nameof(ABTest.revive_duration));
    public static readonly RemoteBool CAN_SHOW_REVIVE = Bool("B_CAN_SHOW_REVIVE", true, nameof(ABTest.can_show_revive));
    /// <summary>
    /// In this family the key spells the number out while the field ends in digits, so SIX fills
    /// powerup_combo_attempts_6. Check the pair by eye when editing: swapping two fields between
    /// rows would still pass both checks in Add.
    /// </summary>
    public static readonly RemoteInt POWERUP_COMBO_ATTEMPTS_SIX = Int("I_POWERUP_COMBO_ATTEMPTS_SIX", 5, nameof(ABTest.powerup_combo_attempts_6));
    public static readonly RemoteInt POWERUP_COMBO_ATTEMPTS_FIVE = Int("I_POWERUP_COMBO_ATTEMPTS_FIVE", 5, nameof(ABTest.powerup_combo_attempts_5));
    public static readonly RemoteInt POWERUP_COMBO_ATTEMPTS_FOUR = Int("I_POWERUP_COMBO_ATTEMPTS_FOUR", 5, nameof(ABTest.powerup_combo_attempts_4));
    public static readonly RemoteInt POWERUP_COMBO_ATTEMPTS_THREE = Int("I_POWERUP_COMBO_ATTEMPTS_THREE", 5, nameof(ABTest.powerup_combo_attempts_3));
    public static readonly RemoteInt POWERUP_COMBO_ATTEMPTS_TWO = Int("I_POWERUP_COMBO_ATTEMPTS_TWO", 5, nameof(ABTest.powerup_combo_attempts_2));
    /// <summary>
    /// The exception among the ten combo rows: its default is 3, the others have 5.
    /// </summary>
    public static readonly RemoteInt POWERUP_COMBO_ATTEMPTS_ONE = Int("I_POWERUP_COMBO_ATTEMPTS_ONE", 3, nameof(ABTest.powerup_combo_attempts_1));
    public static readonly RemoteInt POWERUP_ONBOARDING = Int("I_POWERUP_ONBOARDING", 6, nameof(ABTest.powerup_onboarding));
    /// <summary>
    /// The rows for ten down to seven continue the family after the onboarding row. Moving them
    /// next to the others would change the order of All and of the copy into ABTest.
    /// </summary>
    public static readonly RemoteInt POWERUP_COMBO_ATTEMPTS_TEN = Int("I_POWERUP_COMBO_ATTEMPTS_TEN", 5, nameof(ABTest.powerup_combo_attempts_10));
    public static readonly RemoteInt POWERUP_COMBO_ATTEMPTS_NINE = Int("I_POWERUP_COMBO_ATTEMPTS_NINE", 5, nameof(ABTest.powerup_combo_attempts_9));
    public static readonly RemoteInt POWERUP_COMBO_ATTEMPTS_EIGHT = Int("I_POWERUP_COMBO_ATTEMPTS_EIGHT", 5, nameof(ABTest.powerup_combo_attempts_8));
    public static readonly RemoteInt POWERUP_COMBO_ATTEMPTS_SEVEN = Int("I_POWERUP_COMBO_ATTEMPTS_SEVEN", 5, nameof(ABTest.powerup_combo_attempts_7));
    /// <summary>
    /// The number is a value of InterstitialMoment: the default 0 is TimerUp, 1 is EndScreen and 2
    /// is LevelEnd. Renumbering that enum would change what an already configured value selects.
    /// </summary>
    public static readonly RemoteInt INTERSTITIAL_PLACEMENT = Int("I_INTERSTITIAL_PLACEMENT", 0, nameof(ABTest.interstitial_placement));
    public static readonly RemoteInt GEMS_FREQUENCY = Int("I_GEMS_FREQUENCY", 3, nameof(ABTest.gems_frequency));
    public static readonly RemoteInt GEMS_REWARD = Int("I_GEMS_REWARD", 2, nameof(ABTest.gems_reward));
    public static readonly RemoteBool HOLE_SKIN_AUTO_CLAIM = Bool("B_HOLE_SKIN_AUTO_CLAIM", false, nameof(ABTest.hole_skin_auto_claim));
    public static readonly RemoteFloat HOLE_SPEED = Float("F_HOLE_SPEED", 1.3, nameof(ABTest.hole_speed));
    public static readonly RemoteInt RATING_NEXT_LEVEL_DELAY = Int("I_RATING_NEXT_LEVEL_DELAY", 2, nameof(ABTest.rating_next_level_delay));
    public static readonly RemoteInt RATING_SESSION_FIRST_LEVEL_DELAY = Int("I_RATING_SESSION_FIRST_LEVEL_DELAY", 2, nameof(ABTest.rating_session_first_level_delay));
    public static readonly RemoteInt RATING_LAUNCH_FIRST_LEVEL_DELAY = Int("I_RATING_LAUNCH_FIRST_LEVEL_DELAY", 2, nameof(ABTest.rating_launch_first_level_delay));
    public static readonly RemoteInt BASE_REWARD_CONFIG = Int("I_BASE_REWARD_CONFIG", 1, nameof(ABTest.baseRewardConfig));
    public static readonly RemoteBool WEAPON_UNLOCK_RV = Bool("B_WEAPON_UNLOCK_RV", false, nameof(ABTest.weapon_unlock_rv));
    public static readonly RemoteBool BOSS_HOLD_TO_FIRE = Bool("B_BOSS_HOLD_TO_FIRE", true, nameof(ABTest.boss_hold_to_fire));
    public static readonly RemoteInt BOSS_FREQUENCY = Int("I_BOSS_FREQUENCY", 1, nameof(ABTest.boss_frequency));
    public static readonly RemoteBool EOL_BACKWARD_CAMERA = Bool("B_EOL_BACKWARD_CAMERA", true, nameof(ABTest.eol_backward_camera));
    public static readonly RemoteBool IS_FUEL_BASED = Bool("B_IS_FUEL_BASED", false, nameof(ABTest.is_fuel_based));
    public static readonly RemoteFloat HAPTICS_DELAY = Float("F_HAPTICS_DELAY", 0.1, nameof(ABTest.haptics_delay));
    public static readonly RemoteBool IS_HAPTICS_ENABLED = Bool("B_IS_HAPTICS_ENABLED", true, nameof(ABTest.is_haptics_enabled));
    public static readonly RemoteBool ALL_SKINS_GEM_BASED = Bool("B_ALL_SKINS_GEM_BASED", false, nameof(ABTest.all_skins_gem_based));
    public static readonly RemoteInt RV_GEMS = Int("I_RV_GEMS", 2, nameof(ABTest.rv_gems));
    public static readonly RemoteInt POWERUPS_GEMS_COST = Int("I_POWERUPS_GEMS_COST", 1, nameof(ABTest.powerups_gems_cost));
    public static readonly RemoteBool POWERUPS_GEM_BASED = Bool("B_POWERUPS_GEM_BASED", false, nameof(ABTest.powerups_gem_based));
    /// <summary>
    /// Easily confused with the next row: this one, with GEMS, is a whole number, and
    /// HOMESCREEN_GEM_RV is a switch.
    /// </summary>
    public static readonly RemoteInt HOMESCREEN_GEMS_RV_VALUE = Int("I_HOMESCREEN_GEMS_RV_VALUE", 1, nameof(ABTest.homescreen_gems_rv_value));
    public static readonly RemoteBool HOMESCREEN_GEM_RV = Bool("B_HOMESCREEN_GEM_RV", false, nameof(ABTest.homescreen_gem_rv));
    public static readonly RemoteBool BLACKOUT_LOCKED_WEAPONS = Bool("B_BLACKOUT_LOCKED_WEAPONS", true, nameof(ABTest.blackout_locked_weapons));
    public static readonly RemoteBool CAN_JOYSTICK_MOVE = Bool("B_CAN_JOYSTICK_MOVE", true, nameof(ABTest.can_joystick_move));
    public static readonly RemoteBool TRIAL_SKIN_ONCE_PER_LEVEL = Bool("B_TRIAL_SKIN_ONCE_PER_LEVEL", true, nameof(ABTest.trial_skin_once_per_level));
    public static readonly RemoteInt TRIAL_SKIN_FREQUENCY = Int("I_TRIAL_SKIN_FREQUENCY", 1, nameof(ABTest.trial_skin_frequency));
    public static readonly RemoteBool BOSS_BATTLE_ANIMATE_BANNER = Bool("B_BOSS_BATTLE_ANIMATE_BANNER", true, nameof(ABTest.boss_battle_animate_banner));
    public static readonly RemoteBool TIMER_WHEN_MOVING = Bool("B_TIMER_WHEN_MOVING", false, nameof(ABTest.timer_when_moving));
    /// <summary>
    /// An integer row, so the default is the whole number 70 and not a fraction such as 0.7.
    /// </summary>
    public static readonly RemoteInt POWERUPS_AS_POPUP_CHANCE = Int("I_POWERUPS_AS_POPUP_CHANCE", 70, nameof(ABTest.powerups_as_popup_chance));
    public static readonly RemoteBool POWERUPS_AS_POPUP = Bool("B_POWERUPS_AS_POPUP", false, nameof(ABTest.powerups_as_popup));
    public static readonly RemoteBool CAN_SHOW_NO_INTERNET_POPUP = Bool("B_CAN_SHOW_NO_INTERNET_POPUP", true, nameof(ABTest.can_show_no_internet_popup));
    public static readonly RemoteFloat IAP_CLOSE_BUTTON_DELAY = Float("F_IAP_CLOSE_BUTTON_DELAY", 2.0, nameof(ABTest.iap_close_button_delay));
    public static readonly RemoteInt FORCED_UPGRADE_FREQUENCY = Int("I_FORCED_UPGRADE_FREQUENCY", 1, nameof(ABTest.forced_upgrade_frequency));
    public static readonly RemoteBool SUPER_COIN_MULTIPLIER = Bool("B_SUPER_COIN_MULTIPLIER", true, nameof(ABTest.super_coin_multiplier));
    public static readonly RemoteBool UPGRADE_RV_ONCE_PER_ATTEMPT = Bool("B_UPGRADE_RV_ONCE_PER_ATTEMPT", false, nameof(ABTest.upgrade_rv_once_per_attempt));
    public static readonly RemoteFloat UPGRADE_RV_DELAY = Float("F_UPGRADE_RV_DELAY", 0.0, nameof(ABTest.upgrade_rv_delay));
    public static readonly RemoteInt SUPER_COIN_MULTIPLIER_FREQUENCY = Int("I_SUPER_COIN_MULTIPLIER_FREQUENCY", 5, nameof(ABTest.super_coin_multiplier_frequency));
    /// <summary>
    /// The field name cannot be worked out from the key here: ENABLE_HVA fills highValueAds. The
    /// third argument is the only link between them, as it is for LEVELS_SLIDE and slideLevels
    /// below.
    /// </summary>
    public static readonly RemoteBool ENABLE_HVA = Bool("B_ENABLE_HVA", true, nameof(ABTest.highValueAds));
    public static readonly RemoteInt FORCED_UPGRADE_MAX_LEVELS = Int("I_FORCED_UPGRADE_MAX_LEVELS", 4, nameof(ABTest.forced_upgrade_max_levels));
    public static readonly RemoteInt FORCED_UPGRADE_MAX_TIMES = Int("I_FORCED_UPGRADE_MAX_TIMES", 2, nameof(ABTest.forced_upgrade_max_times));
    public static readonly RemoteInt FORCED_UPGRADE_TYPE = Int("I_FORCED_UPGRADE_TYPE", 1, nameof(ABTest.forced_upgrade_type));
    public static readonly RemoteInt HOLE_HACKER_SKINS_RVS_REQUIRED = Int("I_HOLE_HACKER_SKINS_RVS_REQUIRED", 1, nameof(ABTest.hole_hacker_skins_rvs_required));
    public static readonly RemoteBool HOLE_HACKER_SKINS_RV_BASED = Bool("B_HOLE_HACKER_SKINS_RV_BASED", false, nameof(ABTest.hole_hacker_skins_rv_based));
    /// <summary>
    /// The default is 0, so an integer division or remainder by this value needs a zero check
    /// first, or it throws.
    /// </summary>
    public static readonly RemoteInt TREASURE_CHEST_KEY_FREQUENCY = Int("I_TREASURE_CHEST_KEY_FREQUENCY", 0, nameof(ABTest.treasure_chest_key_frequency));
    public static readonly RemoteBool LEVELS_SLIDE = Bool("B_LEVELS_SLIDE", false, nameof(ABTest.slideLevels));
    public static readonly RemoteBool LEVEL_PROGRESSION_SLOW = Bool("B_LEVEL_PROGRESSION_SLOW", false, nameof(ABTest.slowerLevelProgression));
    public static readonly RemoteBool NEW_ITEMS_SIZES_PROGRESSION = Bool("B_NEW_ITEMS_SIZES_PROGRESSION", false, nameof(ABTest.newItemsSizesProgression));
    /// <summary>
    /// Four separate switches start here, all off by default. The table does not tie them together,
    /// so turning one on leaves the other three at their own values.
    /// </summary>
    public static readonly RemoteBool EVOLUTIVEIS_PERATTEMPT_LOW_TO_HIGH = Bool("B_EVOLUTIVEIS_PERATTEMPT_LOW_TO_HIGH", false, nameof(ABTest.evolutiveIsPerAttemptLowToHigh));
    public static readonly RemoteBool EVOLUTIVEIS_PERATTEMPT_HIGH_TO_LOW = Bool("B_EVOLUTIVEIS_PERATTEMPT_HIGH_TO_LOW", false, nameof(ABTest.evolutiveIsPerAttemptHighToLow));
    public static readonly RemoteBool EVOLUTIVEIS_PERDAY_LOW_TO_HIGH = Bool("B_EVOLUTIVEIS_PERDAY_LOW_TO_HIGH", false, nameof(ABTest.evolutiveIsPerDayLowToHigh));
    public static readonly RemoteBool EVOLUTIVEIS_PERDAY_HIGH_TO_LOW = Bool("B_EVOLUTIVEIS_PERDAY_HIGH_TO_LOW", false, nameof(ABTest.evolutiveIsPerDayHighToLow));
    /// <summary>
    /// The one negative default in the table, so code reading isByAttempt meets a value below zero
    /// unless a configured value replaces it.
    /// </summary>
    public static readonly RemoteInt IS_BY_ATTEMPT = Int("I_IS_BY_ATTEMPT", -1, nameof(ABTest.isByAttempt));
    public static readonly RemoteBool CAN_SHOW_NEW_BOSSES = Bool("B_CAN_SHOW_NEW_BOSSES", true, nameof(ABTest.can_show_new_bosses));
    /// <summary>
    /// Across these four rows the default grows as the suffix falls: 100 gives 5, 75 gives 8, 50
    /// gives 10 and 25 gives 15.
    /// </summary>
    public static readonly RemoteInt REVIVE_DURATION_100 = Int("I_REVIVE_DURATION_100", 5, nameof(ABTest.revive_duration_100));
    public static readonly RemoteInt REVIVE_DURATION_75 = Int("I_REVIVE_DURATION_75", 8, nameof(ABTest.revive_duration_75));
    public static readonly RemoteInt REVIVE_DURATION_50 = Int("I_REVIVE_DURATION_50", 10, nameof(ABTest.revive_duration_50));
    public static readonly RemoteInt REVIVE_DURATION_25 = Int("I_REVIVE_DURATION_25", 15, nameof(ABTest.revive_duration_25));

    // declared for the remote side, not fetched into the A/B values
    public static readonly RemoteBool CAN_SHOW_POWERUP_COMBO = Bool("B_CAN_SHOW_POWERUP_COMBO", true);
    /// <summary>
    /// With no field argument there is no copy in ABTest, so the value is read from the row itself.
    /// </summary>
    public static readonly RemoteBool BOSS_BATTLE_NEEDS_RV = Bool("B_BOSS_BATTLE_NEEDS_RV", false);
    public static readonly RemoteBool FOOTER_MENU = Bool("B_FOOTER_MENU", false);
    /// <summary>
    /// The default is a compile-time constant holding 21 rewards. The row is a single text, so a
    /// configured value replaces the whole list and cannot change just one level's entry.
    /// </summary>
    public static readonly RemoteText LEVELWISE_REWARDS = Text("S_LEVELWISE_REWARDS", DefaultLevelwiseRewards);
    public static readonly RemoteInt SKIP_EOL_BUTTON_STARTING_ATTEMPT = Int("I_SKIP_EOL_BUTTON_STARTING_ATTEMPT", 1);
    public static readonly RemoteInt SKIP_EOL_BUTTON_STARTING_LEVEL = Int("I_SKIP_EOL_BUTTON_STARTING_LEVEL", 1);
    /// <summary>
    /// Off by default, while the two starting thresholds above are both 1; each of the three is
    /// read by its own key.
    /// </summary>
    public static readonly RemoteBool SKIP_EOL_BUTTON = Bool("B_SKIP_EOL_BUTTON", false);
}
