namespace Sinkhole.Engine;

/// <summary>
/// The platform services of one loop: save-file and preference stores, analytics, remote configuration,
/// the simulated ads, privacy, store review, reachability and external links. <see cref="Install"/> creates
/// them for the resolved data folder and sets each as a service of the loop.
/// </summary>
public sealed class PublisherServices
{
    /// <summary>The data folder they live in.</summary>
    public string DataDir { get; init; } = "";
    /// <summary>The player's saved progress.</summary>
    public SaveFileStore Saves { get; init; } = null!;
    /// <summary>The engine's preference store.</summary>
    public PreferenceStore Preferences { get; init; } = null!;
    /// <summary>Analytics events.</summary>
    public AnalyticsService Analytics { get; init; } = null!;
    /// <summary>Remote configuration.</summary>
    public RemoteConfigService RemoteConfig { get; init; } = null!;
    /// <summary>The simulated ads.</summary>
    public SimulatedAds Ads { get; init; } = null!;
    /// <summary>The privacy module.</summary>
    public PrivacyService Privacy { get; init; } = null!;
    /// <summary>The store review request.</summary>
    public StoreReview Review { get; init; } = null!;
    /// <summary>Internet reachability.</summary>
    public Reachability Reachability { get; init; } = null!;
    /// <summary>External links.</summary>
    public ExternalLinks Links { get; init; } = null!;

    /// <summary>
    /// Creates every service for <paramref name="options"/> and sets each on <paramref name="loop"/>
    /// (concrete types and, for analytics, remote config and ads, their interfaces too). The remote
    /// configuration starts reading in the background. A second call on the same loop returns the first set.
    /// </summary>
    public static PublisherServices Install(GameLoop loop, LaunchOptions options)
    {
        if (loop.Services.Find<PublisherServices>() is { } existing)
        {
            Log.Warning("publisher services are already installed on this loop");
            return existing;
        }
        string dataDir = options.ResolveDataDir();
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"data folder {dataDir} could not be created: {ex.Message}");
        }

        var saves = new SaveFileStore(dataDir);
        var prefs = new PreferenceStore(dataDir);
        var analytics = new AnalyticsService(dataDir, options.AnalyticsLog);
        string configPath = string.IsNullOrEmpty(options.RemoteConfig)
            ? Path.Combine(dataDir, RemoteConfigService.FileName)
            : options.RemoteConfig;
        var remote = new RemoteConfigService(configPath) { BundledPath = options.BundledRemoteConfig, WaitForReadInFrame = !loop.IsWindowed || options.RecordFile != null };
        var fill = options.Ads switch { "never" => AdFill.Never, "random" => AdFill.Random, _ => AdFill.Always };
        var ads = new SimulatedAds(loop, fill, options.AdSeconds, !options.NoBanner, options.Seed);
        var privacy = new PrivacyService(loop, prefs);
        var links = new ExternalLinks(launch: loop.IsWindowed);
        var review = new StoreReview(links);
        var reach = new Reachability(options.Offline);

        var set = new PublisherServices
        {
            DataDir = dataDir, Saves = saves, Preferences = prefs, Analytics = analytics, RemoteConfig = remote,
            Ads = ads, Privacy = privacy, Review = review, Reachability = reach, Links = links,
        };
        var s = loop.Services;
        s.Set(set);
        s.Set(saves);
        s.Set(prefs);
        s.Set(analytics);
        s.Set<IAnalyticsService>(analytics);
        s.Set(remote);
        s.Set<IRemoteConfigService>(remote);
        s.Set(ads);
        s.Set<IAdsService>(ads);
        s.Set(privacy);
        s.Set(review);
        s.Set(reach);
        s.Set(links);

        loop.AddSystem(remote);
        loop.AddSystem(new OverlayInputGate(loop, ads, privacy));
        loop.AddSystem(ads);
        loop.AddSystem(privacy);
        loop.AddSystem(new ServiceShutdown(new List<IDisposable> { saves, prefs, analytics, reach }));
        remote.BeginLoad();
        Log.Info($"data folder {dataDir}; ads {options.Ads}, {options.AdSeconds} s videos{(options.NoBanner ? ", no banner" : "")}{(options.Offline ? "; offline" : "")}");
        return set;
    }
}
