using Sinkhole.Engine;

namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// Ads shown and paid out during this run of the loop, for the run report. <see cref="advert"/> counts
/// them as the ads service reports them.
/// </summary>
public sealed class AdStats
{
    /// <summary>Rewarded videos that began playing.</summary>
    public int rewardedShown;
    /// <summary>Rewarded videos watched to the end (reward granted).</summary>
    public int rewardedPaid;
    /// <summary>Interstitials that covered the screen.</summary>
    public int interstitialsShown;

    /// <summary>The counters of <paramref name="loop"/>, created on first use.</summary>
    public static AdStats Of(GameLoop loop)
    {
        var stats = loop.Services.Find<AdStats>();
        if (stats == null)
        {
            stats = new AdStats();
            loop.Services.Set(stats);
        }
        return stats;
    }

    /// <summary>The counters of the current loop, or null when no loop runs.</summary>
    public static AdStats? Current => GameLoop.Current is { } loop ? Of(loop) : null;
}
