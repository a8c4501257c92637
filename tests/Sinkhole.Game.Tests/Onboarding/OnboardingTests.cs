/*
 * Checks the upgrade onboarding, the nudge towards an upgrade, the free magnet introduction and
 * the star table by running the game inside a GameTestHost. Each test seeds the stored keys in the
 * host's setup callback, because the managers read them while starting, then runs to the home
 * screen and works from there. Input goes in as taps at screen positions or as direct calls to the
 * managers, followed by some frames so that the game can react. Results are read from the live
 * managers, from SaveManager and from RunStats.Current. A restart replaces the GameManager, so
 * references taken before it have to be fetched again.
 */
using System.Numerics;
using System.Text.Json;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Onboarding;

public class OnboardingTests
{
    /// <summary>
    /// Gives the screen position to tap for a component. It throws when the component's object has
    /// no UiRect or when no centre can be computed, so a missing button fails the test here and not
    /// as a tap into nowhere.
    /// </summary>
    static Vector2 ScreenOf(Component c) => AutoplayBot.ScreenCenter(c.SceneObject.GetComponent<UiRect>()!)!.Value;

    // a returning player at level 1 with the given stored keys (the host's defaults overwritten)
    static GameTestHost Host(params (string Key, int Value)[] keys)
        => new(_ =>
        {
            // The level is written before the caller's keys, so a caller that passes "level"
            // itself overrides the 1.
            SaveManager.SaveInt("level", 1);
            foreach (var (k, v) in keys) SaveManager.SaveInt(k, v);
        }, "--tutorial");

    /// <summary>
    /// Returns the GameManager that exists at this moment. After RestartGame the host's Gm is
    /// another instance and the one returned here is stale.
    /// </summary>
    static GameManager Home(GameTestHost t)
    {
        Assert.True(t.RunToHomeScreen());
        return t.Gm!;
    }

    [Fact]
    public void AGuidedStep_LetsOnlyItsButtonBeTapped_AndReportsHowLongItWasShown()
    {
        var events = new List<AnalyticsEvent>();
        // The event handler is attached in the setup callback so that nothing recorded on the way
        // to the home screen is missed. No onboarding key is stored, which makes the timer button
        // the first guided step.
        using var t = new GameTestHost(loop =>
        {
            SaveManager.SaveInt("level", 1);
            loop.Services.Find<IAnalyticsService>()!.EventRecorded += events.Add;
        }, "--tutorial");
        var gm = Home(t);
        var onboarding = gm.onboardingManager!;
        Assert.Same(gm.timerUpgrade, onboarding.HighlightedButton);
        Assert.True(onboarding.IsGuidedStep);
        Assert.Equal("FREE", gm.timerUpgrade!.upgradeCostText!.Text);

        // the other buttons and the field are under the overlay
        var size = ScreenOf(gm.sizeUpgrade!);
        // Both taps have to be swallowed: the size upgrade stays at level 1, and the field tap at
        // 270,420, which starts play in the other tests, leaves started false.
        t.Tap(size.X, size.Y);
        t.Tap(270, 420);
        t.Host.RunFrames(10);
        Assert.Equal(1, gm.sizeUpgrade!.GetLevel());
        Assert.False(gm.started);

        // The wait fixes the value expected in the completed event. The ten frames above, about
        // 0.17 seconds at 60 frames a second, come on top of it, yet the value is compared with
        // exactly 12.
        t.Host.RunSeconds(12f);
        // Read directly before the tap, so that an equal balance afterwards proves the step up
        // from level 1 to 2 cost nothing.
        long coins = gm.coinManager!.GetTotalCurrencyOwned();
        var timer = ScreenOf(gm.timerUpgrade);
        t.Tap(timer.X, timer.Y);
        t.Host.RunFrames(10);
        Assert.Equal(2, gm.timerUpgrade.GetLevel());
        Assert.Equal(coins, gm.coinManager.GetTotalCurrencyOwned());
        // The stored key counts finished guided steps: 1 after the timer. That is why the tests
        // below store 3 to begin with all three steps behind them.
        Assert.Equal(1, SaveManager.LoadInt(OnboardingManager.KEY_ONBOARDING, 0));
        var completed = Assert.Single(events, e => e.Name == "Tutorial:Timer:Completed");
        Assert.Equal(12f, completed.Value);
        // straight on to the next button
        Assert.Same(gm.sizeUpgrade, onboarding.HighlightedButton);
    }

    [Fact]
    public void TheNudge_ComesAfterAPlayWithoutUpgrading_OnAtMostTwoVisits_AndOnlyWhenAffordable()
    {
        // With 3 guided steps done and the magnet introduction marked as done, neither can claim
        // the highlight, so a highlighted button can come from the nudge alone.
        using var t = Host((OnboardingManager.KEY_ONBOARDING, 3), (OnboardingManager.KEY_POWERUP_ONBOARDING, 1));
        var gm = Home(t);
        var onboarding = gm.onboardingManager!;
        // Enough coins are given first, so that the missing highlight is explained by the counter
        // of plays without an upgrade and not by the price.
        gm.coinManager!.UpdateCurrency(5000, true, false);
        // not before a play without an upgrade
        onboarding.CheckForOnboarding();
        Assert.Null(onboarding.HighlightedButton);

        // Starting play without having bought anything raises the stored counter from 0 to 1,
        // which makes the nudge due on the next home screen.
        t.Tap(270, 420);
        Assert.True(gm.started);
        Assert.Equal(1, SaveManager.LoadInt(OnboardingManager.KEY_SESSIONS_WITHOUT_UPGRADE, 0));
        gm.RestartGame();
        // The old manager may still satisfy canStartGameplay, so the wait also asks for a
        // different instance. The lambda captures the variable gm, which must therefore be
        // reassigned only after the wait; the limit is 1200 frames, or 20 seconds.
        Assert.True(t.Host.RunUntil(() => t.Gm is { canStartGameplay: true } g && g != gm, 60 * 20));
        gm = t.Gm!;
        onboarding = gm.onboardingManager!;
        var forced = onboarding.HighlightedButton;
        Assert.NotNull(forced);
        // A nudge highlights a button like a guided step does, but IsGuidedStep stays false, and
        // the purchase below takes coins.
        Assert.False(onboarding.IsGuidedStep);
        Assert.Same(onboarding.FetchCheapestUpgrade(), forced);
        Assert.Equal(1, SaveManager.LoadInt(OnboardingManager.KEY_UPGRADE_FORCED_COUNT, 0));
        Assert.Equal(1, RunStats.Current.Flows["forcedUpgrade"]);

        // bought with coins: the counter is cleared once nothing more is forced
        long before = gm.coinManager!.GetTotalCurrencyOwned();
        var at = ScreenOf(forced!);
        t.Tap(at.X, at.Y);
        t.Host.RunFrames(10);
        Assert.True(gm.coinManager.GetTotalCurrencyOwned() < before);
        Assert.True(onboarding.hasUpgradedThisSession);

        // a third visit in all is never forced (two at most by default); a poor player is never forced
        SaveManager.SaveInt(OnboardingManager.KEY_SESSIONS_WITHOUT_UPGRADE, 3);
        // Both flags record what this visit has already done. They are cleared so that the next
        // check is decided by the stored counters: 3 plays without an upgrade would ask for a
        // nudge, and the forced count of 2 blocks it.
        onboarding.hasShownForcedUpgrade = onboarding.completeCurrentUpgradeSet = false;
        SaveManager.SaveInt(OnboardingManager.KEY_UPGRADE_FORCED_COUNT, 2);
        onboarding.CheckForOnboarding();
        Assert.Null(onboarding.HighlightedButton);
        // With the forced count back at 0 the visit limit no longer blocks, which leaves the
        // emptied purse as the reason for the missing highlight.
        SaveManager.SaveInt(OnboardingManager.KEY_UPGRADE_FORCED_COUNT, 0);
        gm.coinManager.UpdateCurrency(-gm.coinManager.GetTotalCurrencyOwned(), true, false);
        onboarding.CheckForOnboarding();
        Assert.Null(onboarding.HighlightedButton);
    }

    [Theory]
    [InlineData(2, 4, true)]   // type 2: up to level 4
    [InlineData(2, 5, false)]  // ... and from level 5 on never
    [InlineData(3, 40, true)]  // any other type: no further rule
    public void TheNudgeType_DecidesByLevel(int type, int level, bool shown)
    {
        // A forced count of 9 is past the default limit of two visits, so the home screen comes up
        // without a nudge. A highlight after the explicit check below therefore comes from the
        // type set there, and shows that types 2 and 3 ignore that limit.
        using var t = Host((OnboardingManager.KEY_ONBOARDING, 3), (OnboardingManager.KEY_POWERUP_ONBOARDING, 1),
            (OnboardingManager.KEY_SESSIONS_WITHOUT_UPGRADE, 1), (OnboardingManager.KEY_UPGRADE_FORCED_COUNT, 9));
        var gm = Home(t);
        var onboarding = gm.onboardingManager!;
        gm.coinManager!.UpdateCurrency(5000, true, false);
        // The settings are changed on the running manager, so CheckForOnboarding must be called
        // again afterwards. With a maximum of 4, type 2 highlights at level 4 and not at level 5,
        // while type 3 still highlights at level 40.
        onboarding.abTest!.forced_upgrade_type = type;
        onboarding.abTest.forced_upgrade_max_levels = 4;
        gm.levelManager!.level = level;
        onboarding.CheckForOnboarding();
        Assert.Equal(shown, onboarding.HighlightedButton != null);
    }

    [Fact]
    public void WithEveryUpgradeAtItsMaximum_ThereIsNothingToForce()
    {
        using var t = Host((OnboardingManager.KEY_ONBOARDING, 3), (OnboardingManager.KEY_POWERUP_ONBOARDING, 1), (OnboardingManager.KEY_SESSIONS_WITHOUT_UPGRADE, 1));
        var gm = Home(t);
        // Raising each button to its own MaxLevel leaves no candidate. The stored counter of 1
        // makes a nudge due and a million coins rule out the price, so the check has to cope with
        // a null cheapest upgrade.
        foreach (var b in gm.onboardingManager!.upgradeButtons) b.SetValue(b.MaxLevel);
        gm.coinManager!.UpdateCurrency(1_000_000, true, false);
        Assert.Null(gm.onboardingManager.FetchCheapestUpgrade());
        gm.onboardingManager.CheckForOnboarding();
        Assert.Null(gm.onboardingManager.HighlightedButton);
    }

    [Fact]
    public void TheMagnetOnboarding_ShowsOnce_ItsUseIsFree_AndItIsNeverShownAgain()
    {
        // The powerup onboarding key is left out of the seeded keys, which keeps the magnet
        // introduction due.
        using var t = Host((OnboardingManager.KEY_ONBOARDING, 3), (GameManager.KEY_GAMESESSIONS, 7), (GameManager.KEY_ISFIRSTLAUNCH, 0));
        var gm = Home(t);
        var onboarding = gm.onboardingManager!;
        Assert.True(onboarding.IsPowerupOnboardingShown);
        Assert.True(gm.magnetPowerup!.freeText!.ActiveSelf);
        // Kept as the reference value: after the restart the same count must be found, which shows
        // that the introduction did not run a second time.
        int shown = RunStats.Current.Flows["powerupOnboarding"];

        var at = ScreenOf(gm.magnetPowerup);
        t.Tap(at.X, at.Y);
        t.Host.RunFrames(10);
        Assert.True(gm.magnetPowerupTaken);
        // The player owned no magnet, and the free use must leave the count at 0 instead of taking
        // it to -1.
        Assert.Equal(0, gm.magnetPowerup.powerupsOwned);
        Assert.False(onboarding.IsPowerupOnboardingShown);
        // Using the magnet is what stores the key, and the manager created by the restart below
        // finds it and stays quiet.
        Assert.Equal(1, SaveManager.LoadInt(OnboardingManager.KEY_POWERUP_ONBOARDING, 0));
        Assert.False(gm.started);

        gm.RestartGame();
        Assert.True(t.Host.RunUntil(() => t.Gm is { canStartGameplay: true } g && g != gm, 60 * 20));
        Assert.False(t.Gm!.onboardingManager!.IsPowerupOnboardingShown);
        Assert.Equal(shown, RunStats.Current.Flows["powerupOnboarding"]);
    }

    [Fact]
    public void Stars_SitAtTheirPercentages_LightAsPowerPassesThem_AndTheLevelGetsAnEntry()
    {
        using var t = new GameTestHost();
        var gm = Home(t);
        var stars = gm.starSystem!;
        // the built-in table was stored as it was, then grown to the entry of level 1 (index 2)
        var stored = JsonSerializer.Deserialize<LevelStars>(SaveManager.LoadString(StarSystem.KEY_STAR_DATA, ""))!;
        // The stored table still has 2 entries while the one in memory has 3, so growing the table
        // for a new level does not by itself write it back.
        Assert.Equal(2, stored.starInfo.Count);
        Assert.Equal(3, stars.levelStars.starInfo.Count);
        Assert.Same(stars.levelStars.starInfo[2], stars._currentLevelStarInfo);
        Assert.Equal(1, stars._currentLevelStarInfo!.starsRequiredToPlay);

        // The stars stand at 30, 60 and 100 percent of the parent's width: 0.3 × 700 = 210, 0.6 ×
        // 700 = 420 and 700. After the resize to 600 and a call to PlaceStars the same shares give
        // 180, 360 and 600.
        float w = stars._starParent!.Size.X;
        Assert.Equal(700f, w);
        Assert.Equal(new[] { 210f, 420f, 700f }, stars._starRects.Select(r => r.AnchoredPosition.X));
        stars._starParent.SizeDelta = new Vector2(600, stars._starParent.SizeDelta.Y);
        stars.PlaceStars();
        Assert.Equal(new[] { 180f, 360f, 600f }, stars._starRects.Select(r => r.AnchoredPosition.X));

        Assert.Equal(0, stars.GetCollectedStars());
        // 35 percent of the required power lies past the first star at 30 and short of the second
        // at 60, so one star lights. The frames are needed because the star system notices the new
        // power while the game runs.
        gm.attempt.Power = gm.attempt.PowerRequired * 0.35f;
        t.Host.RunFrames(2);
        Assert.Equal(1, stars.GetCollectedStars());
        Assert.Equal(stars._activeStarColor, stars._starSprites[0].Color);
        Assert.NotEqual(stars._activeStarColor, stars._starSprites[1].Color);
        // At 120 percent each of the three thresholds is passed, and the result stays at 3 stars
        // for the surplus.
        gm.attempt.Power = gm.attempt.PowerRequired * 1.2f;
        t.Host.RunFrames(2);
        Assert.Equal(3, stars.GetCollectedStars());
        // recorded for the level, once per star however often it is replayed
        stored = JsonSerializer.Deserialize<LevelStars>(SaveManager.LoadString(StarSystem.KEY_STAR_DATA, ""))!;
        Assert.Equal(3, stored.starInfo[2].starsEarned);
        // the table is the JSON it always was, and it is in the file the moment the star is earned
        string expected = JsonSerializer.Serialize(stars.levelStars, new JsonSerializerOptions { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict });
        Assert.Equal(expected, SaveManager.LoadString(StarSystem.KEY_STAR_DATA, ""));
        // A second, read-only connection looks into the save file while the game is still running,
        // so the value cannot depend on a write at shutdown. Without pooling the file handle is
        // released on dispose and does not linger in a pool.
        using var file = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(t.DataDir, Sinkhole.Engine.SaveFileStore.FileName)};Mode=ReadOnly;Pooling=False");
        file.Open();
        using var cmd = file.CreateCommand();
        cmd.CommandText = "SELECT value FROM entries WHERE key = 'StarData';";
        Assert.Equal(expected, cmd.ExecuteScalar());
    }

    /// <summary>
    /// Three kinds of damage: text that does not parse, JSON that parses but has a null list, and a
    /// well-formed entry with values out of range.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"starInfo\":null}")]
    [InlineData("{\"starInfo\":[{\"starsEarned\":-4,\"starsRequiredToPlay\":0}]}")]
    public void ADamagedStarTable_IsRebuiltWithOneLogLine(string damaged)
    {
        var lines = new List<string>();
        using var t = new GameTestHost(loop =>
        {
            SaveManager.SaveString(StarSystem.KEY_STAR_DATA, damaged);
            // The log is observed from the setup callback because the table is read during
            // startup. Filtering on the name keeps other log lines out of the count.
            loop.Log.LineWritten += (_, text) => { if (text.Contains("StarSystem")) lines.Add(text); };
        });
        var gm = Home(t);
        Assert.Single(lines);
        // The rebuilt table has the same 3 entries as on a new save, and the stored stars are 0,
        // so the -4 of the last case is not carried over.
        Assert.Equal(3, gm.starSystem!.levelStars.starInfo.Count);
        var stored = JsonSerializer.Deserialize<LevelStars>(SaveManager.LoadString(StarSystem.KEY_STAR_DATA, ""))!;
        Assert.All(stored.starInfo, s => Assert.Equal(0, s.starsEarned));
    }
}
