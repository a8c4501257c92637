/*
 * Runs the ads service inside a headless host and checks it from outside: the events it raises,
 * when its close button works, and what reaches the analytics store. Boot builds a host, the
 * services and a temporary data directory from launch arguments, and the test then moves time on
 * with steps, frames or simulated seconds. Tests that compare events attach a Recorder before the
 * first ad call, since it only sees what is raised after it subscribes. Taps travel through the
 * host's input to the centre of rectangles taken from the service or the overlay layout, so hit
 * testing is covered too.
 */
namespace Sinkhole.Engine.Tests.Storage;

public class SimulatedAdsTests
{
    /// <summary>
    /// Puts events of different kinds into one list, so a test can compare their order as well as
    /// their number. The placement is part of the text, which keeps "rewarded Revive" apart from
    /// "rewarded RewardMultiplier"; failure reasons are left out, so tests do not depend on their
    /// wording.
    /// </summary>
    sealed class Recorder
    {
        public readonly List<string> Events = new();
        public Recorder(IAdsService ads)
        {
            ads.RewardedVideoStarted += p => Events.Add("started " + p);
            ads.RewardedVideoRewarded += p => Events.Add("rewarded " + p);
            ads.RewardedVideoClosed += p => Events.Add("closed " + p);
            ads.RewardedVideoShowFailed += r => Events.Add("rv failed");
            ads.RewardedVideoAvailabilityChanged += a => Events.Add("available " + a);
            ads.InterstitialOpened += p => Events.Add("is opened " + p);
            ads.InterstitialClosed += p => Events.Add("is closed " + p);
            ads.InterstitialClicked += p => Events.Add("is clicked " + p);
            ads.InterstitialShowFailed += r => Events.Add("is failed");
            ads.InterstitialReady += () => Events.Add("is ready");
            ads.InterstitialLoadFailed += r => Events.Add("is load failed");
            ads.BannerLoaded += () => Events.Add("banner loaded");
            ads.BannerClicked += () => Events.Add("banner clicked");
            ads.BannerLoadFailed += r => Events.Add("banner failed");
        }
        /// <summary>
        /// Matches the whole text, so "closed Revive" does not also count an interstitial's "is
        /// closed Revive".
        /// </summary>
        public int Count(string e) => Events.Count(x => x == e);
    }

    /// <summary>
    /// The caller owns the host and the directory and must dispose both. Extra arguments follow
    /// --data-dir, so each boot works on its own files.
    /// </summary>
    static (HeadlessHost Host, PublisherServices Services, TempDataDir Dir) Boot(params string[] args)
    {
        var dir = new TempDataDir();
        var host = new HeadlessHost();
        var options = LaunchOptions.Parse(new[] { "--data-dir", dir.Path }.Concat(args).ToArray());
        return (host, PublisherServices.Install(host.Loop, options), dir);
    }

    static void TapCenter(HeadlessHost host, System.Drawing.RectangleF r) => host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);

    [Fact]
    public void ARewardedVideoWatchedToTheEndPaysAndOneClosedEarlyDoesNot()
    {
        using var log = new LogCapture();
        var (host, services, dir) = Boot("--ad-seconds", "2");
        using var _h = host; using var _d = dir;
        var ads = services.Ads;
        var rec = new Recorder(ads);
        // the game stops its clock while an ad is open; the countdown must not care
        ads.RewardedVideoStarted += _ => host.Loop.Clock.TimeScale = 0;
        // Undoes the stop made by the handler above, so the second video also starts with a
        // running clock.
        ads.RewardedVideoClosed += _ => host.Loop.Clock.TimeScale = 1;
        host.Step();
        Assert.True(ads.IsRewardedVideoReady());

        ads.ShowRewardedVideo("RewardMultiplier");
        host.Step();
        Assert.True(ads.IsAdOpen);
        Assert.Equal(0, host.Loop.Clock.TimeScale);
        // No tap has been made yet: an open ad claims the press by itself, which keeps input from
        // the game underneath.
        Assert.True(host.Loop.Input.PressClaimedByUI);
        // 2.2 s is just past the 2 s countdown. The time scale is 0 here, so the reward can only
        // arrive if the countdown runs on unscaled time.
        host.RunSeconds(2.2f);
        Assert.Equal(1, rec.Count("rewarded RewardMultiplier"));
        Assert.True(ads.IsAdOpen); // the player still closes it
        TapCenter(host, ads.CloseButtonRect);
        host.Step();
        Assert.False(ads.IsAdOpen);
        Assert.Equal(1, rec.Count("closed RewardMultiplier"));
        Assert.Equal(1, host.Loop.Clock.TimeScale);
        Assert.True(ads.IsRewardedVideoReady()); // reloaded for the next one

        ads.ShowRewardedVideo("Revive");
        host.RunSeconds(1f);
        // One of the two seconds has passed. A rewarded video accepts the early close but pays
        // nothing, and the 3 s that follow run past the end of the countdown to show that no
        // reward comes late.
        TapCenter(host, ads.CloseButtonRect);
        host.RunSeconds(3f);
        Assert.False(ads.IsAdOpen);
        Assert.Equal(0, rec.Count("rewarded Revive"));
        Assert.Equal(1, rec.Count("closed Revive"));
        Assert.Equal(1, ads.RewardsPaid);
        // Compares the full order, with availability changes filtered out because their number and
        // position are not what is tested here.
        Assert.Equal(new[] { "started RewardMultiplier", "rewarded RewardMultiplier", "closed RewardMultiplier", "started Revive", "closed Revive" },
            rec.Events.Where(e => !e.StartsWith("available", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutFillNothingShowsAndFailuresAreReported()
    {
        var (host, services, dir) = Boot("--ads", "never");
        using var _h = host; using var _d = dir;
        var ads = services.Ads;
        var rec = new Recorder(ads);
        ads.LoadHighValueInterstitial();
        host.RunSeconds(1f);
        Assert.False(ads.IsRewardedVideoReady() || ads.IsHighValueInterstitialReady());
        ads.ShowRewardedVideo("Revive");
        ads.ShowInterstitial("TimerUp");
        host.Step();
        Assert.False(ads.IsAdOpen);
        Assert.Equal(1, rec.Count("rv failed"));
        Assert.Equal(1, rec.Count("is failed"));
        // The one load failure belongs to the explicit load call; the failed shows must not add
        // another.
        Assert.Equal(1, rec.Count("is load failed"));
        Assert.Equal(0, rec.Count("available True"));

        // a settings screen can turn fill on at run time
        ads.Fill = AdFill.Always;
        // No load call is made for the rewarded video: after the fill changes, one step is enough
        // for the service to offer one.
        host.Step();
        Assert.True(ads.IsRewardedVideoReady());
        Assert.Equal(1, rec.Count("available True"));
    }

    [Fact]
    public void RandomFillRepeatsWithTheSameSeed()
    {
        // Each call boots a new host, so the random sequence starts again from the seed. The
        // result has one character per load, '1' for filled and '0' for not.
        string Pattern()
        {
            var (host, services, dir) = Boot("--ads", "random", "--seed", "42");
            using var _h = host; using var _d = dir;
            var ads = services.Ads;
            var seen = new System.Text.StringBuilder();
            for (int i = 0; i < 12; i++)
            {
                ads.LoadInterstitial();
                host.RunSeconds(0.6f);
                seen.Append(ads.IsInterstitialReady() ? '1' : '0');
                // A ready ad is shown and closed before the next round; left unused, it would stay
                // ready and hide the outcome of later loads.
                if (ads.IsInterstitialReady()) { ads.ShowInterstitial("x"); host.Step(); ads.CloseCurrentAd(); host.Step(); }
            }
            return seen.ToString();
        }
        string a = Pattern();
        Assert.Equal(a, Pattern());
        // Equal patterns alone would also pass if fill were constant, so both outcomes have to
        // occur in the twelve rounds.
        Assert.Contains('0', a);
        Assert.Contains('1', a);
    }

    [Fact]
    public void AnInterstitialCountsDownBeforeItsCloseButtonWorksAndReportsClicks()
    {
        var (host, services, dir) = Boot("--ad-seconds", "2");
        using var _h = host; using var _d = dir;
        var ads = services.Ads;
        var rec = new Recorder(ads);
        ads.LoadHighValueInterstitial();
        // No step lies between the load and this check, so with the default fill the ad must be
        // ready as soon as the call returns.
        Assert.True(ads.IsHighValueInterstitialReady());
        ads.ShowHighValueInterstitial("LevelEnd");
        host.Step();
        // The countdown has barely begun, so this tap must not close the ad. It must not count as
        // a click either, because the list below holds a single "is clicked".
        TapCenter(host, ads.CloseButtonRect);
        Assert.True(ads.IsAdOpen);
        TapCenter(host, OverlayLayout.AdBody(host.Loop.ScreenWidth, host.Loop.ScreenHeight));
        host.RunSeconds(2f);
        TapCenter(host, ads.CloseButtonRect);
        host.Step();
        Assert.False(ads.IsAdOpen);
        // The "is" prefix selects the interstitial events. The last "is ready" is the next ad,
        // loaded after the close without a call from the test.
        Assert.Equal(new[] { "is ready", "is opened LevelEnd", "is clicked LevelEnd", "is closed LevelEnd", "is ready" },
            rec.Events.Where(e => e.StartsWith("is", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheBannerLoadsShowsAndTakesTapsUnlessTurnedOff()
    {
        var (host, services, dir) = Boot();
        using var _h = host; using var _d = dir;
        var ads = services.Ads;
        var rec = new Recorder(ads);
        // Showing hangs on the load event, so the single LoadBanner call below is enough to make
        // the banner visible.
        ads.BannerLoaded += ads.ShowBanner;
        ads.LoadBanner();
        host.Step();
        Assert.True(ads.BannerVisible);
        TapCenter(host, ads.BannerRect);
        Assert.Equal(1, rec.Count("banner clicked"));

        var (host2, services2, dir2) = Boot("--no-banner");
        using var _h2 = host2; using var _d2 = dir2;
        var rec2 = new Recorder(services2.Ads);
        services2.Ads.LoadBanner();
        host2.Step();
        // Showing after a failed load must do nothing; the failure was already reported once by
        // the load.
        services2.Ads.ShowBanner();
        Assert.False(services2.Ads.BannerVisible);
        Assert.Equal(1, rec2.Count("banner failed"));
    }

    [Fact]
    public void AdRevenueReachesTheAnalyticsStoreOnce()
    {
        var (host, services, dir) = Boot("--ad-seconds", "0");
        using var _h = host; using var _d = dir;
        services.Analytics.SubscribeToAdRevenue(services.Ads);
        // The second subscription is deliberate: one watched ad must still leave one revenue
        // entry, not two.
        services.Analytics.SubscribeToAdRevenue(services.Ads);
        services.Ads.ShowRewardedVideo("FortuneWheel");
        host.RunFrames(3);
        services.Ads.CloseCurrentAd();
        host.Step();
        var revenue = services.Analytics.ReadStored().Where(e => e.Kind == "ad_revenue").ToList();
        Assert.Single(revenue);
        Assert.Equal("FortuneWheel", revenue[0].Name);
        Assert.Equal("RewardedVideo", revenue[0].Fields!["format"]);
    }
}
