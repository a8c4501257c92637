/*
 * Checks that touches during play reach the right receiver: the joystick when they begin on the
 * field or on a tutorial card, the button when they begin on a docked powerup. The drags press,
 * step a frame, move in small steps and release, then compare the hole's targetPos with its value
 * before the press. The layout tests compare UI boxes, which are in canvas units, and convert them
 * through the UI mapping where screen pixels are needed.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Economy;
using Sinkhole.Game.Services;

namespace Sinkhole.Game.Tests.Powerups;

public class PlayFieldSteeringTests
{
    /// <summary>
    /// Starts level 2 with one magnet in stock, so that tapping its button needs no video. The wait
    /// is slightly longer than the dock's move, because positions read earlier would be those of
    /// buttons still on their way.
    /// </summary>
    static PowerupRig InPlay()
    {
        var rig = new PowerupRig(2, () => SaveManager.SaveInt(Powerup.KeyPrefix + PowerupSetup.MagnetId, 1));
        rig.StartPlay();
        rig.T.Host.RunSeconds(PowerupDock.MoveSeconds + 0.1f);
        return rig;
    }

    /// <summary>
    /// Pointer input is given in screen pixels while CanvasBounds is in canvas units, so the centre
    /// has to pass through the loop's mapping.
    /// </summary>
    static Vector2 ScreenCentre(GameLoop loop, SceneObject o)
        => UiSystem.Of(loop)!.Mapping.CanvasToScreen(o.GetComponent<UiRect>()!.CanvasBounds.Center);

    [Theory]
    [InlineData(100, 615)] // where the three powerup buttons stood during play
    [InlineData(270, 615)]
    [InlineData(450, 640)]
    [InlineData(270, 330)]
    [InlineData(60, 450)]
    [InlineData(480, 820)]
    [InlineData(270, 870)]
    public void A_drag_that_starts_on_the_field_moves_the_hole(int x, int y)
    {
        using var rig = InPlay();
        var host = rig.T.Host;
        var joystick = rig.Gm.pc!.floatingJoystick!;
        var start = rig.Gm.pc.targetPos;

        // The press gets a frame of its own, so that the receiver is settled before the pointer
        // begins to move.
        host.PointerDown(x, y);
        host.Step();
        // The pointer goes right by 6 pixels a step, reaches the cap of 90 at step 15 and is held
        // there for the other 25 steps, giving the hole time to follow.
        for (int i = 1; i <= 40; i++) { host.PointerMove(new Vector2(x + Math.Min(i * 6, 90), y)); host.Step(); }
        // Has to be asked before the release, which ends the hold. It also separates a press that
        // was intercepted from a hole that did not respond.
        Assert.True(joystick.IsHeld, $"the press at {x},{y} did not reach the joystick");
        host.PointerUp();
        host.Step();

        Assert.True(rig.Gm.pc.targetPos.X - start.X > 0.1f, $"the hole did not move right from a drag at {x},{y}");
    }

    [Fact]
    public void In_the_tutorial_a_drag_that_starts_on_the_hint_or_the_weapons_left_card_moves_the_hole()
    {
        using var t = new Flow.GameTestHost("--tutorial");
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        gm.FirstTutorialOkayClicked();
        t.Host.RunFrames(20);
        t.Tap(270, 420);
        t.Host.RunFrames(20);
        foreach (var name in new[] { "TutorialHint", "WeaponsLeft" })
        {
            var at = ScreenCentre(t.Host.Loop, SceneObject.Find(name)!);
            // Read anew for each card, because the drag from the first one has already moved the
            // target.
            var start = gm.pc!.targetPos;
            t.Host.PointerDown(at);
            t.Host.Step();
            for (int i = 1; i <= 30; i++) { t.Host.PointerMove(at + new Vector2(Math.Min(i * 6, 90), 0)); t.Host.Step(); }
            Assert.True(gm.pc.floatingJoystick!.IsHeld, $"a press on {name} did not reach the joystick");
            t.Host.PointerUp();
            t.Host.Step();
            Assert.True(gm.pc.targetPos.X - start.X > 0.1f, $"a drag from {name} did not move the hole");
        }
    }

    [Fact]
    public void Play_started_by_key_while_the_free_magnet_is_offered_can_still_be_steered_and_offers_it_again_next_time()
    {
        // A stored 0 keeps the free magnet due, so its overlay is up when play begins.
        using var rig = new PowerupRig(2, () => SaveManager.SaveInt(OnboardingManager.KEY_POWERUP_ONBOARDING, 0));
        var host = rig.T.Host;
        Assert.True(rig.Gm.onboardingManager!.IsPowerupOnboardingShown);
        // The key starts play without touching the offer, so the overlay has to go away by itself
        // for the drag below to get through.
        host.PressKey(Key.Space);
        Assert.True(rig.Gm.started);
        host.RunFrames(30);

        var start = rig.Gm.pc!.targetPos;
        host.PointerDown(270, 400);
        host.Step();
        for (int i = 1; i <= 30; i++) { host.PointerMove(new Vector2(270 + Math.Min(i * 6, 90), 400)); host.Step(); }
        host.PointerUp();
        host.Step();
        Assert.True(rig.Gm.pc.targetPos.X - start.X > 0.1f, "the onboarding's overlay took the press");
        // The offer was passed over and not used, so the key stays 0 and the introduction is due
        // again.
        Assert.Equal(0, SaveManager.LoadInt(OnboardingManager.KEY_POWERUP_ONBOARDING, 0));
    }

    [Fact]
    public void A_tap_on_a_docked_powerup_button_uses_it_and_does_not_steer()
    {
        using var rig = InPlay();
        var host = rig.T.Host;
        var magnet = rig.Gm.magnetPowerup!;
        var at = ScreenCentre(host.Loop, magnet.SceneObject);
        var start = rig.Gm.pc!.targetPos;

        host.PointerDown(at);
        host.Step();
        // The button takes the press, so the joystick must not be holding it even before the
        // release.
        Assert.False(rig.Gm.pc.floatingJoystick!.IsHeld);
        host.PointerUp();
        host.RunSeconds(0.3f); // after the press feedback

        Assert.True(rig.MagnetOn);
        Assert.True(magnet.isUpgradeUsed);
        // Exact equality is intended: the slightest steering from the tap would change the target.
        Assert.Equal(start, rig.Gm.pc.targetPos);
        // "Active" sits in the badge's place: the title stays uncovered
        var title = magnet.Transform.Find("Title")!.SceneObject.GetComponent<UiRect>()!.CanvasBounds;
        var active = magnet.buttonOverlay!.GetComponent<UiRect>()!.CanvasBounds;
        Assert.True(magnet.buttonOverlay.ActiveInHierarchy);
        Assert.False(Overlap(title, active), $"'Active' {active} covers the title {title}");
    }

    /// <summary>
    /// Two portrait sizes of the same 9:16 shape and one landscape size, where the canvas takes up
    /// a different part of the screen.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void In_play_the_powerup_column_keeps_clear_of_the_HUD_the_banner_and_the_middle_of_the_field(int width, int height)
    {
        using var rig = InPlay();
        var loop = rig.T.Host.Loop;
        loop.ScreenWidth = width; loop.ScreenHeight = height;
        // The layout follows the new size while frames run, so the mapping and the boxes are read
        // after this.
        rig.T.Host.RunFrames(2);
        var map = UiSystem.Of(loop)!.Mapping;
        var banner = OverlayLayout.Banner(width, height);
        var hud = new[] { "AttackPowerBar", "Timer", "RestartButton", "ZoomButton", "LevelLabel", "AttemptLabel" }
            .Select(n => (n, SceneObject.Find(n)!.GetComponent<UiRect>()!.CanvasBounds)).ToList();
        var (cx, cy, cw, ch) = map.ScreenArea;
        foreach (var p in new[] { rig.Gm.timerPowerup!, rig.Gm.magnetPowerup!, rig.Gm.speedPowerup! })
        {
            var b = p.SceneObject.GetComponent<UiRect>()!.CanvasBounds;
            // Canvas Y grows upwards and screen Y downwards, so the top left corner on screen
            // comes from the box's Y plus its height and the bottom right corner from its plain Y.
            var top = map.CanvasToScreen(new Vector2(b.X, b.Y + b.Height));
            var bottom = map.CanvasToScreen(new Vector2(b.X + b.Width, b.Y));
            Assert.True(top.X >= cx && bottom.X <= cx + cw && top.Y >= cy && bottom.Y <= cy + ch, $"{p.Name} leaves the canvas");
            Assert.True(bottom.Y <= banner.Y, $"{p.Name} reaches into the banner ({bottom.Y} > {banner.Y})");
            // Both boxes are in canvas units, so they are compared directly; the limit below is a
            // quarter of 1080, which is 270 units from the left.
            foreach (var (n, h) in hud) Assert.False(Overlap(b, h), $"{p.Name} overlaps {n}");
            // the middle of the field, where a thumb lands, holds no button
            Assert.True(b.X + b.Width < 1080 * 0.25f, $"{p.Name} reaches into the middle of the field ({b})");
        }
    }

    [Fact]
    public void On_the_home_screen_the_start_cue_hand_sits_on_no_powerup_button()
    {
        // The rig is left on the home screen, where the hand and the undocked powerup buttons are
        // visible together.
        using var rig = new PowerupRig();
        var hand = SceneObject.Find("Hand")!.GetComponent<UiRect>()!.CanvasBounds;
        foreach (var p in new[] { rig.Gm.timerPowerup!, rig.Gm.magnetPowerup!, rig.Gm.speedPowerup! })
        {
            Assert.True(p.SceneObject.ActiveInHierarchy);
            Assert.False(Overlap(hand, p.SceneObject.GetComponent<UiRect>()!.CanvasBounds), $"the hand covers {p.Name}");
        }
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely touch do not overlap: one from X 0 with
    /// width 100 and one starting at X 100 fail the test 100 &lt; 100.
    /// </summary>
    static bool Overlap(UiBox a, UiBox b)
        => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
