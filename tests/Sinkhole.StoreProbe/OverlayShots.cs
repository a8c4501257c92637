/*
 * Runs the game loop in a window while Driver opens and closes overlays at fixed frame numbers.
 * Run picks the screenshot frames to fall between those steps, so both schedules must change
 * together.
 */
using Sinkhole.Engine;

/// <summary>Shows each overlay in a real window for a few frames and writes a screenshot of each.</summary>
static class OverlayShots
{
    public static int Run(string dataDir, string shotsDir)
    {
        var loop = new GameLoop(1);
        var wo = new WindowOptions { MaxFrames = 200, ScreenshotDir = shotsDir };
        // Frame 40 falls in the rewarded video (2 to 70), 100 in the interstitial (75 to 120), 150
        // after both are closed, leaving the banner, and 190 after the privacy screen opens at
        // 170.
        foreach (var frame in new long[] { 40, 100, 150, 190 }) wo.ScreenshotFrames.Add(frame);
        using var host = new WindowedHost(loop, wo);
        if (!host.Open()) { Console.Error.WriteLine("no window"); return 3; }
        var services = PublisherServices.Install(loop, LaunchOptions.Parse(new[] { "--data-dir", dataDir, "--ad-seconds", "5" }));
        loop.Scenes.Register("Shots", _ => new SceneObject("Driver").AddComponent<Driver>().Services = services);
        loop.Scenes.LoadNow("Shots");
        host.Run();
        // Exit code 4 means a screenshot is missing; 3 means no window opened.
        return host.Screenshots.Count == 4 ? 0 : 4;
    }

    sealed class Driver : Component
    {
        public PublisherServices Services = null!;

        protected override void OnUpdate()
        {
            var ads = Services.Ads;
            long f = Runtime.Clock.FrameCount;
            if (f == 2) { ads.BannerLoaded += ads.ShowBanner; ads.LoadBanner(); ads.ShowRewardedVideo("RewardMultiplier"); }
            if (f == 70) ads.CloseCurrentAd();
            if (f == 75) { ads.LoadHighValueInterstitial(); ads.ShowHighValueInterstitial("LevelEnd"); }
            if (f == 120) ads.CloseCurrentAd();
            if (f == 170) { Services.Privacy.Region = ConsentRegion.Gdpr; Services.Privacy.ShowPrivacySettings(); }
        }
    }
}
