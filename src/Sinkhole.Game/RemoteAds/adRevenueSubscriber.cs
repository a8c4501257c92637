using Sinkhole.Engine;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.RemoteAds;

/// <summary>On start, has the analytics service record the ads service's per-impression revenue reports.</summary>
public sealed class adRevenueSubscriber : Component
{
    /// <inheritdoc />
    protected override void OnStarted()
    {
        var analytics = GameServices.Analytics;
        var ads = GameServices.Ads;
        if (analytics == null || ads == null)
        {
            Log.Warning("adRevenueSubscriber: analytics or ads service missing; ad revenue is not recorded");
            return;
        }
        analytics.SubscribeToAdRevenue(ads);
    }
}
