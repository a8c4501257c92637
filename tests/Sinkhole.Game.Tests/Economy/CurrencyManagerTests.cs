/*
 * Drives the wallet through a small real HUD and a save store. WalletRig builds the canvas, the
 * icon that coins fly to and the wallet itself, and records each coin's mover so that tests can
 * count and inspect them. The tests then spawn coins and run frames until they land, or call
 * UpdateCurrency directly, and compare the balance in memory with the text saved under
 * "CoinsOwned".
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Services;

namespace Sinkhole.Game.Tests.Economy;

public class CurrencyManagerTests
{
    // a wallet with a HUD icon as target and a fly layer, over a fresh save file
    sealed class WalletRig : IDisposable
    {
        public ServicesFixture Fx { get; }
        public CurrencyManager Wallet { get; }
        public List<Move2DObjectToUI> Movers { get; } = new();

        public WalletRig(TempDataDir? dir = null, long defaultValue = 0)
        {
            Fx = new ServicesFixture(dir);
            // Frames of 0.01 s are finer than the 0.05 s haptic throttle, so the test can see
            // arrivals that share a haptic.
            Fx.Host.FrameTime = 0.01f;
            var canvas = Canvas.Create("Hud");
            var fly = UiRect.Create("Fly", canvas.Rect).Stretch();
            var pill = UiRect.Create("Pill", canvas.Rect).Place(new Vector2(0, 1), new Vector2(190, -80), new Vector2(300, 96));
            var icon = UiRect.Create("Icon", pill).Place(new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(92));
            var label = UiRect.Create("Label", pill).Add<UiLabel>();
            var holder = new SceneObject("Wallet");
            // Inactive while the fields are filled in, so that the wallet starts up with its
            // default value and UI links in place. Activate it last.
            holder.SetActive(false);
            Wallet = holder.AddComponent<CurrencyManager>();
            Wallet._defaultValue = defaultValue;
            Wallet._currencyText = label;
            Wallet._currencyIcon = icon.Transform;
            Wallet._currencyTarget = icon.Transform;
            Wallet._2DObjectParent = fly.Transform;
            // Stands between the wallet and its coins: each coin built here leaves its mover in
            // Movers, in spawn order.
            Wallet._currency2DTemplate = parent =>
            {
                var o = UiRect.Create("Coin", parent?.SceneObject.GetComponent<UiRect>());
                Movers.Add(o.Add<Move2DObjectToUI>());
                return o.SceneObject;
            };
            holder.SetActive(true);
        }

        public void Dispose() => Fx.Dispose();
    }

    /// <summary>
    /// Each object carries the whole-number share and the remainder is added separately: 2345 over
    /// 20 objects is 117 each, 2340 in all, plus 5. Below 20 there is one object per coin, so 7
    /// gives 7 of 1.
    /// </summary>
    [Theory]
    [InlineData(45, 20, 2, 5)]
    [InlineData(7, 7, 1, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(2345, 20, 117, 5)]
    public void Reward_is_split_over_at_most_twenty_objects_and_adds_exactly_the_amount(long value, int objects, long each, long remainder)
    {
        using var rig = new WalletRig();
        var w = rig.Wallet;
        w.UpdateCurrency(100, true, false);
        // Taken after the opening 100, so that a pulse from that call is not counted against the
        // reward.
        int pulsesBefore = w.PulseCount;
        var haptics = rig.Fx.Host.Loop.Services.Get<HapticsService>();
        haptics.ClearHistory();
        if (objects > 0) Assert.Equal(((long)objects, each, remainder), CurrencyManager.Split(value, 20));

        w.SpawnCoins2D(Vector3.Zero, value);
        Assert.Equal(objects, rig.Movers.Count);
        // With a value of 0 nothing is spawned, and All on an empty list is true at once.
        Assert.True(rig.Fx.Host.RunUntil(() => w.LastSpawned.All(o => o.IsDestroyed), 400));

        Assert.Equal(100 + value, w._currencyOwned);
        Assert.Equal(value, w._currencyEarnedThisLevel); // arrivals always count as level earnings
        Assert.Equal((100 + value).ToString(), SaveManager.LoadString("CoinsOwned", ""));
        // For 45 that is 20 arrivals plus one for the remainder of 5, so 21 pulses.
        Assert.Equal(objects + (remainder > 0 ? 1 : 0), w.PulseCount - pulsesBefore); // a zero remainder does not pulse
        Assert.InRange(haptics.History.Count, objects > 0 ? 1 : 0, objects); // throttled to one per 0.05 s
        if (objects == 20) Assert.True(haptics.History.Count < 20, "arrivals close together share a haptic");
    }

    [Fact]
    public void Coins_land_on_the_counter_icon()
    {
        using var rig = new WalletRig();
        rig.Wallet.SpawnCoins2D(Vector3.Zero, 3);
        // pivots sit at the anchors: the pill's top-left corner at (190, -80) from the canvas's, the icon's
        // left edge 48 in from the pill's, so its centre is 190 + 48 + 46 across and 80 + 48 down
        var expected = new Vector3(190 + 48 + 46 - 540, 1920 - 80 - 48 - 960, 0);
        // Subtracting 540 and 960 moves the origin from the bottom-left corner to the centre of a
        // 1080 by 1920 canvas, which gives (-256, 832). The 46 is half the icon's width of 92.
        foreach (var m in rig.Movers)
        {
            Assert.Equal(expected.X, m._target.X, 2);
            Assert.Equal(expected.Y, m._target.Y, 2);
        }
    }

    [Fact]
    public void A_spend_saves_the_balance_without_pulse_or_level_earnings()
    {
        using var rig = new WalletRig(defaultValue: 50);
        var w = rig.Wallet;
        int pulses = w.PulseCount;
        // The save is empty, so the balance starts at the default 50 and 30 less leaves 20. The
        // first flag applies the amount to the balance, the second to the level earnings.
        w.UpdateCurrency(-30, true, false, false);
        Assert.Equal(20, w._currencyOwned);
        Assert.Equal("20", SaveManager.LoadString("CoinsOwned", ""));
        Assert.Equal(pulses, w.PulseCount);
        Assert.Equal(0, w._currencyEarnedThisLevel);
        w.UpdateCurrency(-100, true, false, false);
        Assert.Equal(0, w._currencyOwned); // a spend stops at zero
        Assert.Equal("0", SaveManager.LoadString("CoinsOwned", ""));

        w.UpdateCurrency(40, false, true, false); // level earnings only: the balance waits for the payout
        Assert.Equal(0, w._currencyOwned);
        Assert.Equal(40, w._currencyEarnedThisLevel);

        // The balance is 0 here, so this brings it to 5 below the ceiling; adding long.MaxValue as
        // a plain sum would then overflow to a negative number.
        w.UpdateCurrency(CurrencyManager.MaxBalance - 5, true, false, false);
        w.UpdateCurrency(long.MaxValue, true, false, false); // a gain stops at the ceiling, never wraps
        Assert.Equal(CurrencyManager.MaxBalance, w._currencyOwned);
        Assert.Equal(CurrencyManager.MaxBalance.ToString(System.Globalization.CultureInfo.InvariantCulture), SaveManager.LoadString("CoinsOwned", ""));
    }

    /// <summary>
    /// Null means nothing was saved. Text that is no number, empty or negative gives the default of
    /// 75, whereas a number that is too large is cut to MaxBalance.
    /// </summary>
    [Theory]
    [InlineData(null, 75)]
    [InlineData("1234", 1234)]
    [InlineData("12ab", 75)]
    [InlineData("", 75)]
    [InlineData("-500", 75)]
    [InlineData("9223372036854775807", CurrencyManager.MaxBalance)]
    public void Stored_balance_loads_or_falls_back_to_the_default(string? stored, long expected)
    {
        using var dir = new TempDataDir();
        if (stored != null)
        {
            // Disposed at the end of this block, before the rig opens the same folder, so the
            // wallet has to read the value back from the save.
            using var seed = new ServicesFixture(dir);
            SaveManager.SaveString("CoinsOwned", stored);
        }
        // Must come before the rig, because the balance is loaded, and any complaint logged, while
        // the rig is being built.
        using var log = new LogCapture();
        using var rig = new WalletRig(dir, defaultValue: 75);
        Assert.Equal(expected, rig.Wallet.GetTotalCurrencyOwned());
        Assert.Equal(CurrencyFormat.FormatNumber(expected), rig.Wallet._currencyText!.Text);
        bool bad = stored != null && stored != "1234"; // every other stored text is unusable
        Assert.Equal(bad ? 1 : 0, log.Matching("key 'CoinsOwned' holds").Count);
        // The unusable text is kept word for word among the damaged values, so replacing it with a
        // usable balance does not lose what was stored.
        Assert.Equal(bad ? new[] { stored! } : Array.Empty<string>(), rig.Fx.Services.Saves.DamagedValues().Select(d => d.Text).ToArray());
    }
}
