/*
 * Pins the remote variables to the ABTest component that copies them into public fields. Table
 * lists each fetched key with its field and default, and the tests walk it with Parse and
 * FieldValue, which reads the field by reflection. Values travel from remote-config.json through
 * RemoteConfig into the static DVR properties, and from there into the ABTest fields when the
 * component is created or LoadABTests is called. ServicesFixture has to exist before Create, and a
 * config file is written before the fixture that should read it. ABTest.instance is shared static
 * state, and the last test covers which component owns it across scene loads.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Sinkhole.Engine;
using Sinkhole.Game.RemoteAds;

namespace Sinkhole.Game.Tests.Services;

public class ABTestTests
{
    // every fetched remote variable: key, field, default (in the registry's order)
    static readonly (string Key, string Field, string Default)[] Table =
    {
        ("I_RV_COOLDOWN", "rv_cooldown", "80"),
        ("I_FIRST_IS", "first_is", "3"),
        ("I_IS_INTERVAL", "is_interval", "40"),
        ("F_HOLE_PROGRESSION", "hole_progression", "1.4"),
        ("F_NO_THANKS_DELAY", "no_thanks_delay", "2"),
        ("B_CAN_SHOW_POWERUPS", "can_show_powerups", "true"),
        ("I_REVIVE_DURATION", "revive_duration", "5"),
        ("B_CAN_SHOW_REVIVE", "can_show_revive", "true"),
        ("I_POWERUP_COMBO_ATTEMPTS_SIX", "powerup_combo_attempts_6", "5"),
        ("I_POWERUP_COMBO_ATTEMPTS_FIVE", "powerup_combo_attempts_5", "5"),
        ("I_POWERUP_COMBO_ATTEMPTS_FOUR", "powerup_combo_attempts_4", "5"),
        ("I_POWERUP_COMBO_ATTEMPTS_THREE", "powerup_combo_attempts_3", "5"),
        ("I_POWERUP_COMBO_ATTEMPTS_TWO", "powerup_combo_attempts_2", "5"),
        ("I_POWERUP_COMBO_ATTEMPTS_ONE", "powerup_combo_attempts_1", "3"),
        ("I_POWERUP_ONBOARDING", "powerup_onboarding", "6"),
        ("I_POWERUP_COMBO_ATTEMPTS_TEN", "powerup_combo_attempts_10", "5"),
        ("I_POWERUP_COMBO_ATTEMPTS_NINE", "powerup_combo_attempts_9", "5"),
        ("I_POWERUP_COMBO_ATTEMPTS_EIGHT", "powerup_combo_attempts_8", "5"),
        ("I_POWERUP_COMBO_ATTEMPTS_SEVEN", "powerup_combo_attempts_7", "5"),
        ("I_INTERSTITIAL_PLACEMENT", "interstitial_placement", "0"),
        ("I_GEMS_FREQUENCY", "gems_frequency", "3"),
        ("I_GEMS_REWARD", "gems_reward", "2"),
        ("B_HOLE_SKIN_AUTO_CLAIM", "hole_skin_auto_claim", "false"),
        ("F_HOLE_SPEED", "hole_speed", "1.3"),
        ("I_RATING_NEXT_LEVEL_DELAY", "rating_next_level_delay", "2"),
        ("I_RATING_SESSION_FIRST_LEVEL_DELAY", "rating_session_first_level_delay", "2"),
        ("I_RATING_LAUNCH_FIRST_LEVEL_DELAY", "rating_launch_first_level_delay", "2"),
        ("I_BASE_REWARD_CONFIG", "baseRewardConfig", "1"),
        ("B_WEAPON_UNLOCK_RV", "weapon_unlock_rv", "false"),
        ("B_BOSS_HOLD_TO_FIRE", "boss_hold_to_fire", "true"),
        ("I_BOSS_FREQUENCY", "boss_frequency", "1"),
        ("B_EOL_BACKWARD_CAMERA", "eol_backward_camera", "true"),
        ("B_IS_FUEL_BASED", "is_fuel_based", "false"),
        ("F_HAPTICS_DELAY", "haptics_delay", "0.1"),
        ("B_IS_HAPTICS_ENABLED", "is_haptics_enabled", "true"),
        ("B_ALL_SKINS_GEM_BASED", "all_skins_gem_based", "false"),
        ("I_RV_GEMS", "rv_gems", "2"),
        ("I_POWERUPS_GEMS_COST", "powerups_gems_cost", "1"),
        ("B_POWERUPS_GEM_BASED", "powerups_gem_based", "false"),
        ("I_HOMESCREEN_GEMS_RV_VALUE", "homescreen_gems_rv_value", "1"),
        ("B_HOMESCREEN_GEM_RV", "homescreen_gem_rv", "false"),
        ("B_BLACKOUT_LOCKED_WEAPONS", "blackout_locked_weapons", "true"),
        ("B_CAN_JOYSTICK_MOVE", "can_joystick_move", "true"),
        ("B_TRIAL_SKIN_ONCE_PER_LEVEL", "trial_skin_once_per_level", "true"),
        ("I_TRIAL_SKIN_FREQUENCY", "trial_skin_frequency", "1"),
        ("B_BOSS_BATTLE_ANIMATE_BANNER", "boss_battle_animate_banner", "true"),
        ("B_TIMER_WHEN_MOVING", "timer_when_moving", "false"),
        ("I_POWERUPS_AS_POPUP_CHANCE", "powerups_as_popup_chance", "70"),
        ("B_POWERUPS_AS_POPUP", "powerups_as_popup", "false"),
        ("B_CAN_SHOW_NO_INTERNET_POPUP", "can_show_no_internet_popup", "true"),
        ("F_IAP_CLOSE_BUTTON_DELAY", "iap_close_button_delay", "2"),
        ("I_FORCED_UPGRADE_FREQUENCY", "forced_upgrade_frequency", "1"),
        ("B_SUPER_COIN_MULTIPLIER", "super_coin_multiplier", "true"),
        ("B_UPGRADE_RV_ONCE_PER_ATTEMPT", "upgrade_rv_once_per_attempt", "false"),
        ("F_UPGRADE_RV_DELAY", "upgrade_rv_delay", "0"),
        ("I_SUPER_COIN_MULTIPLIER_FREQUENCY", "super_coin_multiplier_frequency", "5"),
        ("B_ENABLE_HVA", "highValueAds", "true"),
        ("I_FORCED_UPGRADE_MAX_LEVELS", "forced_upgrade_max_levels", "4"),
        ("I_FORCED_UPGRADE_MAX_TIMES", "forced_upgrade_max_times", "2"),
        ("I_FORCED_UPGRADE_TYPE", "forced_upgrade_type", "1"),
        ("I_HOLE_HACKER_SKINS_RVS_REQUIRED", "hole_hacker_skins_rvs_required", "1"),
        ("B_HOLE_HACKER_SKINS_RV_BASED", "hole_hacker_skins_rv_based", "false"),
        ("I_TREASURE_CHEST_KEY_FREQUENCY", "treasure_chest_key_frequency", "0"),
        ("B_LEVELS_SLIDE", "slideLevels", "false"),
        ("B_LEVEL_PROGRESSION_SLOW", "slowerLevelProgression", "false"),
        ("B_NEW_ITEMS_SIZES_PROGRESSION", "newItemsSizesProgression", "false"),
        ("B_EVOLUTIVEIS_PERATTEMPT_LOW_TO_HIGH", "evolutiveIsPerAttemptLowToHigh", "false"),
        ("B_EVOLUTIVEIS_PERATTEMPT_HIGH_TO_LOW", "evolutiveIsPerAttemptHighToLow", "false"),
        ("B_EVOLUTIVEIS_PERDAY_LOW_TO_HIGH", "evolutiveIsPerDayLowToHigh", "false"),
        ("B_EVOLUTIVEIS_PERDAY_HIGH_TO_LOW", "evolutiveIsPerDayHighToLow", "false"),
        ("I_IS_BY_ATTEMPT", "isByAttempt", "-1"),
        ("B_CAN_SHOW_NEW_BOSSES", "can_show_new_bosses", "true"),
        ("I_REVIVE_DURATION_100", "revive_duration_100", "5"),
        ("I_REVIVE_DURATION_75", "revive_duration_75", "8"),
        ("I_REVIVE_DURATION_50", "revive_duration_50", "10"),
        ("I_REVIVE_DURATION_25", "revive_duration_25", "15"),
    };

    /// <summary>
    /// The key's first letter picks the type: "I_RV_COOLDOWN" with "80" gives the int 80,
    /// "F_HOLE_SPEED" with "1.3" the float 1.3f. The boxed result is compared through Equals, which
    /// is false for different numeric types even when the values match, so F must parse as float
    /// here, like the fields. The invariant culture keeps "1.3" readable on a machine whose decimal
    /// sign is a comma.
    /// </summary>
    static object Parse(string key, string text) => key[0] switch
    {
        'I' => int.Parse(text, CultureInfo.InvariantCulture),
        'F' => float.Parse(text, CultureInfo.InvariantCulture),
        'B' => bool.Parse(text),
        _ => text,
    };

    /// <summary>
    /// Finds public instance fields only. A renamed field, a property in its place or a null value
    /// ends in the exception with the field's name, so a stale Table row is reported clearly
    /// instead of failing on a null comparison.
    /// </summary>
    static object FieldValue(ABTest ab, string field)
        => typeof(ABTest).GetField(field, BindingFlags.Public | BindingFlags.Instance)?.GetValue(ab)
           ?? throw new Xunit.Sdk.XunitException($"no field {field}");

    /// <summary>
    /// Callers read the fields straight after this without stepping the host, so the component has
    /// to fetch its values while it is being added.
    /// </summary>
    static ABTest Create(string name = "ABTest")
    {
        var o = new SceneObject(name);
        return o.AddComponent<ABTest>();
    }

    [Fact]
    public void WithoutRemoteValuesEveryFieldHoldsItsDefault()
    {
        using var f = new ServicesFixture();
        var ab = Create();
        Assert.Same(ab, ABTest.instance);
        foreach (var (key, field, def) in Table)
            Assert.True(Equals(Parse(key, def), FieldValue(ab, field)), $"{field} from {key}");
        // Literal checks that do not go through Table, so a wrong default entered both there and
        // in the code would still be noticed for these. IsByAttempt and HighValueAds are also
        // spelled differently from the field names that Table reads.
        Assert.Equal(40, ab.is_interval);
        Assert.Equal(-1, ab.IsByAttempt);
        Assert.True(ab.HighValueAds);
        // The loop proves nothing about a row that was deleted, so the count is fixed; adding or
        // removing a fetched variable means changing this number as well.
        Assert.Equal(76, Table.Length);
    }

    [Fact]
    public void TheRegistryDeclaresEveryKeyInOrderPlusTheSevenUnfetchedOnes()
    {
        var props = typeof(DVR).GetProperties(BindingFlags.Public | BindingFlags.Static).Select(p => p.Name).ToList();
        // Key[2..] cuts the type prefix, so "I_RV_COOLDOWN" is compared with the property
        // RV_COOLDOWN. Order matters: a new fetched property belongs at the same position in DVR
        // as its row in Table, ahead of the seven below.
        Assert.Equal(Table.Select(t => t.Key[2..]), props.Take(Table.Length));
        Assert.Equal(new[] { "CAN_SHOW_POWERUP_COMBO", "BOSS_BATTLE_NEEDS_RV", "FOOTER_MENU", "LEVELWISE_REWARDS",
                             "SKIP_EOL_BUTTON_STARTING_ATTEMPT", "SKIP_EOL_BUTTON_STARTING_LEVEL", "SKIP_EOL_BUTTON" },
            props.Skip(Table.Length));
        // The registry keeps the F values as double; they become float only when ABTest copies
        // them.
        Assert.Equal(typeof(double), typeof(DVR).GetProperty("HOLE_SPEED")!.PropertyType);

        using var f = new ServicesFixture();
        Assert.True(DVR.CAN_SHOW_POWERUP_COMBO);
        Assert.False(DVR.BOSS_BATTLE_NEEDS_RV || DVR.FOOTER_MENU || DVR.SKIP_EOL_BUTTON);
        // Holds when the two starting values add up to 2, as in 1 + 1 - 1 = 1.
        Assert.Equal(1, DVR.SKIP_EOL_BUTTON_STARTING_ATTEMPT + DVR.SKIP_EOL_BUTTON_STARTING_LEVEL - 1);
        // This variable is a JSON text rather than a plain value, so it is parsed to check its 21
        // rewards, from 800 up to 4700 at the end.
        using var rewards = JsonDocument.Parse(DVR.LEVELWISE_REWARDS);
        var list = rewards.RootElement.GetProperty("rewardsList").EnumerateArray().Select(e => e.GetInt32()).ToList();
        Assert.Equal(21, list.Count);
        Assert.Equal(800, list[0]);
        Assert.Equal(4700, list[^1]);
    }

    [Fact]
    public void RemoteValuesOfEveryTypeOverrideTheDefaultsAndFloatsAreNarrowed()
    {
        using var dir = new TempDataDir();
        var values = new Dictionary<string, object>();
        foreach (var (key, _, def) in Table)
        {
            // Every value is made to differ from its default: 80 becomes 180, 1.3 becomes about
            // 1.4, and true becomes false. A field that ignored the remote side would keep its
            // default and fail the comparison below.
            values[key] = key[0] switch
            {
                'I' => int.Parse(def, CultureInfo.InvariantCulture) + 100,
                'F' => double.Parse(def, CultureInfo.InvariantCulture) + 0.1,
                'B' => !bool.Parse(def),
                _ => def + "!",
            };
        }
        // Two keys outside Table, sent to show below that the component leaves its matching fields
        // alone even when remote values exist.
        values["B_BOSS_BATTLE_NEEDS_RV"] = true;
        values["S_LEVELWISE_REWARDS"] = "{\"rewardsList\":[1]}";
        File.WriteAllText(Path.Combine(dir.Path, "remote-config.json"), JsonSerializer.Serialize(values));

        // Comes after the file is written, because the services take their values from it; a later
        // change to the file would need RemoteConfig.LoadNow.
        using var f = new ServicesFixture(dir);
        var ab = Create();
        foreach (var (key, field, def) in Table)
        {
            // The inner cast unboxes the double and the outer one narrows it. A direct cast of the
            // boxed double to float would throw, and without the cast to object both branches
            // could not keep their own types.
            object expected = key[0] == 'F' ? (object)(float)(double)values[key] : values[key];
            Assert.True(Equals(expected, FieldValue(ab, field)), $"{field} from {key}: {FieldValue(ab, field)}");
        }
        // The default 0.1 plus the 0.1 added above, summed as double and narrowed once, the same
        // way the field gets it.
        Assert.Equal((float)(0.1 + 0.1), ab.haptics_delay);
        Assert.Equal(typeof(float), typeof(ABTest).GetField("haptics_delay")!.FieldType);
        // the scene-set fields are not fetched, whatever the remote side holds
        Assert.False(ab.boss_battle_needs_rv);
        Assert.Equal("", ab.levelwise_rewards);
        // The remote value did reach the registry, so the false in the component comes from not
        // fetching it and not from a lost key.
        Assert.True(DVR.BOSS_BATTLE_NEEDS_RV);
    }

    [Fact]
    public void AnFValueIsKeptAsTheNearestFloat()
    {
        using var dir = new TempDataDir();
        File.WriteAllText(Path.Combine(dir.Path, "remote-config.json"), """{ "F_HOLE_SPEED": 0.1, "F_UPGRADE_RV_DELAY": 1e-50 }""");
        using var f = new ServicesFixture(dir);
        // The registry still has the full double; the narrowing shows only in the component's
        // field below.
        Assert.Equal(0.1, DVR.HOLE_SPEED);
        var ab = Create();
        Assert.Equal(0.1f, ab.hole_speed);
        // Widening 0.1f gives about 0.1000000015, which is not the double 0.1, so code that
        // compares the field with a double literal would miss.
        Assert.NotEqual(0.1, (double)ab.hole_speed);
        // 1e-50 lies below the smallest positive float, about 1.4e-45, so it narrows to zero
        // instead of failing.
        Assert.Equal(0f, ab.upgrade_rv_delay);
    }

    [Fact]
    public void SceneSetFieldsSurviveAFetchAndValuesChangeOnlyAtTheNextFetch()
    {
        using var dir = new TempDataDir();
        string path = Path.Combine(dir.Path, "remote-config.json");
        File.WriteAllText(path, """{ "I_RV_COOLDOWN": 10 }""");
        using var f = new ServicesFixture(dir);
        var ab = Create();
        // Set by hand after creation, as a scene would, so the later LoadABTests call has
        // something it could wrongly overwrite.
        ab.boss_battle_needs_rv = true;
        ab.levelwise_rewards = "{\"rewardsList\":[5,6]}";
        Assert.Equal(10, ab.rv_cooldown);

        File.WriteAllText(path, """{ "I_RV_COOLDOWN": 20 }""");
        f.Services.RemoteConfig.LoadNow();
        Assert.Equal(20, DVR.RV_COOLDOWN);
        // Reloading the config changes DVR at once, but the component holds copies and stays at 10
        // until LoadABTests copies again.
        Assert.Equal(10, ab.rv_cooldown);
        ab.LoadABTests();
        Assert.Equal(20, ab.rv_cooldown);
        Assert.True(ab.boss_battle_needs_rv);
        Assert.Equal("{\"rewardsList\":[5,6]}", ab.levelwise_rewards);
    }

    [Fact]
    public void ALaterDuplicateRemovesItsOwnObjectAndTheFirstSurvivesSceneLoads()
    {
        using var f = new ServicesFixture();
        var scenes = f.Host.Loop.Scenes;
        // Filled by the scene's factory, so the test can still inspect the duplicate once it has
        // been destroyed.
        ABTest? second = null;
        scenes.Register("First", _ => Create("AB first"));
        scenes.Register("Second", _ => second = Create("AB second"));
        scenes.LoadNow("First");
        f.Host.Step();
        var first = ABTest.instance!;
        // A value that differs from the default of 40: finding 99 after the second load shows that
        // the first component was neither replaced nor fetched again.
        first.is_interval = 99;
        scenes.LoadNow("Second");
        f.Host.Step();
        Assert.Same(first, ABTest.instance);
        Assert.False(first.IsDestroyed);
        Assert.True(first.SceneObject.IsPersistent);
        Assert.Equal(99, first.is_interval);
        // The C# reference outlives the engine object, so it is non-null here while the object
        // itself reports being destroyed and can no longer be found by name.
        Assert.NotNull(second);
        Assert.True(second!.SceneObject.IsDestroyed);
        Assert.Null(SceneObject.Find("AB second"));
    }
}
