/*
 * Checks the chest key in the real game scene: on which levels it is placed, how the hole picks it
 * up, and a full bot run from three keys to an opened chest. KeyRig prepares a returning player by
 * writing a remote config file, starting the host, seeding the save and running to the home
 * screen, in that order. The bot test does its own setup and leaves the playing to autoplay. Both
 * compare run counters with values read beforehand, because RunStats.Current may already hold
 * counts from earlier runs.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Meta;

/// <summary>The chest key on levels of the real game scene: when it is placed, and the hole picking it up.</summary>
public class TreasureKeyTests
{
    const string Keys = "RewardChestCollectedKey";

    // a returning player (home-screen extras shown) at a saved level, with the key frequency served remotely
    sealed class KeyRig : IDisposable
    {
        public GameTestHost T { get; }
        readonly string _config;
        public GameManager Gm => T.Gm!;

        /// <summary>
        /// The host comes first so the saves go to its storage, and the saves come before the home
        /// screen so the level is set up from them. With tutorial set, the level argument is not
        /// used.
        /// </summary>
        public KeyRig(int frequency, int level, int keysHeld = 0, int chestKeyLevel = -1, bool tutorial = false)
        {
            // A new GUID for each rig keeps tests from sharing a config file.
            _config = Path.Combine(Path.GetTempPath(), "sinkhole-key-" + Guid.NewGuid().ToString("N") + ".json");
            File.WriteAllText(_config, "{\"I_TREASURE_CHEST_KEY_FREQUENCY\": " + frequency + "}");
            T = tutorial ? new GameTestHost("--remote-config", _config, "--tutorial") : new GameTestHost("--remote-config", _config);
            if (!tutorial) SaveManager.SaveInt("level", level);
            SaveManager.SaveInt(GameManager.KEY_ISFIRSTLAUNCH, 0);
            SaveManager.SaveInt(GameManager.KEY_GAMESESSIONS, 5);
            SaveManager.SaveInt(Keys, keysHeld);
            // This works as a marker and not as a level number: -1 means no key was taken, and 1
            // is what the game stores after a pickup.
            SaveManager.SaveInt(GameManager.KEY_CHESTKEYLEVEL, chestKeyLevel);
            Assert.True(T.RunToHomeScreen());
        }

        /// <summary>
        /// The pattern is false both for a missing key and for a hidden one.
        /// </summary>
        public bool KeyOnLevel => Gm.treasureKey is { ActiveInHierarchy: true };
        public bool Badge => Gm.chestRewardButtonNewTag is { ActiveInHierarchy: true };
        public bool ChestButton => Gm.chestRewardButton is { ActiveInHierarchy: true };

        public void Dispose()
        {
            // The host is shut down before the config file it was given is deleted.
            T.Dispose();
            File.Delete(_config);
        }
    }

    /// <summary>
    /// The columns are frequency, saved level, keys held, pickup marker, then the expected chest
    /// button, key and badge. With frequency 3, level 6 divides evenly and gets a key, while level
    /// 4 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0, -1, false, false, false)]   // off: no button, no key
    [InlineData(1, 4, 0, -1, true, true, false)]     // every level
    [InlineData(3, 4, 0, -1, true, false, false)]    // every third saved level: not 4 ...
    [InlineData(3, 6, 1, -1, true, true, false)]     // ... but 6
    [InlineData(-1, 5, 2, -1, true, true, false)]    // -1: every level
    [InlineData(1, 4, 3, -1, true, false, true)]     // all keys in: the badge instead of a key
    [InlineData(1, 4, 1, 1, true, false, false)]     // a key already picked up on this level
    public void A_key_lies_on_the_levels_due_one(int frequency, int level, int held, int chestKeyLevel, bool button, bool key, bool badge)
    {
        using var rig = new KeyRig(frequency, level, held, chestKeyLevel);
        // Comparing the three as one tuple shows all of them when a row fails.
        Assert.Equal((button, key, badge), (rig.ChestButton, rig.KeyOnLevel, rig.Badge));
        if (!key) return;
        var k = rig.Gm.treasureKey!;
        Assert.Equal("Key", k.Tag);
        // on the field in front of the start, clear of everything the layout put there
        var p = k.Transform.Position;
        Assert.InRange(p.Z, 0.25f, 1.3f);
        Assert.InRange(MathF.Abs(p.X), 0f, 0.75f);
        var layout = rig.Gm.levelManager!.levelData!.levelTemplate;
        // The distance is measured on the ground, using X and Z only, so height plays no part.
        foreach (var w in layout.Weapons) Assert.True(Vector2.Distance(new(p.X, p.Z), new(w.Position.X, w.Position.Z)) >= 0.19f, $"key too close to {w.Type}");
    }

    [Fact]
    public void The_tutorial_level_never_carries_a_key()
    {
        // Frequency -1 puts a key on every ordinary level, so only the tutorial can be the reason
        // it is missing here.
        using var rig = new KeyRig(-1, 0, tutorial: true);
        Assert.True(rig.Gm.isLevel0);
        Assert.False(rig.KeyOnLevel);
    }

    [Fact]
    public void The_hole_swallows_the_key_which_flies_into_its_slot_once()
    {
        using var rig = new KeyRig(1, 4, keysHeld: 1);
        Assert.True(rig.KeyOnLevel);
        var gm = rig.Gm;
        var chest = gm.chestRewardHandler!;
        // The entry may not exist before the first pickup, hence the default of zero.
        int flowsBefore = RunStats.Current.Flows.GetValueOrDefault("keyCollected");
        gm.started = true;
        gm.Play();
        rig.T.Host.Step();

        // the key rolls over the opening (as if the hole had driven onto it)
        var key = gm.treasureKey!;
        var hole = gm.pc!.Transform.Position;
        // Puts the key almost at the centre of the hole, so the pickup does not depend on
        // steering.
        key.Transform.Position = new Vector3(hole.X + 0.01f, 0f, hole.Z);
        Assert.True(rig.T.Host.RunUntil(() => key.IsDestroyed, 60 * 5), "the hole should swallow the key");

        // The count is stored by the time the key object is gone, while its visual copy is still
        // flying to the slot.
        Assert.Equal(2, SaveManager.LoadInt(Keys));
        Assert.Equal(1, SaveManager.LoadInt(GameManager.KEY_CHESTKEYLEVEL));
        Assert.Equal(flowsBefore + 1, RunStats.Current.Flows["keyCollected"]);
        Assert.True(chest._visualKeyHolder!.SceneObject.ActiveSelf);
        // One key was already held, so the new one belongs in slot index 1, and index 2 must stay
        // empty.
        Assert.True(rig.T.Host.RunUntil(() => chest._chestKeysWhileCollectingKeys[1].HasKey, 60 * 3), "the flying key should land in the second slot");
        Assert.False(chest._chestKeysWhileCollectingKeys[2].HasKey);
    }
}

/// <summary>
/// Plays whole levels with the bot, so placing, collecting, opening and paying are checked as one
/// chain with no direct calls to the chest.
/// </summary>
public class TreasureChestBotRunTests
{
    [Fact]
    public void The_bot_collects_a_key_on_each_of_three_levels_and_opens_the_chest_which_pays_its_list()
    {
        var config = Path.Combine(Path.GetTempPath(), "sinkhole-keys-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(config, "{\"I_TREASURE_CHEST_KEY_FREQUENCY\": -1}");
        // The host is declared inside the try, so it is disposed before the file is deleted, even
        // when an assertion fails.
        try
        {
            using var t = new GameTestHost("--autoplay", "--remote-config", config, "--seed", "5");
            SaveManager.SaveInt(GameManager.KEY_ISFIRSTLAUNCH, 0);
            SaveManager.SaveInt(GameManager.KEY_GAMESESSIONS, 5);
            int before = RunStats.Current.Flows.GetValueOrDefault("keyCollected");

            // Gm may still be null in early frames, which counts as not open yet. The limit is
            // 36000 frames.
            Assert.True(t.Host.RunUntil(() => t.Gm?.chestRewardHandler is { IsPanelOpen: true }, 60 * 60 * 10),
                $"the chest should open (keys collected {RunStats.Current.Flows.GetValueOrDefault("keyCollected") - before}, attempts {RunStats.Current.Attempts}, keys placed {RunStats.Current.Flows.GetValueOrDefault("keyPlaced")})");
            Assert.Equal(3, RunStats.Current.Flows["keyCollected"] - before);
            var gm = t.Gm!;
            var chest = gm.chestRewardHandler!;
            // Taken as soon as the panel is open, along with the balances, so the later difference
            // is just what the chests paid. Three keys pay the first three entries in order.
            var list = chest._rewardList.Take(3).ToArray();
            var (coins, gems) = (gm.coinManager!.GetTotalCurrencyOwned(), gm.diamondManager!.GetTotalCurrencyOwned());

            Assert.True(t.Host.RunUntil(() => !chest.IsPanelOpen, 60 * 20), "the bot should pick every chest");
            Assert.Equal(0, SaveManager.LoadInt("RewardChestCollectedKey"));
            // Only coin entries count here and only gem entries below, so a skin adds to neither
            // sum.
            Assert.Equal(coins + list.Where(r => r.rewardType == RewardType.Coins).Sum(r => (long)r.rewardAmount), gm.coinManager.GetTotalCurrencyOwned());
            Assert.Equal(gems + list.Where(r => r.rewardType == RewardType.Gems).Sum(r => (long)r.rewardAmount), gm.diamondManager.GetTotalCurrencyOwned());
            Assert.True(RunStats.Current.Flows["chestOpened"] >= 1);
        }
        finally { File.Delete(config); }
    }
}
