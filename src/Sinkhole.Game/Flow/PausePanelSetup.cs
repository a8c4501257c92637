/*
 * Assembles the pause canvas of a game scene and wires it to the session. Build creates the hidden
 * panel, binds its five buttons to methods of one PausePanel component, then adds the controls
 * page, the desktop input and the focus ring, and publishes the results on the context.
 * PausePanel.settings is not set here and must be assigned before that component starts, because
 * its start subscribes to the settings panel.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Scenes;
using static Sinkhole.Game.Services.UiBuild;

namespace Sinkhole.Game.Flow;

/// <summary>Builds the pause panel on its own canvas over everything, and the desktop input that opens it.</summary>
public static class PausePanelSetup
{
    /// <summary>Sort order of the pause canvas: over the popups and the transition screen.</summary>
    public const int SortOrder = 40;

    /// <summary>
    /// Gm, Root and Joystick must already be on the context: they are read once here, so a joystick
    /// set later would not reach the panel.
    /// </summary>
    public static void Build(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        var canvas = Canvas(ctx.Root, "PauseCanvas", SortOrder);
        // Sits on the canvas, not on the panel it hides, so hiding the panel leaves this component
        // active to open it again.
        var pause = canvas.AddComponent<PausePanel>();
        var panel = Fill(canvas, "PausePanel");
        Dim(panel, "Dim", 0.7f);
        var card = Card(panel, "Card", Center, new Vector2(0, 40), new Vector2(760, 1180), CardColor);
        Localize(Label(card.SceneObject, "Title", "PAUSED", Top, new Vector2(0, -110), new Vector2(700, 120), 92f, TextDark), "Paused");
        var resume = LocButton(card.SceneObject, "ResumeButton", "Resume", Center, new Vector2(0, 260), new Vector2(560, 150), Green, pause.Resume, 64f);
        var settings = LocButton(card.SceneObject, "SettingsButton", "Settings", Center, new Vector2(0, 90), new Vector2(560, 120), Blue, pause.SettingsClicked, 52f);
        // From Settings down, the 120-high buttons sit 140 apart (90, -50, -190, -330), which
        // leaves gaps of 20.
        var controls = LocButton(card.SceneObject, "ControlsButton", "Controls", Center, new Vector2(0, -50), new Vector2(560, 120), Blue, pause.ControlsClicked, 52f);
        var restart = LocButton(card.SceneObject, "RestartButton", "Restart", Center, new Vector2(0, -190), new Vector2(560, 120), Orange, pause.RestartClicked, 52f);
        var quit = LocButton(card.SceneObject, "QuitButton", "Quit", Center, new Vector2(0, -330), new Vector2(560, 120), Grey, pause.QuitClicked, 52f);
        Localize(Label(card.SceneObject, "Hint", "Esc to resume", Bottom, new Vector2(0, 80), new Vector2(700, 60), 36f, TextDark, bold: false), "PauseHint");
        panel.SetActive(false);
        // The handlers bound above read these fields only when pressed, so filling them in
        // afterwards is enough.
        pause.gm = gm;
        pause.panel = panel;
        pause.joystick = ctx.Joystick;
        pause.buttons.AddRange(new[] { resume, settings, controls, restart, quit });
        pause.controls = ControlsPageSetup.Build(ctx);
        ctx.ControlsPage = pause.controls;

        var desktop = canvas.AddComponent<DesktopInput>();
        desktop.gm = gm;
        desktop.pause = pause;
        desktop.focus = BuildFocus(ctx);
        gm.desktopInput = desktop;
        ctx.DesktopInput = desktop;
        ctx.PausePanel = pause;
    }

    /// <summary>Sort order of the focus ring's canvas: over every panel (it takes no presses).</summary>
    public const int FocusSortOrder = 95;

    static PanelFocus BuildFocus(GameSceneContext ctx)
    {
        var canvas = Canvas(ctx.Root, "FocusCanvas", FocusSortOrder);
        var focus = canvas.AddComponent<PanelFocus>();
        var ring = Rect(canvas, "FocusRing", BottomLeft, Vector2.Zero, new Vector2(100));
        var edge = Fill(ring, "Edge").AddComponent<Engine.UI.UiFrame>();
        edge.Color = TextDark.WithAlpha(0.85f);
        edge.Thickness = 14f;
        // Added after the edge so it draws on top: inset 3 plus thickness 8 ends at 11 of the
        // edge's 14, leaving 3 dark units on either side.
        var band = Fill(ring, "Band", inset: 3f).AddComponent<Engine.UI.UiFrame>();
        band.Color = Gold;
        band.Thickness = 8f;
        ring.SetActive(false);
        focus.ring = ring.GetComponent<Engine.UI.UiRect>();
        focus.edge = edge;
        focus.band = band;
        return focus;
    }
}
