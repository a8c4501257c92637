using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Flow;

/// <summary>The menu component the session controller knows as <c>ui</c>; registers itself when created.</summary>
public sealed class MenuManager : Component
{
    public SceneObject? mainMenu, gameplay, gameOver;
    public UiLabel? bestText, scoreText, timerText, finalScoreText, finalBestText;

    protected override void OnCreated()
    {
        if (GameManager.gm != null) GameManager.gm.ui = this;
    }

    /// <summary>Hides the main menu and starts play.</summary>
    public void StartGame()
    {
        mainMenu?.SetActive(false);
        GameManager.gm?.Play();
    }

    /// <summary>Clears the attempt's started and game-over flags and restarts.</summary>
    public void Continue()
    {
        var gm = GameManager.gm;
        if (gm == null) return;
        gm.started = false;
        gm.gameOver = false;
        gm.RestartGame();
    }
}
