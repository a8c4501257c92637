using Sinkhole.Engine;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.RemoteAds;

/// <summary>
/// One launch of the game's ads set-up on a headless loop: publisher services on a data folder, the A/B
/// values and the advertising controller serving a stand-in game (<see cref="Game"/>).
/// </summary>
sealed class AdRig : IDisposable
{
    public static readonly DateTime Day1 = new(2026, 3, 10, 9, 30, 0);

    public readonly string Dir;
    readonly bool _ownsDir;
    public readonly HeadlessHost Host;
    public readonly PublisherServices Services;
    public readonly ABTest AB;
    public readonly advert Advert;
    public readonly RatingManager Rating;
    public readonly List<string> Attribution = new();
    public readonly RigGame Game;

    public SimulatedAds Ads => Services.Ads;

    public AdRig(string ads = "always", string? remoteJson = null, DateTime? now = null, string? dir = null, Action<ABTest>? tune = null)
    {
        Log.ToConsole = false;
        _ownsDir = dir == null;
        Dir = dir ?? Path.Combine(Path.GetTempPath(), "sinkhole-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        if (remoteJson != null) File.WriteAllText(Path.Combine(Dir, RemoteConfigService.FileName), remoteJson);
        var at = now ?? Day1;

        Host = new HeadlessHost();
        Services = PublisherServices.Install(Host.Loop, LaunchOptions.Parse(new[] { "--data-dir", Dir, "--ads", ads, "--ad-seconds", "2" }));
        Services.RemoteConfig.LoadNow();
        Calendar = GameCalendar.Simulated(Host.Loop.Clock, at);
        Host.Loop.Services.Set(Calendar);
        Services.Analytics.EventRecorded += e => { if (e.Kind == "attribution") Attribution.Add(e.Name); };

        AB = new SceneObject("ABTest").AddComponent<ABTest>();
        tune?.Invoke(AB);
        Rating = PromptsSetup.BuildRating(AB, Services.Review);
        Advert = (advert)new SceneObject("advert").AddComponent(new advert(AB, Calendar, Rating));
        Game = new RigGame(Ads, AB);
        Advert.AttachGame(Game);
        Host.Step();
        Advert.FetchABValues();
    }

    /// <summary>The loop's game calendar, started at the rig's day.</summary>
    public GameCalendar Calendar { get; }

    /// <summary>Sets the attempt counter as the session controller keeps it.</summary>
    public void SetAttempts(int attempts)
    {
        SaveManager.SaveInt(advert.KEY_ATTEMPTS, attempts);
        Advert.attempts = attempts;
    }

    static bool IsInterstitial(AdKind? k) => k is AdKind.Interstitial or AdKind.HighValueInterstitial;

    /// <summary>Asks for an interstitial; if one opens, waits until it can close and closes it. True if one was shown.</summary>
    public bool OfferInterstitial(string placement = "TimerUp")
    {
        Advert.ShowInterstitial(placement);
        return CloseInterstitialIfOpen();
    }

    public bool CloseInterstitialIfOpen()
    {
        Host.Step();
        if (!IsInterstitial(Ads.OpenKind)) return false;
        Assert.True(Host.RunUntil(() => Ads.CanClose, 600));
        Ads.CloseCurrentAd();
        Host.RunFrames(2);
        return true;
    }

    /// <summary>Shows a rewarded video and watches it to the end (or closes it early).</summary>
    public void WatchRewarded(bool toTheEnd = true, string placement = "Test")
    {
        Advert.showRewardedAd(placement);
        Host.Step();
        Assert.True(Ads.IsAdOpen, "a rewarded video should be open");
        if (toTheEnd) Assert.True(Host.RunUntil(() => Ads.OpenAdFinished, 600));
        Ads.CloseCurrentAd();
        Host.RunFrames(2);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDir) TryDelete(Dir);
    }

    public static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>What the controller asks of a game scene, answered by a test: the attempt, paid rewards, availability.</summary>
sealed class RigGame : IAdvertGame
{
    readonly SimulatedAds _ads;
    readonly ABTest _ab;

    public RigGame(SimulatedAds ads, ABTest ab)
    {
        _ads = ads;
        _ab = ab;
    }

    public AttemptState Attempt { get; } = new();
    public int Paid;
    /// <summary>Runs on each payout (after it is counted).</summary>
    public Action? OnPaid;
    public int AvailabilityChecks;
    /// <summary>Answer to the availability question; the session controller's rule when null.</summary>
    public Func<bool>? Available;

    public void RVSuccessCallback()
    {
        Paid++;
        OnPaid?.Invoke();
    }

    public bool CheckForRvOrHighValueAdAvailable()
    {
        AvailabilityChecks++;
        return Available?.Invoke() ?? (_ads.IsRewardedVideoReady() || (_ab.highValueAds && _ads.IsHighValueInterstitialReady()));
    }
}
