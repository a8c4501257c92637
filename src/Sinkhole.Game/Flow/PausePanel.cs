using Sinkhole.Engine;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Flow;

/// <summary>
/// The pause panel of play: opened with Escape, the pad's Start button or when the window loses focus, it
/// stops the game clock (time scale 0: the timer, physics, tweens and the fight stand still) and every
/// sound, and only its resume button (or Escape again) lets play go on. Restart reloads the level; quit
/// ends the run. Settings opens the settings panel in its place (play stays paused, the pause panel comes
/// back when it closes); controls opens the controls page over it.
/// </summary>
public sealed class PausePanel : Component, IComposed
{
    /// <summary>The session controller whose attempt is paused.</summary>
    public GameManager? gm;
    /// <summary>The panel's UI (dim, card, buttons), hidden while closed.</summary>
    public SceneObject? panel;
    /// <summary>The joystick, let go of when the panel opens.</summary>
    public Engine.UI.Joystick? joystick;
    /// <summary>The panel's buttons in focus order (resume first).</summary>
    public readonly List<Engine.UI.UiButton> buttons = new();
    /// <summary>The settings panel its settings button opens.</summary>
    public Services.SettingsPanel? settings;
    /// <summary>The controls page its controls button opens.</summary>
    public ControlsPage? controls;

    /// <inheritdoc />
    public void DeclareNeeds(Needs n) => n.Have(gm, "the session controller").Have(panel, "its panel").Have(joystick, "the joystick")
        .Have(settings, "the settings panel").Have(controls, "the controls page");

    bool _inSettings;

    /// <summary>Something opened from the panel covers it (the settings panel or the controls page): Enter does not resume.</summary>
    public bool IsCovered => IsOpen && (_inSettings || controls is { IsOpen: true });

    float _timeScale = 1f;

    /// <summary>Open now.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Play is on and nothing else holds the screen: the panel may open.</summary>
    public bool CanOpen => !IsOpen && gm is { started: true, isRoundDone: false, IsDestroyed: false }
                           && Runtime.Loop.Services.Find<SimulatedAds>() is not { IsAdOpen: true };

    /// <summary>Opens the panel and stops the clock and the sound; nothing when play is not on.</summary>
    public void Open()
    {
        if (!CanOpen) return;
        IsOpen = true;
        var clock = Runtime.Clock;
        _timeScale = clock.TimeScale;
        clock.TimeScale = 0f;
        Runtime.Audio.Mixer.Paused = true;
        joystick!.Release();
        panel!.SetActive(true);
        RunStats.CountFlow("pause");
    }

    /// <summary>Closes the panel; the clock and the sound go on where they stopped.</summary>
    public void Resume()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (_inSettings && settings!.IsPanelOpen) settings.ToggleSettingsPanel();
        _inSettings = false;
        controls!.Close();
        Runtime.Clock.TimeScale = _timeScale;
        Runtime.Audio.Mixer.Paused = false;
        panel!.SetActive(false);
    }

    /// <summary>The settings button: the settings panel slides in where the pause panel was; play stays paused.</summary>
    public void SettingsClicked()
    {
        if (!IsOpen || settings!.IsPanelOpen || !settings.CanInteract) return;
        _inSettings = true;
        panel!.SetActive(false);
        settings.ToggleSettingsPanel();
        RunStats.CountFlow("pause-settings");
    }

    /// <summary>The controls button: the controls page opens over the panel.</summary>
    public void ControlsClicked() => controls!.Open();

    // the settings panel closed (its gear, a tap beside it, Escape): the pause panel comes back if still paused
    void SettingsClosed()
    {
        if (!_inSettings) return;
        _inSettings = false;
        if (IsOpen) panel!.SetActive(true);
    }

    /// <inheritdoc />
    protected override void OnStarted()
    {
        settings!.PanelClosed += SettingsClosed;
        // after every set-up has added its skills: the bot's pause skill goes first
        PauseAutoplay.Install();
    }

    /// <inheritdoc />
    protected override void OnReleased()
    {
        if (settings != null) settings.PanelClosed -= SettingsClosed;
    }

    /// <summary>The restart button: the level starts again from its home screen.</summary>
    public void RestartClicked()
    {
        Resume();
        gm!.RestartGameClicked();
    }

    /// <summary>The quit button: the run ends (progress is saved as it is made).</summary>
    public void QuitClicked()
    {
        Resume();
        GameApp.RequestQuit(Runtime.Loop);
    }

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) Open();
    }

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Open();
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        // a reload while paused must not leave the next scene silent
        if (IsOpen) Runtime.Audio.Mixer.Paused = false;
    }
}
