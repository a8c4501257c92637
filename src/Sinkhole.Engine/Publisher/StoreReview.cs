namespace Sinkhole.Engine;

/// <summary>
/// The platform's "rate this game" request. The desktop has no in-app review sheet: a request is logged and
/// counted, and opens the store page only when an address was configured.
/// </summary>
public sealed class StoreReview
{
    readonly ExternalLinks _links;

    /// <summary>Creates the service; <paramref name="reviewAddress"/> null means a request opens nothing.</summary>
    public StoreReview(ExternalLinks links, string? reviewAddress = null)
    {
        _links = links;
        ReviewAddress = reviewAddress;
    }

    /// <summary>The store page a request opens, or null for none.</summary>
    public string? ReviewAddress { get; set; }

    /// <summary>Requests made this run.</summary>
    public int RequestCount { get; private set; }

    /// <summary>Asks the platform to show its review prompt.</summary>
    public void RequestReview()
    {
        RequestCount++;
        if (string.IsNullOrEmpty(ReviewAddress))
        {
            Log.Info("store review requested (no store page configured; nothing opened)");
            return;
        }
        Log.Info($"store review requested: opening {ReviewAddress}");
        _links.Open(ReviewAddress);
    }
}
