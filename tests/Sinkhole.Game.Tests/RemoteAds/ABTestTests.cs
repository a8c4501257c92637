/*
 * Checks the table of remote variables (DVR) against the ABTest component that copies them into
 * typed fields. A DVR row reads the config service's current value, while ABTest keeps the values
 * of its last fetch, made when it is created or when LoadABTests is called. Tests that need remote
 * values write remote-config.json into a temporary folder before building the ServicesFixture on
 * it, and only then create the component. Floating-point rows are doubles at the service and
 * floats in the component, so comparisons narrow them first.
 */
using System.Reflection;
using System.Text.Json;
using Sinkhole.Engine;
using Sinkhole.Game.RemoteAds;

using Sinkhole.Game.Tests.Services;

namespace Sinkhole.Game.Tests.RemoteAds;

public class ABTestTests
{
    static readonly RemoteVariable[] Fetched = DVR.Fetched.ToArray();

    // a value of the same kind that differs from the default
    static object Changed(RemoteVariable v) => v.DefaultValue switch
    {
        int i => i + 100,
        double d => d + 0.1,
        bool b => !b,
        string t => t + "!",
        _ => throw new Xunit.Sdk.XunitException($"{v.Key}: unexpected default {v.DefaultValue}"),
    };

    // the value as the A/B values keep it ("F_" narrowed)
    static object Kept(object value) => value is double d ? (float)d : value;

    /// <summary>
    /// The component fetches its values while being added, so callers can read its fields at once
    /// without stepping the loop. The services must therefore be installed first.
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
        // Equals on boxed values also compares their types, so a row whose field has another
        // numeric type fails here even when the numbers match.
        foreach (var v in Fetched)
            Assert.True(Equals(Kept(v.DefaultValue), v.FieldValue(ab)), $"{v.Field} from {v.Key}");
        // the table's defaults against the values the game is tuned with
        Assert.Equal((80, 3, 40, 0, -1), (ab.rv_cooldown, ab.first_is, ab.is_interval, ab.interstitial_placement, ab.isByAttempt));
        Assert.Equal((1.4f, 1.3f, 0.1f, 2f, 0f), (ab.hole_progression, ab.hole_speed, ab.haptics_delay, ab.iap_close_button_delay, ab.upgrade_rv_delay));
        Assert.True(ab.HighValueAds && ab.can_show_revive && ab.can_show_new_bosses && ab.eol_backward_camera && ab.super_coin_multiplier);
        Assert.False(ab.SlideLevels || ab.SlowerLevelProgression || ab.NewItemsSizesProgression || ab.weapon_unlock_rv || ab.is_fuel_based);
        Assert.False(ab.EvolutiveIsPerAttemptHightToLow || ab.EvolutiveIsPerAttemptLowToHigh || ab.EvolutiveIsPerDayHighToLow || ab.EvolutiveIsPerDayLowToHigh);
        Assert.Equal((5, 8, 10, 15), (ab.revive_duration_100, ab.revive_duration_75, ab.revive_duration_50, ab.revive_duration_25));
        Assert.Equal((1, 5, 3, 6, 5), (ab.powerups_gems_cost, ab.super_coin_multiplier_frequency, ab.powerup_combo_attempts_1, ab.powerup_onboarding, ab.powerup_combo_attempts_10));
        Assert.Equal((1, 4, 2, 1, 0), (ab.forced_upgrade_frequency, ab.forced_upgrade_max_levels, ab.forced_upgrade_max_times, ab.forced_upgrade_type, ab.treasure_chest_key_frequency));
        Assert.Equal(70, ab.powerups_as_popup_chance);
    }

    [Fact]
    public void TheRegistryHoldsTheFetchedKeysInOrderThenTheSevenUnfetchedOnes()
    {
        Assert.Equal(76, Fetched.Length);
        Assert.Equal(new[] { "I_RV_COOLDOWN", "I_FIRST_IS", "I_IS_INTERVAL", "F_HOLE_PROGRESSION" }, Fetched.Take(4).Select(v => v.Key));
        Assert.Equal(new[] { "I_REVIVE_DURATION_75", "I_REVIVE_DURATION_50", "I_REVIVE_DURATION_25" }, Fetched.TakeLast(3).Select(v => v.Key));
        Assert.Equal(new[] { "B_CAN_SHOW_POWERUP_COMBO", "B_BOSS_BATTLE_NEEDS_RV", "B_FOOTER_MENU", "S_LEVELWISE_REWARDS",
                             "I_SKIP_EOL_BUTTON_STARTING_ATTEMPT", "I_SKIP_EOL_BUTTON_STARTING_LEVEL", "B_SKIP_EOL_BUTTON" },
            DVR.All.Skip(Fetched.Length).Select(v => v.Key));
        // A row without a field is never copied into ABTest; the game reads it straight from DVR.
        Assert.All(DVR.All.Skip(Fetched.Length), v => Assert.Null(v.Field));

        // each row is reachable by its key without the prefix, typed by its kind
        var members = typeof(DVR).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(m => typeof(RemoteVariable).IsAssignableFrom(m.FieldType))
            .ToDictionary(m => (RemoteVariable)m.GetValue(null)!, m => m.Name);
        // The dictionary is keyed by the row object, so a row missing from DVR's public static
        // fields, or a field left out of All, makes the counts differ.
        Assert.Equal(DVR.All.Count, members.Count);
        // The two-character prefix is cut off: I_RV_COOLDOWN must be held by the member
        // RV_COOLDOWN.
        Assert.All(DVR.All, v => Assert.Equal(v.Key[2..], members[v]));
        // The kind's numeric value indexes the prefix letters, so 0 must be the int kind and 3 the
        // string kind. Reordering that enum breaks this check.
        Assert.All(DVR.All, v => Assert.Equal(v.Key[0], "IFBS"[(int)v.Kind]));
        Assert.Equal(DVR.All.Count, DVR.All.Select(v => v.Key).Distinct().Count());

        // every public field of the A/B values is filled by a row, except the two the scene sets
        var fields = typeof(ABTest).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(fi => fi.Name);
        // Both sides are sorted because the declaration order need not match the table's. The row
        // side keeps its duplicates, so two rows filling one field fail too.
        Assert.Equal(fields.Except(new[] { "boss_battle_needs_rv", "levelwise_rewards" }).OrderBy(n => n, StringComparer.Ordinal),
            Fetched.Select(v => v.Field!).OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal(typeof(float), typeof(ABTest).GetField(nameof(ABTest.haptics_delay))!.FieldType);
        Assert.IsType<double>(DVR.HOLE_SPEED.DefaultValue);

        using var f = new ServicesFixture();
        Assert.True(DVR.CAN_SHOW_POWERUP_COMBO);
        Assert.False(DVR.BOSS_BATTLE_NEEDS_RV || DVR.FOOTER_MENU || DVR.SKIP_EOL_BUTTON);
        Assert.Equal((1, 1), (DVR.SKIP_EOL_BUTTON_STARTING_ATTEMPT.Value, DVR.SKIP_EOL_BUTTON_STARTING_LEVEL.Value));
        // The default is itself JSON text, so it is parsed to prove it is well formed. The order
        // of the list counts, including the repeated 1200.
        using var rewards = JsonDocument.Parse(DVR.LEVELWISE_REWARDS.Value);
        var list = rewards.RootElement.GetProperty("rewardsList").EnumerateArray().Select(e => e.GetInt32()).ToList();
        Assert.Equal(new[] { 800, 1000, 1200, 1200, 1300, 1400, 1500, 2000, 2250, 2500, 2700, 2900, 3100, 3300, 3500, 3700, 3900, 4100, 4300, 4500, 4700 }, list);
    }

    [Fact]
    public void ARowWhoseKindDisagreesWithItsKeyOrField_IsRefused()
    {
        // Three separate mismatches: an int row with a float prefix, a float row aimed at an int
        // field, and a field name that ABTest does not have.
        Assert.Throws<ArgumentException>(() => new RemoteInt("F_HOLE_SPEED", 1, null));
        Assert.Throws<ArgumentException>(() => new RemoteFloat("F_HOLE_SPEED", 1.3, nameof(ABTest.rv_cooldown)));
        Assert.Throws<ArgumentException>(() => new RemoteBool("B_NOT_A_FIELD", true, "no_such_field"));
        // A matching row is accepted, which shows that the refusals above come from the mismatch
        // and not from the constructor's other arguments.
        Assert.Equal("rv_cooldown", new RemoteInt("I_RV_COOLDOWN", 80, nameof(ABTest.rv_cooldown)).Field);
    }

    [Fact]
    public void RemoteValuesOfEveryTypeOverrideTheDefaultsAndFloatsAreNarrowed()
    {
        using var dir = new TempDataDir();
        // Each value is moved off its default, so a field that was never overridden cannot pass by
        // chance.
        var values = Fetched.ToDictionary(v => v.Key, Changed);
        values["B_BOSS_BATTLE_NEEDS_RV"] = true;
        values["S_LEVELWISE_REWARDS"] = "{\"rewardsList\":[1]}";
        File.WriteAllText(Path.Combine(dir.Path, "remote-config.json"), JsonSerializer.Serialize(values));

        using var f = new ServicesFixture(dir);
        var ab = Create();
        foreach (var v in Fetched)
        {
            // The service must return the full double; narrowing happens only on the way into the
            // component, which the next check covers.
            Assert.True(Equals(values[v.Key], v.ReadValue()), $"{v.Key} at the service");
            Assert.True(Equals(Kept(values[v.Key]), v.FieldValue(ab)), $"{v.Field} from {v.Key}: {v.FieldValue(ab)}");
        }
        Assert.Equal(180, ab.rv_cooldown);
        // The sum is made in double and narrowed afterwards, the same order in which Changed and
        // the fetch produce it.
        Assert.Equal((float)(0.1 + 0.1), ab.haptics_delay);
        // the scene-set fields are not fetched, whatever the remote side holds
        Assert.False(ab.boss_battle_needs_rv);
        Assert.Equal("", ab.levelwise_rewards);
        // The row itself sees the remote value, so the false field above shows that the fetch
        // skips it, not that the value failed to load.
        Assert.True(DVR.BOSS_BATTLE_NEEDS_RV);
    }

    [Fact]
    public void AnFValueIsKeptAsTheNearestFloat()
    {
        using var dir = new TempDataDir();
        // 1e-50 is a valid double but lies below the smallest positive float, so narrowing turns
        // it into zero.
        File.WriteAllText(Path.Combine(dir.Path, "remote-config.json"), """{ "F_HOLE_SPEED": 0.1, "F_UPGRADE_RV_DELAY": 1e-50 }""");
        using var f = new ServicesFixture(dir);
        Assert.Equal(0.1, DVR.HOLE_SPEED.Value);
        var ab = Create();
        Assert.Equal(0.1f, ab.hole_speed);
        // Widening the float back gives about 0.1000000015, which shows that precision was really
        // lost in the field.
        Assert.NotEqual(0.1, (double)ab.hole_speed);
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
        // These two fields are set by hand, as a scene would, to show that a later fetch leaves
        // them alone.
        ab.boss_battle_needs_rv = true;
        ab.levelwise_rewards = "{\"rewardsList\":[5,6]}";
        Assert.Equal(10, ab.rv_cooldown);

        File.WriteAllText(path, """{ "I_RV_COOLDOWN": 20 }""");
        // Loading refreshes only the service: the row reads 20 while the component still holds 10,
        // until LoadABTests copies the values again.
        f.Services.RemoteConfig.LoadNow();
        Assert.Equal(20, DVR.RV_COOLDOWN.Value);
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
        ABTest? second = null;
        scenes.Register("First", _ => Create("AB first"));
        // The reference is captured here because the duplicate's object is gone by the time of the
        // checks and can no longer be found by name.
        scenes.Register("Second", _ => second = Create("AB second"));
        scenes.LoadNow("First");
        f.Host.Step();
        var first = ABTest.instance!;
        // 99 differs from the default of 40, so finding it later proves that the first component
        // was neither replaced nor refetched.
        first.is_interval = 99;
        scenes.LoadNow("Second");
        f.Host.Step();
        Assert.Same(first, ABTest.instance);
        Assert.False(first.IsDestroyed);
        Assert.True(first.SceneObject.IsPersistent);
        Assert.Equal(99, first.is_interval);
        Assert.NotNull(second);
        Assert.True(second!.SceneObject.IsDestroyed);
        Assert.Null(SceneObject.Find("AB second"));
    }
}
