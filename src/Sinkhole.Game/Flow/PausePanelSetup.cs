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

    public static void Build(GameSceneContext ctx)
    {
        var gm = ctx.Gm;
        var canvas = Canvas(ctx.Root, "PauseCanvas", SortOrder);
        var pause = canvas.AddComponent<PausePanel>();
        var panel = Fill(canvas, "PausePanel");
        Dim(panel, "Dim", 0.7f);
        var card = Card(panel, "Card", Center, new Vector2(0, 40), new Vector2(760, 900), CardColor);
        Localize(Label(card.SceneObject, "Title", "PAUSED", Top, new Vector2(0, -110), new Vector2(700, 120), 92f, TextDark), "Paused");
        var resume = Button(card.SceneObject, "ResumeButton", "RESUME", Center, new Vector2(0, 120), new Vector2(560, 150), Green, pause.Resume, 64f);
        var restart = Button(card.SceneObject, "RestartButton", "RESTART", Center, new Vector2(0, -60), new Vector2(560, 130), Orange, pause.RestartClicked, 56f);
        var quit = Button(card.SceneObject, "QuitButton", "QUIT", Center, new Vector2(0, -220), new Vector2(560, 130), Grey, pause.QuitClicked, 56f);
        Localize(resume.SceneObject.GetComponentInChildren<Engine.UI.UiLabel>(true)!, "Resume");
        Localize(restart.SceneObject.GetComponentInChildren<Engine.UI.UiLabel>(true)!, "Restart");
        Localize(quit.SceneObject.GetComponentInChildren<Engine.UI.UiLabel>(true)!, "Quit");
        Localize(Label(card.SceneObject, "Hint", "Esc to resume", Bottom, new Vector2(0, 80), new Vector2(700, 60), 36f, TextDark, bold: false), "PauseHint");
        panel.SetActive(false);
        pause.gm = gm;
        pause.panel = panel;
        pause.joystick = ctx.Joystick;
        pause.buttons.AddRange(new[] { resume, restart, quit });

        var desktop = canvas.AddComponent<DesktopInput>();
        desktop.gm = gm;
        desktop.pause = pause;
        gm.desktopInput = desktop;
        ctx.DesktopInput = desktop;
        ctx.PausePanel = pause;
        PauseAutoplay.Install();
    }
}
