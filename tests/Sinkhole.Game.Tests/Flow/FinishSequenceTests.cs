/*
 * Plays attempts to their end and checks the banner, coins, saved level, counters and analytics
 * events for won, lost, revived, custom and bonus runs. FinishRig boots the game at a saved level,
 * starts play and records events. A test then sets the power and either calls Finish, which ends
 * play and answers the prompts, or calls ShowEndScreen itself to skip the runner course. The saved
 * "level" is one lower than the number in banners and event names: saved 2 reads as level 3.
 */
using Sinkhole.Engine;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Flow;

/// <summary>The end of an attempt in the real game scene: from the end of play through the end phase to the end screen.</summary>
public class FinishSequenceTests
{
    /// <summary>
    /// Saved level 2 draws 1250 from this list and saved level 5 draws 1500, so the saved number is
    /// not simply the index of the entry.
    /// </summary>
    const string Rewards = "{\"rewardsList\":[1000,1250,1500]}";

    // a real game scene in play at a saved level, asking for 100 power, with the reward table above
    sealed class FinishRig : IDisposable
    {
        public GameTestHost T { get; }
        /// <summary>
        /// Looked up on each use, because the manager is replaced when the next level loads; a test
        /// that needs the old one must keep its own reference.
        /// </summary>
        public GameManager Gm => T.Gm!;
        public EndScreen Screen => Gm.winPanel!;
        public List<AnalyticsEvent> Events { get; } = new();
        public float Power { get => Gm.attempt.Power; set => Gm.attempt.Power = value; }
        /// <summary>
        /// Set by RunToEndScreen and not cleared by it, so a test that finishes twice has to reset
        /// it in between.
        /// </summary>
        public bool ReviveOffered;

        public FinishRig(int level = 2, Action? beforeStart = null)
        {
            T = new GameTestHost();
            // The save belongs to the host, so the level can be written only after the host
            // exists, and it must be there before the game scene comes up and reads it. The same
            // holds for beforeStart.
            SaveManager.SaveInt("level", level);
            beforeStart?.Invoke();
            Assert.True(T.RunToHomeScreen());
            // A boss level would follow other rules than these tests expect.
            Assert.False(Gm.isBossLevel);
            ABTest.instance!.levelwise_rewards = Rewards;
            Gm.started = true;
            Gm.Play();
            T.Host.Step();
            // Set once play has begun, so it replaces the level's own figure. With 100 required, a
            // test's power reads as a percentage.
            Gm.powerRequiredForThisLevel = 100;
            // Subscribed last, so events sent during boot and start are not in the list.
            GameServices.Analytics!.EventRecorded += Events.Add;
        }

        /// <summary>Ends play and lets the end phase run as a player would: the revive offer declined, the runner started, an unlocked weapon claimed.</summary>
        public void Finish(bool timeup, Action? onReviveOffer = null)
        {
            // True means the clock ran out, false that the level was cleared; whether the course
            // is won depends on the power instead.
            Gm.GameOver(timeup);
            RunToEndScreen(onReviveOffer);
        }

        public void RunToEndScreen(Action? onReviveOffer = null)
        {
            var eol = Gm.eolManager!;
            // The condition doubles as the player: it is polled as frames run and answers
            // whichever prompt is open before it reports whether to stop.
            bool ended = T.Host.RunUntil(() =>
            {
                if (Gm.reviveButton is { ActiveInHierarchy: true } && Gm.isReviveActive && !Gm.hasPlayerRevived)
                {
                    ReviveOffered = true;
                    // A callback replaces the refusal, which is how a test accepts the revive.
                    if (onReviveOffer != null) onReviveOffer();
                    else Gm.ReviveNoThanksClicked();
                }
                // A revive that was taken ends the wait too, so Finish can return with play
                // resumed instead of on the end screen.
                if (Gm.hasPlayerRevived) return true;
                // The runner waits for a first push; without it the course would not begin and the
                // wait would run out.
                if (eol._canPlayerMove && !eol.hasStarted) eol.StartMovement();
                if (!Gm.isRoundDone && (eol.claimButton is { ActiveInHierarchy: true } || eol.weaponNoThanksButton is { ActiveInHierarchy: true }))
                    eol.ClaimButtonClicked();
                return Screen.IsSequenceDone;
            }, 60 * 120);
            // Reached with false when 7200 frames were not enough; the message carries the first
            // logged errors to show where the sequence got stuck.
            Assert.True(ended, $"the end screen should finish its sequence (round done {Gm.isRoundDone}, errors {string.Join('|', Log.FirstErrors)})");
        }

        public IEnumerable<string> Names => Events.Select(e => e.Name);
        public string Coins => Screen.moneyEarnedText!.Text;
        public string Banner => Screen.bannerText!.Text;

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// In the 0.25 row the payout follows the rounded 0.2, and 0.2 × 1250 is 250, while the counter
    /// still shows x1.0. Counter and payout therefore differ below 1.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 1.2f, 1500, "x1.2")] // 12.5 rounds to the even 12
    [InlineData(1.5f, 1.5f, 1875, "x1.5")]  // 1.5 × 1250
    [InlineData(0.25f, 0.2f, 250, "x1.0")]
    [InlineData(1f, 1f, 1250, "x1.0")]
    public void Multiplier_is_rounded_to_one_decimal_halves_to_even_and_scales_the_reward(float multiplier, float percent, long reward, string counter)
    {
        using var rig = new FinishRig(level: 2);
        Assert.Equal(2, rig.Gm.attempt.LevelIndex);
        rig.Power = 120;
        // the runner course ends with its multiplier in the attempt and hands it over
        rig.Gm.attempt.Multiplier = multiplier;
        // Called directly, so the multiplier is exactly the row's number and not whatever a runner
        // would reach.
        rig.Gm.ShowEndScreen(true, 0f, multiplier);
        Assert.True(rig.T.Host.RunUntil(() => rig.Screen.IsSequenceDone, 60 * 10));
        Assert.Equal(percent, rig.Gm.percentCompleted);
        Assert.Equal("+ <sprite=0>" + reward, rig.Coins);
        Assert.Equal(reward, rig.Screen.rewardMultiplier!.baseCoinsEarned);
        Assert.Equal(counter, rig.Screen.multiplierText!.Text);
        Assert.Equal("LEVEL 3\nCOMPLETE!", rig.Banner);
        Assert.Equal(3, SaveManager.LoadInt("level", 0));

        rig.Gm.ShowEndScreen(true, 0f, 3f); // the end screen is requested once
        rig.T.Host.RunFrames(10);
        Assert.Equal(percent, rig.Gm.percentCompleted);
        Assert.Equal("+ <sprite=0>" + reward, rig.Coins);
        Assert.Equal(3, SaveManager.LoadInt("level", 0));
    }

    [Theory]
    // the course's multiplier, a wall value written into the attempt after the hand-over (0: none), what all three show
    [InlineData(1.15f, 0f, 1.1f, 1375, "x1.1")] // 1.15 in single precision lies under 1.15: a tenth less, not more
    [InlineData(1.6f, 1.8f, 1.6f, 2000, "x1.6")]
    [InlineData(1.7f, 1.8f, 1.7f, 2125, "x1.7")]
    [InlineData(2.25f, 0f, 2.2f, 2750, "x2.2")] // halves to even
    public void The_counter_the_payout_and_the_run_report_share_one_multiplier(float multiplier, float laterWall, float shown, long reward, string counter)
    {
        using var rig = new FinishRig(level: 2);
        rig.Power = 120;
        rig.Gm.attempt.Multiplier = multiplier;
        rig.Gm.ShowEndScreen(true, 0f, multiplier);
        // A wall reached after the hand-over must not count: with 1.6 handed over and 1.8 written
        // later, the payout stays 1.6 × 1250 = 2000.
        if (laterWall > 0) rig.Gm.attempt.Multiplier = laterWall;
        Assert.True(rig.T.Host.RunUntil(() => rig.Screen.IsSequenceDone, 60 * 10));
        Assert.Equal(counter, rig.Screen.multiplierText!.Text);
        Assert.Equal(reward, rig.Screen.rewardMultiplier!.baseCoinsEarned);
        Assert.Equal("+ <sprite=0>" + reward, rig.Coins);
        var report = Sinkhole.Game.Autoplay.RunStats.Current.CurrentAttempt;
        Assert.Equal(shown, (float)report["multiplier"]!);
        Assert.Equal(shown, (float)report["shownMultiplier"]!);
        Assert.Equal(1250, (int)report["levelBonus"]!);
        Assert.Equal(reward, (long)report["reward"]!);
        // Checks the row's own numbers. The float widens to double with a small tail, 1.1 giving
        // about 1375.00003, so the product is rounded before the comparison.
        Assert.Equal(reward, (long)Math.Round(shown * 1250.0));
    }

    [Theory]
    [InlineData(false, 0f, "Well done!", false)]  // cleared: well done whatever the bar says, no revive
    [InlineData(true, 150f, "Well done!", false)] // time ran out with the bar full
    [InlineData(true, 40f, "Time's up!", true)]   // short on time and power: the revive is offered
    public void End_label_revive_offer_and_the_runner_outcome_follow_the_power(bool timeup, float power, string label, bool revive)
    {
        using var rig = new FinishRig(level: 2);
        rig.Power = power;
        rig.Finish(timeup);
        Assert.Equal(label, rig.Gm.timeUpLabel!.Text);
        Assert.Equal(revive, rig.ReviveOffered);
        Assert.True(rig.Gm.eolManager!.hasStarted);
        // the course is won with the bar full and lost short of it
        Assert.Equal(power >= 100 ? "LEVEL 3\nCOMPLETE!" : "WELL DONE!", rig.Banner);
        Assert.Contains($"Gameplay:Level_3:Attempt_1:PercentCompleted_{(int)power}", rig.Names);
        Assert.Contains("Gameplay:TimeSpentMoving:Level_3:Attempt_1", rig.Names);
        Assert.Contains(rig.Names, n => n.StartsWith("Gameplay:ItemsLeft:Level_3:Attemp_1:", StringComparison.Ordinal));
        Assert.Empty(rig.Gm.weaponsOnLevel);
        // Losing counts one attempt and winning leaves 0; the default of -1 would expose a key
        // that was never written.
        Assert.Equal(power >= 100 ? 0 : 1, SaveManager.LoadInt(GameManager.KEY_POWERUPCOMBOATTEMPTS, -1));
        // the coins shown are the level's entry times the multiplier the course had reached when it ended
        Assert.True(rig.Gm.percentCompleted >= 1f);
        // The test does not fix how far the runner gets, so the expected coins are worked out from
        // the multiplier that was reached, with 1250 as the base.
        long reward = GameManager.RewardFor(rig.Gm.percentCompleted, 1250);
        Assert.Equal("+ <sprite=0>" + reward, rig.Coins);
    }

    [Fact]
    public void Items_left_and_eaten_report_each_kind_once_under_its_full_name()
    {
        using var rig = new FinishRig(level: 2);
        // A copy, so the expected kinds stay as they were at the start whatever play does to the
        // level's own list.
        var weapons = rig.Gm.levelManager!.totalWeapons.ToList();
        var kinds = weapons.Select(w => w.Type.ToString()).Distinct().ToList();
        Assert.True(kinds.Count >= 2, "the level should hold several kinds");
        // one weapon of each kind into the pit
        var eaten = weapons.GroupBy(w => w.Type).Select(g => g.First()).ToList();
        // Calls the pit handler with the weapon's collider, so nothing has to be steered to or
        // fall in.
        foreach (var w in eaten) rig.Gm.pc!.PitEnter(w.SceneObject.GetComponentInChildren<Collider>()!);
        // More than the required 100, so running out of time brings no revive offer.
        rig.Power = 150;
        rig.Finish(timeup: true);

        var left = rig.Events.Where(e => e.Name.StartsWith("Gameplay:ItemsLeft:Level_3:Attemp_1:", StringComparison.Ordinal)).ToList();
        var ate = rig.Events.Where(e => e.Name.StartsWith("Gameplay:ItemsEaten:Level_3:Attemp_1:", StringComparison.Ordinal)).ToList();
        // Takes what follows the last colon: a name ending in "Attemp_1:Abc" gives "Abc".
        static string Kind(AnalyticsEvent e) => e.Name[(e.Name.LastIndexOf(':') + 1)..];
        // Both sides are sorted because the sending order does not matter; a kind reported twice
        // would still make the sequences differ.
        Assert.Equal(kinds.OrderBy(k => k), left.Select(Kind).OrderBy(k => k));
        Assert.Equal(eaten.Select(w => w.Type.ToString()).OrderBy(k => k), ate.Select(Kind).OrderBy(k => k));
        Assert.All(ate, e => Assert.Equal(1, e.Value));
    }

    [Fact]
    public void After_a_revive_play_resumes_and_the_next_end_goes_straight_on()
    {
        // One owned revive in the save is what ReviveClicked spends; the count must drop to 0
        // below.
        using var rig = new FinishRig(level: 2, () => SaveManager.SaveInt(GameManager.KEY_REVIVESOWNED, 1));
        rig.Power = 10;
        // two weapons of one kind: one swallowed before the revive, one after
        var pair = rig.Gm.levelManager!.totalWeapons.GroupBy(w => w.Type).First(g => g.Count() >= 2).Take(2).ToList();
        rig.Gm.pc!.PitEnter(pair[0].SceneObject.GetComponentInChildren<Collider>()!);
        // Power 10 with the time up brings the offer, and Finish returns as soon as the revive is
        // taken.
        rig.Finish(true, onReviveOffer: () => rig.Gm.ReviveClicked());
        Assert.True(rig.ReviveOffered);
        Assert.True(rig.T.Host.RunUntil(() => !rig.Gm.gameOver, 60));
        Assert.False(rig.Gm.isRoundDone);
        Assert.False(rig.Gm.eolManager!.hasStarted);
        Assert.Equal(0, SaveManager.LoadInt(GameManager.KEY_REVIVESOWNED, -1));
        Assert.True(rig.Gm.time > 0f);

        rig.ReviveOffered = false;
        rig.Gm.pc.PitEnter(pair[1].SceneObject.GetComponentInChildren<Collider>()!);
        rig.Finish(true);
        Assert.False(rig.ReviveOffered);
        Assert.Equal("WELL DONE!", rig.Banner);
        Assert.Equal(2, SaveManager.LoadInt("level", 0));
        // the revived attempt reports each kind once, with the attempt's totals
        var eaten = rig.Events.Where(e => e.Name.StartsWith("Gameplay:ItemsEaten:", StringComparison.Ordinal)).ToList();
        // Single looks at the whole recording, so the first end, the one that was revived, must
        // not have sent an event of its own.
        Assert.Equal("Gameplay:ItemsEaten:Level_3:Attemp_1:" + pair[0].KindName, Assert.Single(eaten).Name);
        // One weapon before the revive and one after add up to 2: the attempt's tally survives the
        // revive.
        Assert.Equal(2, eaten[0].Value);
        var left = rig.Events.Where(e => e.Name.StartsWith("Gameplay:ItemsLeft:", StringComparison.Ordinal)).Select(e => e.Name).ToList();
        Assert.Equal(left.Distinct(), left);
    }

    [Fact]
    public void Won_and_lost_levels_keep_their_counters_and_events()
    {
        // This rig is disposed before the next one is built, since both reach the game through
        // statics such as SaveManager and GameManager.gm.
        using (var lost = new FinishRig(level: 4, () => SaveManager.SaveInt(GameManager.KEY_LEVELATTEMPTS, 3)))
        {
            lost.Power = 10;
            lost.Finish(false);
            Assert.Equal("WELL DONE!", lost.Banner);
            // A loss raises the attempts from 3 to 4 and leaves the saved level alone.
            Assert.Equal(4, SaveManager.LoadInt(GameManager.KEY_LEVELATTEMPTS, 1));
            Assert.Contains(lost.Events, e => e.Kind.Contains("Fail", StringComparison.OrdinalIgnoreCase));
            Assert.Equal(4, SaveManager.LoadInt("level", 1));
        }

        using var won = new FinishRig(level: 4, () => SaveManager.SaveInt(GameManager.KEY_LEVELATTEMPTS, 3));
        won.Power = 100;
        won.Finish(false);
        Assert.Equal("LEVEL 5\nCOMPLETE!", won.Banner);
        // A win removes the key instead of writing a number; the count of 3 lives on in the events
        // checked next.
        Assert.False(SaveManager.KeyExists(GameManager.KEY_LEVELATTEMPTS));
        Assert.Contains(won.Events, e => e.Name == "Levels:Attempts:5" && e.Value == 3);
        Assert.Contains("Level:5_Attempt:3", won.Names);
        Assert.Equal(5, SaveManager.LoadInt("level", 1));
    }

    [Fact]
    public void Custom_level_sends_no_level_events_and_leaves_attempts_and_level_alone()
    {
        foreach (bool win in new[] { true, false })
        {
            using var rig = new FinishRig(level: 4, () => SaveManager.SaveInt(GameManager.KEY_LEVELATTEMPTS, 2));
            rig.Gm.attempt.IsCustom = true;
            rig.Power = win ? 100 : 0;
            // The losing pass runs out of time with no power, the winning one clears the level
            // with a full bar.
            rig.Finish(!win);
            Assert.Equal(win ? "LEVEL 5\nCOMPLETE!" : "WELL DONE!", rig.Banner);
            // The filter looks at the kind, not the name, so design events with Level_5 in their
            // names are still allowed.
            Assert.DoesNotContain(rig.Events, e => e.Kind.Contains("Level", StringComparison.OrdinalIgnoreCase) && !e.Kind.Contains("Design", StringComparison.OrdinalIgnoreCase));
            Assert.DoesNotContain(rig.Names, n => n.StartsWith("Levels:Attempts:", StringComparison.Ordinal));
            Assert.Equal(2, SaveManager.LoadInt(GameManager.KEY_LEVELATTEMPTS, 1));
            // Even the winning pass must leave the saved level at 4.
            Assert.Equal(4, SaveManager.LoadInt("level", 1));
        }
    }

    [Fact]
    public void Bonus_level_ends_on_the_reward_screen_with_the_coins_of_its_coin_items()
    {
        using var rig = new FinishRig(level: 3);
        Assert.True(rig.Gm.isBonusLevel);
        // three of the level's coin items went down the hole
        var eaten = rig.Gm.levelManager!.weapons.Take(3).ToList();
        Assert.Equal(3, eaten.Count);
        // Added straight to the collected list, so the expected sum depends on these three items
        // and not on pit handling.
        foreach (var w in eaten) rig.Gm.pc!.collectedWeapons.Add(w);
        long coins = eaten.Sum(w => (long)w.bonusScore);
        // A sum of 0 would let the coin check below pass without proving that the items were
        // counted.
        Assert.True(coins > 0);
        long balance = rig.Gm.coinManager!.GetTotalCurrencyOwned();

        rig.Finish(true);
        Assert.False(rig.ReviveOffered);
        // A bonus level skips the runner course, even though its time ran out with no power set.
        Assert.False(rig.Gm.eolManager!.hasStarted);
        Assert.Equal("WELL DONE!", rig.Banner);
        Assert.Equal("BONUS LEVEL", rig.Screen.levelBonusText!.Text);
        Assert.Equal("+ <sprite=0>" + coins, rig.Coins);
        Assert.Equal(balance, rig.Gm.coinManager.GetTotalCurrencyOwned()); // earnings only: the payout pays the balance
        Assert.Contains("Rank:4:True:Bonus", rig.Names);
        Assert.Equal(1, SaveManager.LoadInt("BonusCleared", 0));
        // The saved level rises from 3 to 4 although the banner is the one a lost course gets.
        Assert.Equal(4, SaveManager.LoadInt("level", 0));
    }

    [Fact]
    public void Won_course_shows_its_multiplier_and_diamond_and_the_payout_loads_the_next_level()
    {
        // saved level 5 has a diamond on the course
        using var rig = new FinishRig(level: 5);
        Assert.False(rig.Gm.isBonusLevel);
        rig.Power = 100;
        long gemsBefore = rig.Gm.diamondManager!.GetTotalCurrencyOwned();
        rig.Finish(false);

        // With the bar full the runner is expected to reach the last wall, so that wall's value is
        // the final multiplier.
        var last = rig.Gm.eolManager!.allMultipliers[^1].SceneObject.GetComponent<Sinkhole.Game.Runner.Multiplier>()!;
        Assert.True(last.isUsed);
        Assert.Equal(last.multiplierValue, rig.Gm.attempt.Multiplier);
        Assert.Equal(Sinkhole.Game.Runner.Multiplier.Label(last.multiplierValue), rig.Screen.multiplierText!.Text);
        Assert.Equal(rig.Gm.gemsReward, rig.Gm.attempt.GemsCollected);
        Assert.True(rig.Screen.gemsEarnedText!.SceneObject.ActiveSelf);
        Assert.Equal("+ <sprite=0>" + rig.Gm.gemsReward, rig.Screen.gemsEarnedText.Text);
        // Gems are already in the balance when the end screen finishes; the coins follow only with
        // the payout below.
        Assert.Equal(gemsBefore + rig.Gm.gemsReward, rig.Gm.diamondManager.GetTotalCurrencyOwned());
        // The wall's value is rounded to one decimal first and then multiplied by 1500, the entry
        // for saved level 5.
        long reward = GameManager.RewardFor(GameManager.RoundedMultiplier(last.multiplierValue), 1500);
        Assert.Equal("+ <sprite=0>" + reward, rig.Coins);

        long coinsBefore = rig.Gm.coinManager!.GetTotalCurrencyOwned();
        // Kept to recognise the change: T.Gm can be null between scenes, so the wait asks for a
        // manager that exists and is not this one.
        var old = rig.Gm;
        rig.Screen.rewardMultiplier!.NoThanksClicked();
        Assert.True(rig.T.Host.RunUntil(() => rig.T.Gm != null && rig.T.Gm != old, 60 * 6), "the next attempt should load");
        Assert.True(rig.T.RunToHomeScreen());
        // Read from the new scene's manager, so the payout must have survived the load.
        Assert.Equal(coinsBefore + reward, rig.Gm.coinManager!.GetTotalCurrencyOwned());
        Assert.Equal(6, SaveManager.LoadInt("level", 0));
    }

    /// <summary>
    /// A null expectation stands for the scene's own table. One bad entry discards the whole list:
    /// [1,"x"] does not give [1].
    /// </summary>
    [Theory]
    [InlineData("{\"rewardsList\":[5,6]}", new[] { 5, 6 })]
    [InlineData("not json", null)]
    [InlineData("{\"rewardsList\":[]}", null)]
    [InlineData("{\"rewardsList\":[1,\"x\"]}", null)]
    [InlineData("", null)]
    public void Reward_text_that_does_not_give_a_list_falls_back_to_the_scene_table(string text, int[]? expected)
    {
        using var rig = new FinishRig();
        var scene = rig.Gm.rewardsList;
        // An empty scene table would make the fallback rows prove nothing.
        Assert.NotEmpty(scene);
        ABTest.instance!.levelwise_rewards = text;
        Assert.Equal(expected ?? scene, rig.Gm.LoadRewards());
    }
}
