/*
 * Checks how saved upgrade levels turn into clock time, hole size and power, and how levels are
 * clamped, forced and reset. Most tests build an UpgradeRig from key and level pairs, then read
 * the game manager, the upgrades and the save through it. The sliding mode and table tests need no
 * rig and work on UpgradeSO directly. Many expected numbers come from the rows of UpgradeTables,
 * so a change of balance there has to be carried over here.
 */
using Sinkhole.Engine;
using Sinkhole.Game.Content.Tables;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Services;
using static Sinkhole.Game.Tests.Economy.UpgradeRig;

namespace Sinkhole.Game.Tests.Economy;

public class UpgradeValueTests
{
    [Fact]
    public void The_start_routine_reads_the_stored_levels_for_the_clock_and_the_hole()
    {
        // Levels count from 1 but table rows from 0: size level 3 gives 0.25, the third value of
        // the size table.
        using var rig = new UpgradeRig(new[] { (UpgradeSetup.TimerKey, 4), (UpgradeSetup.SizeKey, 3), (UpgradeSetup.PowerKey, 2) });
        Assert.Equal(36f, rig.Gm.time);
        Assert.Equal(36f, rig.Gm.totalTime);
        Assert.Equal(68f, rig.Gm.TimerUpgradeMaxValue());
        Assert.Equal(0.25f, rig.Gm.SizeUpgradeCurrentValue());
        Assert.Equal(0.12f, rig.Gm.SizeUpgradeValueAt(1));
        Assert.Equal(0.43f, rig.Gm.SizeUpgradeValueAt(5));
        Assert.Equal(5f, rig.Power.GetValue());
        Assert.Equal("LVL 4", LevelText(rig.Timer));
        Assert.Equal("LVL 3", LevelText(rig.Size));
    }

    [Fact]
    public void The_size_test_level_is_forced_once()
    {
        // The test level has to be in place before the start routine runs, hence the callback
        // instead of a later assignment.
        using var rig = new UpgradeRig(beforeStart: gm => gm.sizeTestLevel = 5);
        Assert.Equal(5, rig.Size.GetLevel());
        Assert.Equal(5, SaveManager.LoadInt(UpgradeSetup.SizeKey, 1));
        Assert.True(SaveManager.KeyExists("Lala"));
    }

    [Fact]
    public void A_stored_level_outside_the_table_is_clamped_and_logged()
    {
        // Opened before the rig, so that what is logged while the rig starts up is caught too.
        using var logs = new LogCapture();
        using var rig = new UpgradeRig(new[] { (UpgradeSetup.TimerKey, 99), (UpgradeSetup.SizeKey, -3) });
        Assert.Equal(20, rig.Timer.GetLevel());
        Assert.Equal("MAX", Price(rig.Timer));
        Assert.Equal(1, rig.Size.GetLevel());
        Assert.Equal(0.12f, rig.Gm.SizeUpgradeCurrentValue());
        Assert.Contains(logs.Lines, l => l.Text.Contains("TimerUpgradeLevel") && l.Text.Contains("99"));
    }

    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 4)]
    [InlineData(false, true, 4)]
    public void A_won_level_resets_the_upgrades_except_in_custom_levels_and_sliding_mode(bool custom, bool slide, int expected)
    {
        using var rig = new UpgradeRig(new[] { (UpgradeSetup.TimerKey, 4), (UpgradeSetup.SizeKey, 4), (UpgradeSetup.PowerKey, 4) });
        rig.Gm.attempt.IsCustom = custom;
        rig.Ab.slideLevels = slide;
        rig.Gm.ResetUpgrades();
        // The live level and the saved one are both checked: if a reset reached one alone, the
        // running game and the next load would disagree.
        foreach (var (u, key) in new[] { (rig.Timer, UpgradeSetup.TimerKey), (rig.Size, UpgradeSetup.SizeKey), (rig.Power, UpgradeSetup.PowerKey) })
        {
            Assert.Equal(expected, u.GetLevel());
            Assert.Equal(expected, SaveManager.LoadInt(key, 1));
        }
    }

    [Fact]
    public void Sliding_mode_uses_its_own_columns_and_falls_back_where_they_are_zero()
    {
        // Row 1 has no sliding cost, so 100 stays, but has its own value 40. Row 2 has its own
        // cost 500 and falls back to the value 34.
        var so = new UpgradeSO
        {
            upgradeInfo = new[] { new UpgradeInfo(0, 0, 30, 0), new UpgradeInfo(100, 0, 32, 40), new UpgradeInfo(200, 500, 34, 0) },
        };
        Assert.Equal((100f, 200f, 32f, 34f), (so.GetCost(1, false), so.GetCost(2, false), so.GetValue(1, false), so.GetValue(2, false)));
        Assert.Equal((100f, 500f, 40f, 34f), (so.GetCost(1, true), so.GetCost(2, true), so.GetValue(1, true), so.GetValue(2, true)));
        // past the ends the nearest row answers
        Assert.Equal((30f, 34f), (so.GetValue(-1), so.GetValue(3)));
        // A table without rows answers 0 instead of throwing.
        Assert.Equal(0f, new UpgradeSO().GetValue(0));
    }

    /// <summary>
    /// Size compares by ratio: 0.25 / 0.16 is 1.5625, shown as +56%. Timer and power show the plain
    /// difference, and the timer drops its "s" when the game is fuel based.
    /// </summary>
    [Theory]
    // the size says how much wider the hole gets, not the step of its scale
    [InlineData("size", false, 0.12f, 0.17f, "+42%")]
    [InlineData("size", false, 0.16f, 0.25f, "+56%")]
    [InlineData("timer", false, 30f, 32f, "+2s")]
    [InlineData("timer", true, 30f, 32f, "+2")]
    [InlineData("power", false, 0f, 10f, "+10%")]
    public void The_gain_label_has_each_kinds_format(string kind, bool fuel, float first, float second, string expected)
    {
        using var rig = new UpgradeRig();
        var u = kind switch { "size" => rig.Size, "power" => rig.Power, _ => rig.Timer };
        rig.Gm.isFuelBased = fuel;
        // With no stored level the upgrade stands on the first row, so the label compares row 0
        // with row 1.
        u.data = new UpgradeSO { upgradeInfo = new[] { new UpgradeInfo(0, 0, first, 0), new UpgradeInfo(10, 0, second, 0) } };
        u.UpdateVisuals();
        Assert.Equal(expected, Gain(u));
    }

    [Fact]
    public void The_tables_climb_steadily()
    {
        foreach (var so in new[] { UpgradeTables.Timer(), UpgradeTables.Size(), UpgradeTables.Power() })
            for (int i = 1; i < so.Length; i++)
            {
                Assert.True(so.upgradeInfo[i].value > so.upgradeInfo[i - 1].value);
                // The step from row 0 to row 1 is exempt from the cost check; costs must climb
                // from row 1 on.
                Assert.True(i == 1 || so.upgradeInfo[i].cost > so.upgradeInfo[i - 1].cost);
            }
        var size = UpgradeTables.Size();
        Assert.Equal(new[] { 0.12f, 0.16f, 0.25f, 0.35f }, size.upgradeInfo.Take(4).Select(r => r.value));
        Assert.Equal(30f, UpgradeTables.Timer().GetValue(0));
    }
}
