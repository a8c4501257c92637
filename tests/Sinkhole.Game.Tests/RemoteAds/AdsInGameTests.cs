/*
 * Runs the advertising controller inside the real game, with a temporary remote-config file
 * supplying its values and saved data the starting level. One helper plays lost attempts in a row,
 * closes any interstitial that opens and restarts, and its list of results is turned into a short
 * pattern that a theory compares. The other tests follow remote values from the file through
 * ABTest into advert across a scene reload, and check that a game scene refuses to build once the
 * controller is gone.
 */
using Sinkhole.Engine;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.RemoteAds;

/// <summary>The ads through the real game: boot, game scenes, attempts, restarts.</summary>
public class AdsInGameTests
{
    static bool IsInterstitial(AdKind? k) => k is AdKind.Interstitial or AdKind.HighValueInterstitial;

    /// <summary>Plays <paramref name="attempts"/> attempts from saved level 9; true for each one after which an interstitial showed.</summary>
    static List<bool> Play(string remoteJson, int attempts)
    {
        string file = Path.Combine(Path.GetTempPath(), "sinkhole-remote-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, remoteJson);
        try
        {
            using var t = new GameTestHost("--remote-config", file, "--ads", "always", "--ad-seconds", "1", "--no-banner");
            // Stored before the first run to the home screen. Every attempt is lost, so the level
            // index, and with it the spacing under test, stays the same throughout.
            SaveManager.SaveInt("level", 9);
            var ads = GameServices.SimulatedAds!;
            var shown = new List<bool>();
            for (int i = 0; i < attempts; i++)
            {
                Assert.True(t.RunToHomeScreen(), $"attempt {i + 1} reaches the home screen");
                var gm = t.Gm!;
                // a lost attempt keeps the saved level, and level 9 is the seventh pattern
                Assert.Equal(9, gm.attempt.Level);
                Assert.Equal(7, gm.attempt.LevelIndex);
                // The counter read at the home screen holds the attempts already finished: 0 on
                // the first pass, 3 on the fourth, which is the first one allowed an interstitial.
                Assert.Equal(i, advert.instance!.attempts);
                Assert.True(advert.instance._rvCooldownTimer <= 0, "no rewarded-video cooldown runs");

                gm.Play();
                gm.GameOver(false);
                // the finish sequence offers the time-up interstitial a second in
                bool opened = t.Host.RunUntil(() => IsInterstitial(ads.OpenKind), 60 * 3);
                // A refusal is recorded rather than asserted, since the expected pattern contains
                // attempts without an ad.
                shown.Add(opened);
                if (opened)
                {
                    Assert.True(t.Host.RunUntil(() => ads.CanClose, 60 * 5));
                    ads.CloseCurrentAd();
                    t.Host.RunFrames(2);
                }
                gm.RestartGame();
                // Waits for a different game object, because the old one may still answer for a
                // while after the restart call.
                Assert.True(t.Host.RunUntil(() => t.Gm is { } g && g != gm, 60 * 10), $"attempt {i + 2} loads");
            }
            return shown;
        }
        finally { File.Delete(file); }
    }

    static string Pattern(IEnumerable<bool> shown) => string.Concat(shown.Select(s => s ? 'x' : '.'));

    /// <summary>
    /// Index 7 needs three attempts between ads from high to low, so passes 3, 6 and 9 (from zero)
    /// show one; from low to high one attempt is enough and every pass from 3 on does.
    /// </summary>
    [Theory]
    // nothing during the first three attempts (first_is), then the mode's spacing at level index 7
    [InlineData("B_EVOLUTIVEIS_PERATTEMPT_HIGH_TO_LOW", "...x..x..x..")]
    [InlineData("B_EVOLUTIVEIS_PERATTEMPT_LOW_TO_HIGH", "...xxxxxxxxx")]
    public void PerAttemptModes_SpaceInterstitialsByTheLevelIndexOfTheAttempt(string flag, string expected)
    {
        var shown = Play("{ \"" + flag + "\": true }", 12);
        Assert.Equal(expected, Pattern(shown));
    }

    [Fact]
    public void ValuesAreFetchedOncePerGameScene_AndAChangeAtTheServiceWaitsForTheNextScene()
    {
        string file = Path.Combine(Path.GetTempPath(), "sinkhole-remote-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, """{ "I_RV_COOLDOWN": 50, "I_FIRST_IS": 2 }""");
        try
        {
            using var t = new GameTestHost("--remote-config", file, "--no-banner");
            var ab = ABTest.instance!;
            var ads = advert.instance!;
            int fetches = 0;
            // Subscribed after the host is built, so the count covers only fetches made from here
            // on.
            ab.Fetched += () => fetches++;
            // the boot scene runs on the values of the controller's own start
            Assert.Equal((30f, 30f, 0), (ads.interstitialDelay, ads.rvCooldown, ads.first_is));

            Assert.True(t.RunToHomeScreen());
            t.Host.RunFrames(10);
            Assert.Equal(1, fetches);
            // The file supplies 50 and 2; the 40 is not in it, and shows that the fetch also
            // replaces the controller's starting delay.
            Assert.Equal((40f, 50f, 2), (ads.interstitialDelay, ads.rvCooldown, ads.first_is));
            Assert.Same(t.Gm, ads.Game);

            File.WriteAllText(file, """{ "I_RV_COOLDOWN": 60, "I_FIRST_IS": 2 }""");
            // The service now holds 60, yet both readers must stay at 50 until a new game scene
            // fetches.
            t.Host.Loop.Services.Get<RemoteConfigService>().LoadNow();
            t.Host.RunFrames(10);
            Assert.Equal((50, 50f), (ab.rv_cooldown, ads.rvCooldown));

            var gm = t.Gm!;
            gm.RestartGameForCustomLevel();
            Assert.True(t.Host.RunUntil(() => t.Gm is { canStartGameplay: true } g && g != gm, 60 * 10));
            t.Host.RunFrames(10);
            Assert.Equal(2, fetches);
            Assert.Equal((60, 60f), (ab.rv_cooldown, ads.rvCooldown));
            Assert.Same(t.Gm, ads.Game);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void AGameSceneWithoutTheAdvertisingController_FailsItsBuildNamingIt()
    {
        using var t = new GameTestHost("--no-banner");
        Assert.True(t.RunToHomeScreen());
        SceneObject.Destroy(advert.instance!.SceneObject);
        // The destruction needs a step to take effect before the instance reads null.
        t.Host.Step();
        Assert.Null(advert.instance);

        using var log = new LogCapture();
        t.Gm!.RestartGameForCustomLevel();
        t.Host.RunFrames(30);
        Assert.Single(log.Matching("[composition] Game: GameSceneAds on 'Ads' lacks the advertising controller"));
        Assert.Null(t.Gm);
    }
}
