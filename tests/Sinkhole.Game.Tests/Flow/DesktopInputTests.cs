/*
 * Feeds keys, pad, pointer and focus changes into a headless game and checks the hole's movement,
 * the boss offer, the pause and the end of an attempt. A test owns one GameTestHost, brings it to
 * the home screen and takes the GameManager from there. Input acts when frames run, so a held key
 * or stick is followed by stepped frames before its effect is measured. Steering is judged by the
 * distance the hole's mover covers in a fixed number of frames, with a joystick push as the
 * yardstick.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Services;
using Xunit;

namespace Sinkhole.Game.Tests.Flow;

/// <summary>Keyboard and gamepad play through the real game scene: steering, Escape, the pause, a missing pad.</summary>
public sealed class DesktopInputTests
{
    const int Frames = 30;

    /// <summary>
    /// Value throws when no centre comes back, so a test stops here rather than tapping a wrong
    /// spot.
    /// </summary>
    static Vector2 ScreenOf(UiButton b) => AutoplayBot.ScreenCenter(b.SceneObject.GetComponent<UiRect>()!)!.Value;

    /// <summary>
    /// RunToHomeScreen declines an open boss offer, which would otherwise swallow the Enter.
    /// PressKey runs the frames it needs itself, so the start can be asserted right after it.
    /// </summary>
    static GameManager StartWithEnter(GameTestHost t)
    {
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        t.Host.PressKey(Key.Enter);
        Assert.True(gm.started);
        return gm;
    }

    // the hole's travel (ground plane: x right, y away) over a number of frames while something steers
    static Vector2 Travel(GameTestHost t, GameManager gm, int frames)
    {
        // The result is net displacement, not path length: a move there and back would read as
        // zero. Whatever steers must already be held when this is called.
        var from = gm.pc!._rbMover!.Position;
        t.Host.RunFrames(frames);
        var to = gm.pc._rbMover.Position;
        return new Vector2(to.X - from.X, to.Z - from.Z);
    }

    [Fact]
    public void Keys_and_the_pad_steer_the_hole_as_fast_as_a_full_joystick_push()
    {
        using var t = new GameTestHost();
        var gm = StartWithEnter(t);
        var h = t.Host;

        // the joystick pushed far past its radius to the right
        h.PointerDown(270, 700); h.Step();
        h.PointerMove(new Vector2(270 + 300, 700)); h.RunFrames(2);
        // The cases below must match this distance to within 1 percent.
        var joystick = Travel(t, gm, Frames);
        h.PointerUp(); h.RunFrames(2);
        Assert.True(joystick.X > 0.2f, $"joystick moved {joystick}");

        // The diagonals are normalized because two keys together may not be faster than one: an
        // unnormalized (1, 1) would travel about 1.41 times as far and fail the length check.
        var cases = new (string What, Action Hold, Action Let, Vector2 Dir)[]
        {
            ("left arrow", () => h.KeyDown(Key.Left), () => h.KeyUp(Key.Left), -Vector2.UnitX),
            ("W and D", () => { h.KeyDown(Key.W); h.KeyDown(Key.D); }, () => { h.KeyUp(Key.W); h.KeyUp(Key.D); }, Vector2.Normalize(new Vector2(1, 1))),
            ("down and left arrows", () => { h.KeyDown(Key.Down); h.KeyDown(Key.Left); }, () => { h.KeyUp(Key.Down); h.KeyUp(Key.Left); }, Vector2.Normalize(new Vector2(-1, -1))),
            ("pad stick full left", () => { h.PadConnect(); h.PadStick(-1, 0); }, () => h.PadStick(0, 0), -Vector2.UnitX),
        };
        // The pad case comes last and leaves the pad connected, which the dead zone check after
        // the loop relies on.
        foreach (var (what, hold, let, dir) in cases)
        {
            hold(); h.Step();
            var d = Travel(t, gm, Frames);
            // Two frames without input let the hole come to rest, so one case does not leak into
            // the next.
            let(); h.RunFrames(2);
            Assert.True(MathF.Abs(d.Length() - joystick.Length()) < joystick.Length() * 0.01f, $"{what}: {d.Length()} against the joystick's {joystick.Length()}");
            // A dot product above 0.999 allows a deviation of about 2.5 degrees.
            Assert.True(Vector2.Dot(Vector2.Normalize(d), dir) > 0.999f, $"{what}: went {d}");
        }

        // a stick resting inside the dead zone does not creep
        h.PadStick(0.12f, -0.1f); h.Step();
        Assert.Equal(Vector2.Zero, Travel(t, gm, Frames));
    }

    [Fact]
    public void Escape_declines_the_boss_offer_without_paying_once_its_no_thanks_shows()
    {
        using var t = new GameTestHost();
        // Without keepOffers the host would decline the offer itself and leave nothing to test.
        Assert.True(t.RunToHomeScreen(keepOffers: true));
        var gm = t.Gm!;
        var ads = t.Host.Loop.Services.Get<SimulatedAds>();
        long coins = gm.coinManager!.GetTotalCurrencyOwned(), gems = gm.diamondManager!.GetTotalCurrencyOwned();
        Assert.True(gm.bossLevelClaimPanel!.ActiveInHierarchy);

        // before the no-thanks button shows, Escape and Enter do nothing: no decline, no start, no pause
        t.Host.PressKey(Key.Escape);
        t.Host.PressKey(Key.Enter);
        Assert.True(gm.bossLevelClaimPanel.ActiveInHierarchy);
        Assert.False(gm.started);
        Assert.False(gm.desktopInput!.pause!.IsOpen);

        // The no-thanks button appears after a delay; 2.1 seconds is long enough for Escape to
        // count.
        t.Host.RunSeconds(2.1f);
        t.Host.PressKey(Key.Escape);
        Assert.False(gm.bossLevelClaimPanel.ActiveInHierarchy);
        Assert.False(gm.isBossLevel);
        // The default of -1 tells a written 0 from a key that was never saved.
        Assert.Equal(0, SaveManager.LoadInt(GameManager.KEY_BOSSLEVELACTIVE, -1));
        Assert.Null(ads.OpenKind);
        Assert.Equal(coins, gm.coinManager.GetTotalCurrencyOwned());
        Assert.Equal(gems, gm.diamondManager.GetTotalCurrencyOwned());
        Assert.False(gm.started);

        // with the screen clear, Enter starts the level
        t.Host.PressKey(Key.Enter);
        Assert.True(gm.started);
    }

    /// <summary>
    /// These names select the case in the test's switch; a name without a case would pause nothing
    /// and fail at the first IsOpen check.
    /// </summary>
    public static TheoryData<string> PauseWays => new() { "escape", "focus", "pad start" };

    [Theory]
    [MemberData(nameof(PauseWays))]
    public void The_pause_stops_the_timer_steering_and_sound_and_only_resume_goes_on(string way)
    {
        using var t = new GameTestHost();
        var gm = StartWithEnter(t);
        var h = t.Host;
        var pause = gm.desktopInput!.pause!;
        h.RunSeconds(2.5f);
        // Read before the pausing input and later compared exactly, so a tick while the pause
        // opens would fail the test as well.
        float before = gm.time;

        switch (way)
        {
            case "escape": h.PressKey(Key.Escape); break;
            case "focus": h.SetFocus(false); h.Step(); break;
            case "pad start": h.PadConnect(); h.PressPadButton(PadButton.Start); break;
        }
        Assert.True(pause.IsOpen);
        Assert.True(pause.panel!.ActiveInHierarchy);
        Assert.Equal(0f, h.Loop.Clock.TimeScale);
        Assert.True(h.Loop.Services.Get<AudioSystem>().Mixer.Paused);
        Assert.Equal(1, RunStats.Of(h.Loop).Flows["pause"]);

        // the clock stands still and steering keys do nothing; getting the focus back does not resume
        h.KeyDown(Key.Right);
        // The 300 frames are run with Right held down, so zero travel shows that steering is
        // blocked and not just idle.
        var still = Travel(t, gm, 5 * 60);
        h.KeyUp(Key.Right);
        h.SetFocus(true);
        h.RunFrames(30);
        Assert.Equal(before, gm.time);
        Assert.Equal(Vector2.Zero, still);
        Assert.True(pause.IsOpen);

        // the resume button lets play go on where it stopped
        var at = ScreenOf(pause.buttons[0]);
        // The tap has to land while the time scale is 0, so the pause buttons must not depend on
        // scaled time.
        t.Tap(at.X, at.Y);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, h.Loop.Clock.TimeScale);
        Assert.False(h.Loop.Services.Get<AudioSystem>().Mixer.Paused);
        h.RunSeconds(2.2f);
        // 2.2 seconds of play must take at least 2 off the timer, which leaves 0.2 of slack.
        Assert.True(gm.time <= before - 2f, $"timer {gm.time} after resuming from {before}");
    }

    [Fact]
    public void A_disconnected_pad_changes_nothing_and_one_plugged_in_mid_game_works()
    {
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        var h = t.Host;
        // a pad that is not connected: whatever its last readings, they are ignored
        h.PadConnect(false);
        h.PadStick(1, 1);
        h.PadButtonDown(PadButton.A); h.PadButtonDown(PadButton.Start); h.PadButtonDown(PadButton.B);
        h.RunFrames(10);
        Assert.False(gm.started);
        // A pointer tap starts the level here, since the pad's A was ignored.
        t.Tap(270, 400);
        Assert.True(gm.started);
        Assert.Equal(Vector2.Zero, Travel(t, gm, Frames));
        Assert.False(gm.desktopInput!.pause!.IsOpen);

        // plugged in mid-game it steers; pulled out with the stick pushed, the hole stops
        h.PadButtonUp(PadButton.A); h.PadButtonUp(PadButton.Start); h.PadButtonUp(PadButton.B);
        h.PadStick(0, 1);
        h.PadConnect(true); h.Step();
        Assert.True(Travel(t, gm, Frames).Y > 0.2f);
        // The stick stays at full push, so the stop has to come from the lost connection and not
        // from a zero reading.
        h.PadConnect(false); h.Step();
        Assert.Equal(Vector2.Zero, Travel(t, gm, Frames));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Space_ends_the_attempt_on_one_press_in_verbose_runs_only(bool verbose)
    {
        using var t = verbose ? new GameTestHost("--verbose") : new GameTestHost();
        var gm = StartWithEnter(t);
        t.Host.RunFrames(10);
        t.Host.PressKey(Key.Space);
        // One assertion serves both rows: without --verbose the same key press must leave the
        // attempt running.
        Assert.Equal(verbose, gm.gameOver);
    }
}
