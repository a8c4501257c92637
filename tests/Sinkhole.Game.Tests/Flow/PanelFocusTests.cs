/*
 * Drives the real game scene with scripted keys, pad buttons and taps, and checks which panel or
 * button answers them. The pause tests begin in PausedInPlay, which starts a level and pauses it;
 * the others work from the home screen, with the boss offer kept open where Escape has to decline
 * it. Each test then goes through open and close steps in order, since every press acts on the
 * layer left on top by the one before. Frames are run after many presses so that panels settle
 * before they are checked.
 */
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Services;
using Xunit;

namespace Sinkhole.Game.Tests.Flow;

/// <summary>Focus, the declared way out and the controls page through the real game scene, keys and pad scripted.</summary>
public sealed class PanelFocusTests
{
    /// <summary>
    /// Taps the centre of the button's rectangle as a player would, so whatever lies over the
    /// button gets the tap instead. The button needs a UiRect with a screen position, or reading
    /// the value throws. The settle frames give a panel time to open or close before the caller
    /// checks it.
    /// </summary>
    static void TapUi(GameTestHost t, UiButton b, int settle = 30)
    {
        var p = AutoplayBot.ScreenCenter(b.SceneObject.GetComponent<UiRect>()!)!.Value;
        t.Tap(p.X, p.Y);
        t.Host.RunFrames(settle);
    }

    /// <summary>
    /// Goes through the keys and not through the manager: Enter starts the level, one second of
    /// play passes, Escape pauses. Callers get a started level with the pause panel open and
    /// nothing pressed on it yet.
    /// </summary>
    static GameManager PausedInPlay(GameTestHost t)
    {
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        t.Host.PressKey(Key.Enter);
        Assert.True(gm.started);
        t.Host.RunSeconds(1f);
        t.Host.PressKey(Key.Escape);
        Assert.True(gm.desktopInput!.pause!.IsOpen);
        return gm;
    }

    /// <summary>
    /// Shift has to be down before Tab and up again afterwards, or every later Tab in the test
    /// would walk backwards.
    /// </summary>
    static void ShiftTab(HeadlessHost h)
    {
        h.KeyDown(Key.Shift);
        h.PressKey(Key.Tab);
        h.KeyUp(Key.Shift);
    }

    [Fact]
    public void Tab_and_the_dpad_move_the_focus_with_its_ring_and_Enter_or_A_press_the_focused_button()
    {
        using var t = new GameTestHost();
        var gm = PausedInPlay(t);
        var h = t.Host;
        var pause = gm.desktopInput!.pause!;
        var focus = gm.desktopInput.focus!;
        var b = pause.buttons; // resume, settings, controls, restart, quit
        Assert.Null(focus.Focused);
        Assert.False(focus.ring!.SceneObject.ActiveInHierarchy);

        // Tab walks the panel's buttons in reading order and wraps; Shift+Tab goes back
        var seen = new List<UiButton?>();
        // Six presses for five buttons: the first lands on b[0] because nothing had the focus, the
        // fifth on b[4], and the sixth shows the wrap to b[0].
        for (int i = 0; i < 6; i++) { h.PressKey(Key.Tab); seen.Add(focus.Focused); }
        Assert.Equal(new UiButton?[] { b[0], b[1], b[2], b[3], b[4], b[0] }, seen);
        // From b[0] one step back wraps the other way, to b[4].
        ShiftTab(h);
        Assert.Same(b[4], focus.Focused);

        // the ring sits around the focused button
        h.Step();
        Assert.True(focus.ring.SceneObject.ActiveInHierarchy);
        var ring = focus.ring.CanvasBounds; var quit = b[4].SceneObject.GetComponent<UiRect>()!.CanvasBounds;
        // All four comparisons are strict, so a ring exactly as large as the button, or shifted
        // off one side, fails.
        Assert.True(ring.X < quit.X && ring.Y < quit.Y && ring.X + ring.Width > quit.X + quit.Width && ring.Y + ring.Height > quit.Y + quit.Height, $"ring {ring} around {quit}");

        // the pad's d-pad moves it too, and A presses the focused button: the controls page opens over the pause
        h.PadConnect();
        // The focus is still on b[4], so Down wraps to b[0]. Down and then Right each count as one
        // step forward, which gives b[2], the controls button.
        h.PressPadButton(PadButton.DpadDown);
        Assert.Same(b[0], focus.Focused);
        h.PressPadButton(PadButton.DpadDown);
        h.PressPadButton(PadButton.DpadRight);
        Assert.Same(b[2], focus.Focused);
        h.PressPadButton(PadButton.A);
        Assert.True(pause.controls!.IsOpen);
        Assert.True(pause.IsOpen);
        // The opening is also counted in the run's statistics, exactly once.
        Assert.Equal(1, RunStats.Of(h.Loop).Flows["controls"]);

        // the focus now belongs to the page on top; its OK is its only button, Enter presses it
        h.RunFrames(20);
        Assert.Null(focus.Focused);
        h.PressKey(Key.Tab);
        Assert.Same(pause.controls.closeButton, focus.Focused);
        h.PressKey(Key.Enter);
        Assert.False(pause.controls.IsOpen);
        Assert.True(pause.IsOpen);

        // a click drops the focus; with nothing focused Enter resumes as before
        h.PressKey(Key.Tab);
        Assert.NotNull(focus.Focused);
        // A tap near the corner of the screen, so that it is the click itself, and not a pressed
        // button, that clears the focus.
        t.Tap(5, 5);
        h.Step();
        Assert.Null(focus.Focused);
        h.PressKey(Key.Enter);
        Assert.False(pause.IsOpen);
    }

    /// <summary>
    /// The first text is compared literally in the test below; any other text takes the branch that
    /// renames the decline button. A new case therefore needs its own branch there.
    /// </summary>
    public static TheoryData<string> Renames => new() { "paid button named CloseButton", "way out renamed" };

    [Theory]
    [MemberData(nameof(Renames))]
    public void Escape_presses_only_the_button_declared_the_way_out_whatever_the_names(string rename)
    {
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen(keepOffers: true));
        var gm = t.Gm!;
        var ads = t.Host.Loop.Services.Get<SimulatedAds>();
        // Read before Escape, so that a claim pressed by mistake shows up as a changed balance.
        long coins = gm.coinManager!.GetTotalCurrencyOwned(), gems = gm.diamondManager!.GetTotalCurrencyOwned();
        var offer = gm.bossLevelClaimPanel!;
        var claim = offer.Transform.FindDeep("ClaimButton")!.SceneObject;
        var no = gm.bossLevelnoThanksButton!;
        if (rename == "paid button named CloseButton") claim.Name = "CloseButton";
        else no.Name = "Later";
        // The decline button has to be active before Escape can press it; the check after the wait
        // makes sure of that.
        t.Host.RunSeconds(2.1f);
        Assert.True(no.ActiveInHierarchy);

        t.Host.PressKey(Key.Escape);
        Assert.False(offer.ActiveInHierarchy);
        Assert.False(gm.isBossLevel);
        // No ad may have opened either: together with the unchanged balances this shows that
        // Escape declined the offer and did not claim it.
        Assert.Null(ads.OpenKind);
        Assert.Equal(coins, gm.coinManager.GetTotalCurrencyOwned());
        Assert.Equal(gems, gm.diamondManager.GetTotalCurrencyOwned());
    }

    [Fact]
    public void A_button_without_the_declared_role_is_never_Escapes_way_out()
    {
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen(keepOffers: true));
        var gm = t.Gm!;
        var no = gm.bossLevelnoThanksButton!;
        t.Host.RunSeconds(2.1f);
        // The button stays visible and keeps its name; only its role changes. With no declared way
        // out TopmostDecline returns null, and Escape must then leave the offer open.
        no.GetComponent<UiButton>()!.Role = ButtonRole.Action;
        Assert.Null(DesktopInput.TopmostDecline());
        t.Host.PressKey(Key.Escape);
        Assert.True(gm.bossLevelClaimPanel!.ActiveInHierarchy);
        Assert.Null(t.Host.Loop.Services.Get<SimulatedAds>().OpenKind);
    }

    [Fact]
    public void The_controls_page_opens_from_the_settings_panel_and_Escape_closes_one_layer_at_a_time()
    {
        using var t = new GameTestHost();
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        var settings = SettingsPanel.Current!;
        var view = settings.View!;
        var controls = gm.desktopInput!.pause!.controls!;
        TapUi(t, view.settingsButton!.SceneObject.GetComponent<UiButton>()!);
        Assert.True(settings.IsPanelOpen);
        TapUi(t, view.controlsButton!.GetComponent<UiButton>()!);
        Assert.True(controls.IsOpen);
        // The same counter as for opening from the pause panel, so the way in makes no difference
        // to the count.
        Assert.Equal(1, RunStats.Of(t.Host.Loop).Flows["controls"]);
        // the page lists the three kinds of input in the player's language
        var labels = controls.page!.GetComponentsInChildren<UiLabel>().Select(l => l.Text).ToList();
        foreach (var key in new[] { "CtlMouse", "CtlKeyboard", "CtlGamepad", "CtlArrows", "CtlStick" })
            Assert.Contains(LocalizationManager.Instance!.GetTextInCurrentLanguage(key), labels);

        t.Host.PressKey(Key.Escape);
        t.Host.RunFrames(30);
        Assert.False(controls.IsOpen);
        Assert.True(settings.IsPanelOpen);
        // Space on the settings panel (nothing focused) does not start the level under it
        t.Host.PressKey(Key.Space);
        Assert.False(gm.started);
        t.Host.PressKey(Key.Escape);
        t.Host.RunFrames(30);
        Assert.False(settings.IsPanelOpen);
        Assert.False(gm.started);
    }

    [Fact]
    public void The_pause_panel_opens_the_settings_and_the_controls_and_play_stays_paused_until_resume()
    {
        using var t = new GameTestHost();
        var gm = PausedInPlay(t);
        var h = t.Host;
        var pause = gm.desktopInput!.pause!;
        var settings = SettingsPanel.Current!;
        // Taken while paused and compared for exact equality further down: not one tick may pass
        // while the panels open and close.
        float timer = gm.time;

        TapUi(t, pause.buttons[1]);
        Assert.True(settings.IsPanelOpen);
        // The pause panel hides behind the settings while the pause itself stays open, so IsOpen
        // tells about the paused state and not about what is visible.
        Assert.False(pause.panel!.ActiveSelf);
        Assert.True(pause.IsOpen);
        Assert.Equal(1, RunStats.Of(h.Loop).Flows["pause-settings"]);
        // Enter with the settings open neither resumes nor starts anything
        h.PressKey(Key.Enter);
        Assert.True(pause.IsOpen);

        // its switches work from here; Escape closes it and the pause panel comes back, still paused
        bool sound = settings.IsSoundActive;
        // The tap goes to the switch's background, which carries the button.
        TapUi(t, settings.View!.sound!.Background.Rect.SceneObject.GetComponent<UiButton>()!);
        Assert.NotEqual(sound, settings.IsSoundActive);
        h.PressKey(Key.Escape);
        h.RunFrames(30);
        Assert.False(settings.IsPanelOpen);
        Assert.True(pause.panel.ActiveSelf);
        Assert.True(pause.IsOpen);

        TapUi(t, pause.buttons[2]);
        Assert.True(pause.controls!.IsOpen);
        // Enter with nothing focused must not close the controls page. If it did, the Escape below
        // would close the pause instead, and the check that it is still open would fail.
        h.PressKey(Key.Enter);
        Assert.True(pause.IsOpen);
        h.PressKey(Key.Escape);
        Assert.False(pause.controls.IsOpen);
        Assert.True(pause.IsOpen);
        Assert.Equal(timer, gm.time);

        h.PressKey(Key.Escape);
        Assert.False(pause.IsOpen);
        // Two seconds of timer must be gone after 2.2 s of play; the extra 0.2 s is slack for when
        // the next tick falls. A timer of 58 has to read 56 or less.
        h.RunSeconds(2.2f);
        Assert.True(gm.time <= timer - 2f, $"timer {gm.time} from {timer}, scale {h.Loop.Clock.TimeScale}, open {pause.IsOpen}");
    }
}
