using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Boss;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Flow;

/// <summary>
/// What a desktop player reaches for besides the mouse: arrows/WASD or the pad's left stick steer (the hole
/// and the runner read <see cref="Steering"/>), Escape or the pad's B closes the top-most panel the way its
/// close or no-thanks button would (never a paid choice) and otherwise pauses play, Start pauses, and the
/// number keys 1–9, 0 and the pad's shoulder buttons and triggers hold the fight's weapon buttons.
/// Tab and the d-pad move a focus over the top-most panel's buttons (<see cref="PanelFocus"/>); Space, Enter
/// and the pad's A press the focused button, else start a level from the home screen (<see cref="StartPressed"/>).
/// </summary>
public sealed class DesktopInput : Component, IComposed
{
    /// <summary>Stick travel ignored around the centre (worn sticks rest a little off it).</summary>
    public const float DeadZone = 0.2f;

    /// <summary>The session controller.</summary>
    public GameManager? gm;
    /// <summary>The pause panel Escape and Start open.</summary>
    public PausePanel? pause;
    /// <summary>The fight's weapon buttons.</summary>
    public BossWeaponButtons? bossWeapons;
    /// <summary>The focus over the top-most panel's buttons.</summary>
    public PanelFocus? focus;
    /// <summary>The settings panel (Escape closes it, over the pause panel too).</summary>
    public Services.SettingsPanel? settings;

    /// <inheritdoc />
    public void DeclareNeeds(Needs n) => n.Have(gm, "the session controller").Have(pause, "the pause panel").Have(bossWeapons, "the boss weapon buttons")
        .Have(focus, "the panel focus").Have(settings, "the settings panel");

    static readonly Key[] WeaponKeys = { Key.Num1, Key.Num2, Key.Num3, Key.Num4, Key.Num5, Key.Num6, Key.Num7, Key.Num8, Key.Num9, Key.Num0 };
    static readonly PadButton[] WeaponPadButtons = { PadButton.RightShoulder, PadButton.LeftShoulder, PadButton.RightTrigger, PadButton.LeftTrigger };

    // buttons this component holds down, so a mouse hold on another is never let go by it
    readonly HashSet<UiButton> _held = new();
    readonly List<UiButton> _visible = new();

    /// <summary>
    /// The steering of the keyboard or, when no steering key is down, the pad's left stick (or its d-pad):
    /// −1..1 per axis, +Y away from the camera, length at most 1. A diagonal of two keys has length 1, the
    /// same as a full push of the on-screen joystick. Zero while paused.
    /// </summary>
    public Vector2 Steering
    {
        get
        {
            if (pause is { IsOpen: true }) return Vector2.Zero;
            var input = Runtime.Input;
            var keys = new Vector2(Axis(input.KeyHeld(Key.Right) || input.KeyHeld(Key.D), input.KeyHeld(Key.Left) || input.KeyHeld(Key.A)),
                                   Axis(input.KeyHeld(Key.Up) || input.KeyHeld(Key.W), input.KeyHeld(Key.Down) || input.KeyHeld(Key.S)));
            if (keys != Vector2.Zero) return Vector2.Normalize(keys);
            var pad = input.Pad;
            if (!pad.Connected) return Vector2.Zero;
            var dpad = new Vector2(Axis(pad.Held(PadButton.DpadRight), pad.Held(PadButton.DpadLeft)), Axis(pad.Held(PadButton.DpadUp), pad.Held(PadButton.DpadDown)));
            if (dpad != Vector2.Zero) return Vector2.Normalize(dpad);
            return ApplyDeadZone(pad.LeftStick);
        }
    }

    static float Axis(bool plus, bool minus) => (plus ? 1f : 0f) - (minus ? 1f : 0f);

    /// <summary>Stick axes with the dead zone cut out and the rest stretched back to 0..1 (radial, so diagonals keep their angle).</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick)
    {
        float len = stick.Length();
        if (!(len > DeadZone)) return Vector2.Zero;
        float scaled = (Math.Min(len, 1f) - DeadZone) / (1f - DeadZone);
        return stick / len * scaled;
    }

    /// <summary>Space, Enter or the pad's A went down this frame with nothing open over the home screen.</summary>
    public bool StartPressed()
    {
        var input = Runtime.Input;
        bool pressed = input.KeyPressed(Key.Space) || input.KeyPressed(Key.Enter) || input.Pad.Pressed(PadButton.A);
        // the press that just chose a focused button (a popup's close) does not start the level under it
        return pressed && !pause!.IsOpen && focus!.Focused == null && !focus.PressedThisFrame && ScreenIsFree();
    }

    // no panel or popup covers the middle of the screen and none offers a way out
    bool ScreenIsFree()
    {
        var ui = UiSystem.Current;
        if (ui == null) return false;
        if (TopmostDecline() != null) return false;
        var hit = ui.RaycastTopmost(ui.ReferenceResolution * 0.5f);
        return hit == null || hit.Value.Canvas.SortOrder <= HudSetup.HudSortOrder;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        var pad = input.Pad;
        focus!.HandleKeys(input);
        if (input.KeyPressed(Key.Escape) || pad.Pressed(PadButton.B)) Back();
        else if (pad.Pressed(PadButton.Start)) { if (pause!.IsOpen) pause.Resume(); else pause.Open(); }
        else if (pause!.IsOpen && !focus.PressedThisFrame && !pause.IsCovered && (input.KeyPressed(Key.Enter) || pad.Pressed(PadButton.A))) pause.Resume();
        HoldWeapons(input);
    }

    /// <summary>
    /// What Escape does: close a page over the pause panel, else close the settings panel, else resume a
    /// pause, else close the top-most panel by its way out, else pause play.
    /// </summary>
    public void Back()
    {
        // the simulated ad has its own close button and its own rules about when it shows
        if (Runtime.Loop.Services.Find<SimulatedAds>() is { IsAdOpen: true }) return;
        var decline = TopmostDecline();
        if (decline != null && decline.SceneObject.GetComponentInParent<Canvas>() is { SortOrder: > PausePanelSetup.SortOrder }) { Decline(decline); return; }
        if (settings!.IsPanelOpen) { settings.ToggleSettingsPanel(); return; }
        if (pause!.IsOpen) { pause.Resume(); return; }
        if (decline != null) { Decline(decline); return; }
        pause.Open();
    }

    static void Decline(UiButton decline)
    {
        RunStats.CountFlow("escape-closed:" + decline.SceneObject.Name);
        decline.Click();
    }

    /// <summary>
    /// The way out of the top-most panel: a visible, interactable button its set-up declared
    /// <see cref="ButtonRole.Cancel"/> (close, no thanks) that nothing covers (the ray cast at its centre lands
    /// on it), on the highest canvas. Null when there is none (a no-thanks button still waiting for its delay
    /// does not count). Names play no part: a renamed paid button can never become the way out.
    /// </summary>
    public static UiButton? TopmostDecline()
    {
        var ui = UiSystem.Current;
        if (ui == null) return null;
        var canvases = ui.Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            foreach (var b in canvas.SceneObject.GetComponentsInChildren<UiButton>())
            {
                if (!b.IsActiveAndEnabled || !b.IsInteractable || b.Role != ButtonRole.Cancel) continue;
                var rect = b.SceneObject.GetComponent<UiRect>();
                if (rect == null || AutoplayBot.ScreenCenter(rect) is not { } at) continue;
                if (ui.RaycastScreen(at) is { } hit && hit.SceneObject.GetComponentInParent<UiButton>() == b) return b;
            }
        }
        return null;
    }

    Predicate<UiButton>? _gone;

    void HoldWeapons(Input input)
    {
        _visible.Clear();
        foreach (var b in bossWeapons!.buttons)
            if (b.IsActiveAndEnabled) _visible.Add(b);
        bool paused = pause!.IsOpen;
        for (int i = 0; i < _visible.Count; i++)
        {
            var b = _visible[i];
            bool want = !paused && (i < WeaponKeys.Length && input.KeyHeld(WeaponKeys[i])
                        || i < WeaponPadButtons.Length && input.Pad.Held(WeaponPadButtons[i]));
            if (want && !b.IsHeld && b.IsInteractable) { b.BeginHold(); _held.Add(b); }
            else if (!want && _held.Remove(b)) b.EndHold();
        }
        // a held button that went away (spent, hidden) is let go as well
        if (_held.Count > 0) _held.RemoveWhere(_gone ??= b => !_visible.Contains(b) || !b.IsHeld); // one predicate, not one a frame
    }
}
