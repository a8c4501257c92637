/*
 * Plays haptic presets and follows them through the service's current preset, its history and its
 * Played event, including while it is switched off and after a pattern has ended.
 */
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Haptics;

public class HapticsServiceTests
{
    [Fact]
    public void Presets_AreRecordedAndRaised_UnlessSwitchedOff()
    {
        using var host = new HeadlessHost();
        var h = Runtime.Haptics;
        var raised = new List<(HapticPreset, float)>();
        h.Played += (p, s) => raised.Add((p, s));
        h.Play(HapticPreset.LightImpact);
        h.Play(HapticPreset.HeavyImpact);
        Assert.Equal(HapticPreset.HeavyImpact, h.Current);
        h.Stop();
        Assert.Null(h.Current);
        // A preset played while the service is off must leave no trace: history and event count
        // both stay at two.
        h.Enabled = false;
        h.Play(HapticPreset.Failure);
        Assert.Equal(new[] { HapticPreset.LightImpact, HapticPreset.HeavyImpact }, h.History);
        Assert.Equal(2, raised.Count);
        Assert.True(raised[1].Item2 > raised[0].Item2);

        h.Enabled = true;
        h.Play(HapticPreset.Success);
        host.RunSeconds(1f);
        Assert.Null(h.Current); // the pattern ran out
    }
}
