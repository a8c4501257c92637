/*
 * Checks the fortune wheel's geometry, weighted draw, payout and daily free spin on a MetaRig. The
 * wheel works frame by frame, so a test changes the clock, the random source or the pieces, then
 * runs the loop before reading buttons, labels and wallets. Spin picks its piece at once, while
 * the turning, the callback and the payout are checked only after the frames have run.
 */
using Sinkhole.Game.RemoteAds;
using Sinkhole.Game.Rewards;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Meta;

public class FortuneWheelTests
{
    [Fact]
    public void Eight_pieces_give_45_degree_sectors_and_a_first_free_spin()
    {
        using var rig = new MetaRig();
        var wheel = rig.Parts.Wheel;
        rig.Run(0.1f);
        // 360 / 8 gives 45 degrees. Half a sector is 22.5, and the padded half of 16.875 is three
        // quarters of that, which leaves 5.625 degrees free at each edge.
        Assert.Equal(45f, wheel.pieceAngle);
        Assert.Equal(16.875f, wheel.halfPieceAngleWithPaddings);
        Assert.True(wheel.SpinReady);
        Assert.True(wheel.spinButton!.ActiveSelf);
        Assert.True(wheel.alertIcon!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void A_seeded_spin_stops_on_its_weighted_piece_and_pays_it(int seed)
    {
        using var rig = new MetaRig();
        var wheel = rig.Parts.Wheel;
        rig.Run(0.1f);
        // Repeats the draw with a second Random of the same seed. It matches only while the
        // wheel's first use of its own generator is one NextDouble scaled by the total weight. The
        // _weight values are running totals, so the first one not below the draw marks the winner.
        var expect = new Random(seed).NextDouble() * wheel.accumulatedWeight;
        int expected = Array.FindIndex(wheel.wheelPieces, p => expect <= p._weight);
        wheel.rand = new Random(seed);
        WheelPiece? won = null;
        wheel.OnSpinEnd(p => won = p);

        wheel.Spin();
        Assert.True(wheel.IsSpinning);
        wheel.Spin(); // pressing again during the spin does nothing
        // The index is known before any frame has run, and the second press has not drawn again.
        Assert.Equal(expected, wheel.LastPickedIndex);
        rig.Run(wheel.spinDuration + 3f);

        Assert.False(wheel.IsSpinning);
        Assert.Same(wheel.wheelPieces[expected], won);
        // the disc turned the piece's sector under the pointer, within the padding
        float rest = ((wheel.Angle % 360f) + 360f) % 360f;
        float target = expected * wheel.pieceAngle;
        // Shortest way round the circle, so a stop just below 360 counts as near 0. With rest 350
        // and target 0, 890 % 360 is 170, and 170 - 180 gives a distance of 10.
        float diff = MathF.Abs(((rest - target + 540f) % 360f) - 180f);
        Assert.InRange(diff, 0f, wheel.halfPieceAngleWithPaddings + 0.01f);
        // at most one tick per frame and per sector passed (fast frames pass several sectors at once)
        Assert.InRange(wheel.TickCount, 20, 8 * (wheel.spinDuration + 1));
        var piece = wheel.wheelPieces[expected];
        // A wallet must stay at zero unless the piece pays its currency.
        Assert.Equal(piece.rewardType == RewardType.Coins ? piece.Amount : 0, rig.Coins._currencyOwned);
        Assert.Equal(piece.rewardType == RewardType.Gems ? piece.Amount : 0, rig.Gems._currencyOwned);
    }

    [Fact]
    public void A_zero_chance_piece_is_never_the_result()
    {
        using var rig = new MetaRig();
        var wheel = rig.Parts.Wheel;
        var counts = new int[3];
        var pieces = new[] { new WheelPiece { Chance = 100 }, new WheelPiece { Chance = 0 }, new WheelPiece { Chance = 100 } };
        double acc = 0;
        // The running totals become 100, 100 and 200. The middle piece adds no span of its own, so
        // no draw can belong to it alone.
        for (int i = 0; i < 3; i++) { acc += pieces[i].Chance; pieces[i]._weight = acc; }
        wheel.wheelPieces = pieces;
        wheel.accumulatedWeight = acc;
        // The pieces are replaced after the wheel was set up, so the total and the list of usable
        // indices must be set to match by hand.
        wheel.nonZeroChancesIndices = new List<int> { 0, 2 };
        wheel.rand = new Random(5);
        for (int i = 0; i < 4000; i++) counts[wheel.GetRandomPieceIndex()]++;
        Assert.Equal(0, counts[1]);
        // Two equal chances over 4000 draws give about 2000 each. The margin of 200 is over six
        // standard deviations, and the fixed seed makes the result repeatable.
        Assert.InRange(counts[0], 1800, 2200);
    }

    [Fact]
    public void Free_spin_returns_24_hours_after_a_spin_with_a_countdown_until_then()
    {
        using var rig = new MetaRig();
        var wheel = rig.Parts.Wheel;
        rig.Now = new DateTime(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc);
        rig.Run(0.1f);
        wheel.Spin();
        rig.Run(wheel.spinDuration + 3f);
        Assert.False(wheel.SpinReady);
        Assert.False(wheel.spinButton!.ActiveSelf);
        Assert.True(wheel.rv_spinButton!.ActiveSelf);

        // Thirty seconds short of a full day after the spin, which the label must show as 30s.
        rig.Now = new DateTime(2026, 3, 11, 9, 59, 30, DateTimeKind.Utc);
        rig.Run(0.1f);
        Assert.True(wheel.timerLabel!.SceneObject.ActiveSelf);
        Assert.EndsWith("\n00h:00m:30s", wheel.timerLabel.Text);
        Assert.False(wheel.checkIfSpinIsAvailable());

        // Exactly 24 hours after the spin is enough; the limit itself counts as available.
        rig.Now = new DateTime(2026, 3, 11, 10, 0, 0, DateTimeKind.Utc);
        rig.Run(0.1f);
        Assert.True(wheel.SpinReady);
        Assert.True(wheel.spinButton.ActiveSelf);
        Assert.True(wheel.alertIcon!.ActiveSelf);
    }

    [Fact]
    public void A_paid_video_gives_a_spin_at_once_and_a_legacy_stored_time_keeps_the_countdown()
    {
        using var rig = new MetaRig();
        var wheel = rig.Parts.Wheel;
        var prefs = GameServices.Preferences!;
        // The older form is the tick count saved as plain text. Two hours old, it still leaves 22
        // hours to wait.
        prefs.SetText(wheel.DAILY_SPIN_TIME_KEY, rig.Now.AddHours(-2).Ticks.ToString());
        Assert.False(wheel.checkIfSpinIsAvailable());
        // The availability check also converts the entry: the text is gone and the same moment can
        // be read back as a date.
        Assert.False(prefs.HasKey(wheel.DAILY_SPIN_TIME_KEY));
        Assert.Equal(rig.Now.AddHours(-2), SaveManager.LoadDate(wheel.DAILY_SPIN_TIME_KEY));

        wheel.giveFreeSpin();
        rig.Run(0.1f);
        Assert.True(wheel.SpinReady);
        Assert.True(wheel.spinButton!.ActiveSelf);
    }
}
