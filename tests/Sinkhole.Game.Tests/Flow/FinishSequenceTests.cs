using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Services;

namespace Sinkhole.Game.Tests.Flow;

public class FinishSequenceTests
{
    // a session controller past its start routine, with a coin wallet, an end label and a captured end screen
    sealed class FinishRig : IDisposable
    {
        public ServicesFixture Fx { get; }
        public GameManager Gm { get; }
        public CurrencyManager Coins { get; }
        public List<AnalyticsEvent> Events { get; } = new();
        public (int level, long coins, float multiplier, bool won, int diamonds)? Banner;
        public int ReviveOffers;
        public float Power { get => Gm.attempt.Power; set => Gm.attempt.Power = value; }

        public FinishRig()
        {
            Log.ToConsole = false;
            // the loops of earlier tests leave their persistent instances behind
            ABTest.instance = null;
            Fx = new ServicesFixture();
            var root = new SceneObject("Scene");
            root.SetActive(false);
            Gm = new SceneObject("GameManager", root.Transform).AddComponent<GameManager>();
            Coins = new SceneObject("Coins", root.Transform).AddComponent<CurrencyManager>();
            Gm.coinManager = Coins;
            var canvas = Canvas.Create("Hud");
            var slide = UiRect.Create("TimeUp", canvas.Rect);
            slide.AnchoredPosition = new System.Numerics.Vector2(3000, 0);
            Gm.timeUpText = slide;
            Gm.timeUpLabel = UiRect.Create("Text", slide).Add<UiLabel>();
            Gm.timeUpLabel.Text = "Time's up!";
            root.SetActive(true);
            Fx.Host.RunUntil(() => Gm.canStartGameplay, 120);

            Gm.isBossLevel = false;
            Gm.powerRequiredForThisLevel = 100;
            Gm.visualLevelNumber = 4;
            Gm.CheckForRevive = () => { ReviveOffers++; Gm.isReviveActive = false; };
            Gm.ShowBanner = (l, c, m, w, d) => Banner = (l, c, m, w, d);
            Gm.rewardsList = new[] { 1000, 1250, 1500 };
            Gm.attempt.LevelIndex = 2;
            GameServices.Analytics!.EventRecorded += Events.Add;
        }

        public void Finish(bool timeup)
        {
            Gm.gameOver = true;
            Gm.StartFinishSequence(timeup);
            Fx.Host.RunUntil(() => Banner != null, 60 * 10);
        }

        public IEnumerable<string> Names => Events.Select(e => e.Name);

        public void Dispose()
        {
            Fx.Dispose();
            ABTest.instance = null;
        }
    }

    [Theory]
    [InlineData(1.25f, 1.2f, 1500)] // 12.5 rounds to the even 12
    [InlineData(1.5f, 1.5f, 1875)]  // 1.5 × 1250
    [InlineData(0.25f, 0.2f, 250)]
    [InlineData(1f, 1f, 1250)]
    public void Multiplier_is_rounded_to_one_decimal_halves_to_even_and_scales_the_reward(float multiplier, float percent, long reward)
    {
        using var rig = new FinishRig();
        rig.Power = 120;
        rig.Gm.ShowEndScreen(true, 0f, multiplier);
        rig.Fx.Host.RunUntil(() => rig.Banner != null, 30);
        Assert.Equal(percent, rig.Gm.percentCompleted);
        Assert.Equal(reward, rig.Banner!.Value.coins);
        Assert.Equal(multiplier, rig.Banner.Value.multiplier);

        rig.Banner = null;
        rig.Gm.ShowEndScreen(true, 0f, 3f); // the end screen is requested once
        rig.Fx.Host.RunFrames(10);
        Assert.Null(rig.Banner);
    }

    [Theory]
    [InlineData(false, 0f, "Well Done!", 0)]   // cleared: well done whatever the bar says, no revive
    [InlineData(true, 150f, "Well Done!", 0)]  // time ran out with the bar full
    [InlineData(true, 40f, "Time's up!", 1)]   // short on time and power: the revive is offered
    public void End_label_and_revive_offer_follow_the_outcome(bool timeup, float power, string label, int revives)
    {
        using var rig = new FinishRig();
        rig.Power = power;
        rig.Finish(timeup);
        Assert.Equal(label, rig.Gm.timeUpLabel!.Text);
        Assert.Equal(revives, rig.ReviveOffers);
        Assert.NotNull(rig.Banner);
        Assert.Equal(power >= 100, rig.Banner!.Value.won); // the stand-in phase wins when the bar is full
        Assert.Contains($"Gameplay:Level_4:Attempt_1:PercentCompleted_{(int)(power)}", rig.Names);
        Assert.Equal(power >= 100 ? 0 : 1, SaveManager.LoadInt(GameManager.KEY_POWERUPCOMBOATTEMPTS, -1));
    }

    [Fact]
    public void After_a_revive_the_sequence_stops_and_the_next_end_goes_straight_on()
    {
        using var rig = new FinishRig();
        rig.Power = 10;
        rig.Gm.CheckForRevive = () =>
        {
            rig.ReviveOffers++;
            rig.Gm.isReviveGranted = true;
            rig.Gm.hasPlayerRevived = true;
            rig.Gm.gameOver = false;
            rig.Gm.isReviveActive = false;
        };
        rig.Finish(true);
        Assert.Null(rig.Banner);
        Assert.False(rig.Gm.isRoundDone);

        rig.Gm.hasPlayerRevived = false; // GameOver clears it
        rig.Finish(true);
        Assert.Equal(1, rig.ReviveOffers);
        Assert.False(rig.Banner!.Value.won);
    }

    [Fact]
    public void Won_and_lost_levels_keep_their_counters_and_events()
    {
        using var rig = new FinishRig();
        SaveManager.SaveInt("level", 4);
        SaveManager.SaveInt(GameManager.KEY_LEVELATTEMPTS, 3);
        rig.Power = 10;
        rig.Finish(true);
        Assert.Equal(4, SaveManager.LoadInt(GameManager.KEY_LEVELATTEMPTS, 1));
        Assert.Contains(rig.Events, e => e.Kind.Contains("Fail", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(4, SaveManager.LoadInt("level", 1));

        using var won = new FinishRig();
        SaveManager.SaveInt("level", 4);
        SaveManager.SaveInt(GameManager.KEY_LEVELATTEMPTS, 3);
        won.Power = 100;
        won.Finish(false);
        Assert.False(SaveManager.KeyExists(GameManager.KEY_LEVELATTEMPTS));
        Assert.Contains("Levels:Attempts:4", won.Names);
        Assert.Contains("Level:4_Attempt:3", won.Names);
        Assert.Equal(5, SaveManager.LoadInt("level", 1));
    }

    [Fact]
    public void Custom_level_sends_no_level_events_and_leaves_attempts_and_level_alone()
    {
        foreach (bool win in new[] { true, false })
        {
            using var rig = new FinishRig();
            rig.Gm.attempt.IsCustom = true;
            SaveManager.SaveInt("level", 7);
            SaveManager.SaveInt(GameManager.KEY_LEVELATTEMPTS, 2);
            rig.Power = win ? 100 : 0;
            rig.Finish(!win);
            Assert.NotNull(rig.Banner);
            Assert.Equal(win, rig.Banner!.Value.won);
            Assert.DoesNotContain(rig.Events, e => e.Kind.Contains("Level", StringComparison.OrdinalIgnoreCase) && !e.Kind.Contains("Design", StringComparison.OrdinalIgnoreCase));
            Assert.DoesNotContain(rig.Names, n => n.StartsWith("Levels:Attempts:", StringComparison.Ordinal));
            Assert.Equal(2, SaveManager.LoadInt(GameManager.KEY_LEVELATTEMPTS, 1));
            Assert.Equal(7, SaveManager.LoadInt("level", 1));
        }
    }

    [Fact]
    public void Bonus_level_ends_on_the_reward_screen_with_the_coins_of_its_coin_items()
    {
        using var rig = new FinishRig();
        rig.Gm.isBonusLevel = true;
        rig.Gm.CollectedWeaponCoins = () => new (long, long)[] { (5, 40), (5, 60), (9, 25) };
        rig.Power = 0;
        rig.Finish(true);
        Assert.Equal(0, rig.ReviveOffers);
        Assert.Equal((-1, 125L, 1f, false, 0), rig.Banner!.Value);
        Assert.Equal(0, rig.Coins._currencyOwned); // earnings only: the payout pays the balance
        Assert.Contains("Rank:4:True:Bonus", rig.Names);
        Assert.Equal(1, SaveManager.LoadInt("BonusCleared", 0));
    }

    [Theory]
    [InlineData("{\"rewardsList\":[5,6]}", new[] { 5, 6 })]
    [InlineData("not json", new[] { 1000, 1250, 1500 })]
    [InlineData("{\"rewardsList\":[]}", new[] { 1000, 1250, 1500 })]
    [InlineData("{\"rewardsList\":[1,\"x\"]}", new[] { 1000, 1250, 1500 })]
    [InlineData("", new[] { 1000, 1250, 1500 })]
    public void Reward_text_that_does_not_give_a_list_falls_back_to_the_scene_table(string text, int[] expected)
    {
        using var rig = new FinishRig();
        var ab = new SceneObject("ABTest").AddComponent<ABTest>();
        rig.Fx.Host.Step();
        Assert.Same(ab, ABTest.instance);
        ab.levelwise_rewards = text;
        Assert.Equal(expected, rig.Gm.LoadRewards());
    }
}
