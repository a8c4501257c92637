using Sinkhole.Engine;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Scenes;

/// <summary>
/// What the set-ups of the game scene share while they build it: the (inactive) root, the session
/// controller and the common parents. The root is activated once every set-up has run, so every
/// component sees its references wired when it is created.
/// </summary>
public sealed class GameSceneContext
{
    public GameSceneContext(SceneObject root, GameManager gm, AttemptState attempt)
    {
        Root = root;
        Gm = gm;
        Attempt = attempt;
    }

    /// <summary>The facts of this attempt that the level and the hole write and the later phases read.</summary>
    public AttemptState Attempt { get; }

    /// <summary>Root of the game scene; inactive while the set-ups run.</summary>
    public SceneObject Root { get; }

    /// <summary>The session controller of this attempt.</summary>
    public GameManager Gm { get; }

    /// <summary>Parent of the 3D world (grounds, level, hole, arenas).</summary>
    public SceneObject World { get; set; } = null!;

    /// <summary>The camera rig the level camera hangs from.</summary>
    public SceneObject CameraRig { get; set; } = null!;

    /// <summary>The level camera object.</summary>
    public SceneObject CameraObject { get; set; } = null!;

    /// <summary>UI canvases by role (sort order rising: HUD, panels, popups).</summary>
    public SceneObject? HudCanvas { get; set; }
    public SceneObject? PanelCanvas { get; set; }
    public SceneObject? PopupCanvas { get; set; }

    /// <summary>HUD pieces other set-ups wire into their components.</summary>
    public Engine.UI.Joystick? Joystick { get; set; }
    /// <summary>Keyboard and gamepad steering, Escape and the weapon keys (the hole, runner and fight read it).</summary>
    public DesktopInput? DesktopInput { get; set; }
    /// <summary>The pause panel of play.</summary>
    public PausePanel? PausePanel { get; set; }
    /// <summary>The controls page (the settings and pause panels open it).</summary>
    public ControlsPage? ControlsPage { get; set; }
    public Engine.UI.UiLabel? LevelLabel { get; set; }
    public Engine.UI.UiLabel? AttemptLabel { get; set; }
    public Engine.UI.UiLabel? AttackPowerValue { get; set; }
    public Engine.UI.UiLabel? BestAttackPowerValue { get; set; }
    public Engine.UI.UiButton? ZoomButton { get; set; }
    /// <summary>The tutorial level's guide (the onboarding set-up hands it the level and the hole).</summary>
    public TutorialGuide? TutorialGuide { get; set; }
    public Engine.UI.UiButton? SettingsButton { get; set; }
}
