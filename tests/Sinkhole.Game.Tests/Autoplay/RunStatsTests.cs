using Sinkhole.Game.Autoplay;

namespace Sinkhole.Game.Tests.Autoplay;

public class RunStatsTests
{
    [Fact]
    public void SwallowCounts_ReachTheAttemptEntry_InFirstSwallowOrder_AndStayWithTheirAttempt()
    {
        var stats = new RunStats();
        stats.CurrentAttempt["level"] = 3;
        stats.CountSwallow(weaponsOnLevel: 40);
        stats.AddAttemptPower(1.004);
        stats.CountSwallow(weaponsOnLevel: -1); // unknown: the last known count stays
        stats.AddAttemptPower(2.333);
        var first = stats.CurrentAttempt;
        Assert.Equal(new[] { "level", "weaponsSwallowed", "weaponsOnLevel", "powerScored" }, first.Keys);
        Assert.Equal(2, first["weaponsSwallowed"]);
        Assert.Equal(40, first["weaponsOnLevel"]);
        Assert.Equal(3.33, first["powerScored"]); // summed to two decimals at each swallow

        stats.CountSwallow(weaponsOnLevel: 39);
        stats.BeginAttempt(); // what was counted before the new attempt stays with the old one
        stats.AddAttemptPower(5);
        stats.WriteCounts();
        Assert.Equal(3, first["weaponsSwallowed"]);
        Assert.Equal(39, first["weaponsOnLevel"]);
        var second = stats.AttemptsDetail[1];
        Assert.Equal(new[] { "powerScored" }, second.Keys);
        Assert.Equal(5.0, second["powerScored"]);
    }
}
