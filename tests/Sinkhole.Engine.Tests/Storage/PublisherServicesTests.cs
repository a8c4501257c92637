/*
 * Checks the services that PublisherServices.Install sets up from launch options: analytics,
 * preferences, links, store review and privacy. Most tests give Install a temp data folder and a
 * headless loop, then look at the services and at what they left on disk. Where stored data
 * matters, the first host or store is disposed before a second one opens the same folder, so the
 * values must come from the file and not from memory.
 */
using System.Text.Json;

namespace Sinkhole.Engine.Tests.Storage;

public class PublisherServicesTests
{
    /// <summary>
    /// Runs two hosts in turn over one data folder. The first records six events, and the second
    /// must read them back in the order they were sent, still marked with the first run's session.
    /// </summary>
    [Fact]
    public void AnalyticsEventsAreStoredWithSessionAndWrittenAsJsonLines()
    {
        using var dir = new TempDataDir();
        string jsonl = dir.File("events.jsonl");
        string session;
        using (var host = new HeadlessHost())
        {
            var s = PublisherServices.Install(host.Loop, LaunchOptions.Parse(new[] { "--data-dir", dir.Path, "--analytics-log", jsonl }));
            var a = s.Analytics;
            // Copied out because the host is gone when the second run compares it with the stored
            // events.
            session = a.Session;
            a.DesignEvent("Gameplay:Level_3:Attempt_2:PercentCompleted_50", 1.5f);
            a.ResourceEvent(ResourceFlow.Sink, "Coins", 200, "Upgrade", "Timer");
            a.LevelStarted(3);
            a.LevelFailed(3);
            a.SuggestedRewardedVideo("Revive");
            a.AttributionEvent("RV_watched_10");
            Assert.Equal(6, a.Recent.Count);
        }
        // a new run reads what the old one stored
        using (var host = new HeadlessHost())
        {
            // Started without --analytics-log, so this run adds nothing to the JSON lines file and
            // the count of six below belongs to the first run alone.
            var s = PublisherServices.Install(host.Loop, LaunchOptions.Parse(new[] { "--data-dir", dir.Path }));
            var stored = s.Analytics.ReadStored();
            Assert.Equal(new[] { "design", "resource", "level_started", "level_failed", "suggested_rv", "attribution" }, stored.Select(e => e.Kind));
            Assert.All(stored, e => Assert.Equal(session, e.Session));
            Assert.NotEqual(session, s.Analytics.Session);
            // 1.5 has an exact binary form, so the float passed to DesignEvent equals this double
            // without a tolerance.
            Assert.Equal(1.5, stored[0].Value);
            Assert.Equal("sink", stored[1].Fields!["flow"]);
            Assert.Equal("Timer", stored[1].Fields!["itemId"]);
            // The level number travels as the event's value.
            Assert.Equal(3, stored[2].Value);
        }
        var lines = File.ReadAllLines(jsonl);
        Assert.Equal(6, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("Gameplay:Level_3:Attempt_2:PercentCompleted_50", first.RootElement.GetProperty("name").GetString());
        Assert.Equal(session, first.RootElement.GetProperty("session").GetString());
    }

    [Fact]
    public void InstallSetsEveryServiceAndTheOverlayAboveTheUi()
    {
        using var dir = new TempDataDir();
        using var host = new HeadlessHost();
        var s = PublisherServices.Install(host.Loop, LaunchOptions.Parse(new[] { "--data-dir", dir.Path, "--offline" }));
        var sv = host.Loop.Services;
        // The loop's service table must hand out the same instances that Install returns, or game
        // code and the installer would work on different stores.
        Assert.Same(s.Saves, sv.Get<SaveFileStore>());
        Assert.Same(s.Preferences, sv.Get<PreferenceStore>());
        Assert.Same(s.Ads, sv.Get<IAdsService>());
        Assert.Same(s.Analytics, sv.Get<IAnalyticsService>());
        Assert.Same(s.RemoteConfig, sv.Get<IRemoteConfigService>());
        Assert.NotNull(sv.Get<PrivacyService>());
        Assert.NotNull(sv.Get<StoreReview>());
        Assert.NotNull(sv.Get<ExternalLinks>());
        // Follows from the --offline option given above.
        Assert.False(sv.Get<Reachability>().IsReachable);
        Assert.Equal(900, host.Loop.FindSystem<SimulatedAds>()!.Order);
        Assert.Equal(Path.Combine(dir.Path, SaveFileStore.FileName), s.Saves.Path);
        // RemoteConfig becomes ready during a loop step, not inside Install, so one frame has to
        // run before the check.
        host.Step();
        Assert.True(s.RemoteConfig.IsReady);
    }

    [Fact]
    public void PreferenceStoreKeepsIntsAndTextsApartFromTheSaveFile()
    {
        using var dir = new TempDataDir();
        using (var p = new PreferenceStore(dir.Path))
        {
            p.SetInt("CurrentDay", 4);
            p.SetText("LastDayPlayed", "638000000000000000");
            // The default of -1 comes back because the key holds a text; the digits are not
            // parsed.
            Assert.Equal(-1, p.GetInt("LastDayPlayed", -1)); // a text is no integer
        }
        using var again = new PreferenceStore(dir.Path);
        Assert.True(again.HasKey("CurrentDay"));
        Assert.Equal(4, again.GetInt("CurrentDay"));
        Assert.Equal("638000000000000000", again.GetText("LastDayPlayed"));
        again.DeleteKey("CurrentDay");
        Assert.False(again.HasKey("CurrentDay"));
        // Opened on the same folder as the preferences, so an empty key list shows that they do
        // not end up among the save entries.
        using var saves = new SaveFileStore(dir.Path);
        Assert.Empty(saves.Keys());
    }

    /// <summary>
    /// Only absolute http and https addresses pass. The one with a line break starts like a good
    /// address and must still be refused as a whole, and Open and Configure must agree on each
    /// case.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/game?id=1&x=2", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/\n; rm -rf ~", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void LinksOpenOnlyWebAddresses(string address, bool accepted)
    {
        using var log = new LogCapture();
        // With launch off, Open still judges the address and returns its verdict, so the test can
        // run without starting a browser.
        var links = new ExternalLinks(launch: false);
        Assert.Equal(accepted, links.Open(address));
        Assert.Equal(accepted, links.Configure("store", address));
    }

    [Fact]
    public void StoreReviewOpensNothingUnlessConfigured()
    {
        using var log = new LogCapture();
        var links = new ExternalLinks(launch: false);
        var review = new StoreReview(links);
        review.RequestReview();
        Assert.Empty(links.Requested);
        review.ReviewAddress = "https://example.org/store";
        review.RequestReview();
        Assert.Equal(new[] { "https://example.org/store" }, links.Requested);
        // Counts requests, not opened pages: the first call had no address and opened nothing, yet
        // it is included.
        Assert.Equal(2, review.RequestCount);
    }

    [Fact]
    public void PrivacyRegionComesFromTheSettingAndTheScreenTakesTaps()
    {
        using var dir = new TempDataDir();
        using var log = new LogCapture();
        // The region has to be stored, and this store closed, before Install opens the same folder
        // and the privacy service reads the setting.
        using (var p = new PreferenceStore(dir.Path)) p.SetText(PrivacyService.RegionKey, "gdpr");
        using var host = new HeadlessHost();
        var s = PublisherServices.Install(host.Loop, LaunchOptions.Parse(new[] { "--data-dir", dir.Path }));
        var privacy = s.Privacy;
        Assert.Equal(ConsentRegion.Gdpr, privacy.Region);
        Assert.True(privacy.IsPrivacySettingsButtonNeeded);
        Assert.True(privacy.PersonalisedAdsAllowed);
        privacy.ShowPrivacySettings();
        // Read after the screen is shown; the tap goes to the middle of the rectangle, so the test
        // does not depend on the layout.
        var t = privacy.ToggleRect;
        host.Tap(t.X + t.Width / 2, t.Y + t.Height / 2);
        Assert.False(privacy.PersonalisedAdsAllowed);
        var c = privacy.CloseRect;
        host.Tap(c.X + c.Width / 2, c.Y + c.Height / 2);
        Assert.False(privacy.IsSettingsOpen);
        // The default of 1 differs from the expected 0, so a consent value that was never stored
        // would fail here.
        Assert.Equal(0, s.Preferences.GetInt(PrivacyService.ConsentKey, 1));
    }
}
