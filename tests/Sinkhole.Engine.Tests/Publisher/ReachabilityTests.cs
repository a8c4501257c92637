/*
 * Checks that Reachability caches the machine's network state. A counting delegate stands in for
 * the system query, so the tests see exactly when a read happens: on first use, and on the first
 * use after MarkChanged.
 */
namespace Sinkhole.Engine.Tests.Publisher;

public class ReachabilityTests
{
    [Fact]
    public void TheMachineIsReadOnce_ThenAgainOnlyAfterAChange_AndNeverWhileForcedOffline()
    {
        int reads = 0;
        // Captured by the delegate, so assigning it later changes what the next read returns.
        var answer = NetworkReachability.ReachableViaLocalAreaNetwork;
        using var r = new Reachability(false, () => { reads++; return answer; }, listen: false);

        for (int i = 0; i < 100; i++) Assert.True(r.IsReachable); // a caller asking every frame
        Assert.Equal(1, reads);

        answer = NetworkReachability.NotReachable;
        r.MarkChanged();
        Assert.False(r.IsReachable);
        Assert.False(r.IsReachable);
        Assert.Equal(2, reads);

        r.ForceOffline = true;
        r.MarkChanged();
        answer = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.False(r.IsReachable);
        Assert.Equal(2, reads);

        // The change marked while forced offline is still pending, so lifting the override causes
        // the third read.
        r.ForceOffline = false;
        Assert.True(r.IsReachable);
        Assert.Equal(3, reads);
    }

    [Fact]
    public void Disposing_StopsTheWatcher()
    {
        var r = new Reachability(false, () => NetworkReachability.NotReachable, listen: true);
        Assert.False(r.IsReachable); // starts watching where the system allows it
        r.Dispose();
        Assert.False(r.Listening);
    }
}
