using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Flow;
using Sinkhole.Game.RemoteAds;

namespace Sinkhole.Game.Autoplay;

/// <summary>
/// Plays like a person through scripted pointer input: watches or closes ads, dismisses the tutorial
/// panel, taps to start, then lets its brains (steering, firing, end screens) act. Lives across scenes.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>Skills the game's systems added to the current loop, asked in order each frame.</summary>
    public static List<IAutoplayBrain> Brains => Skills.Current.Brains;
    /// <summary>Skills asked before play starts (offers on the home screen), in order.</summary>
    public static List<IAutoplayBrain> HomeBrains => Skills.Current.HomeBrains;

    // per loop: a brain added by one loop's scene never plays in another's
    sealed class Skills
    {
        public readonly List<IAutoplayBrain> Brains = new();
        public readonly List<IAutoplayBrain> HomeBrains = new();
        public static Skills Current => (GameLoop.Current ?? throw new InvalidOperationException("No game loop is running")).Services.Ensure<Skills>();
    }

    public GameRandom Random { get; private set; } = new(7);
    AdBot? _ads;
    int _cooldown;
    bool _tapping;
    readonly FlowWatch _flows = new();
    readonly UnclaimedPanelRule _rule = new();
    readonly PromptsBrain _prompts = new();
    readonly PrivacyBrain _privacy = new();
    readonly FolderInUseBrain _folderInUse = new();
    readonly AttemptWatchdog _watchdog = new();
    readonly HomeScreenBrain _home = new();
    double _lastSkillTap;

    /// <summary>Window position of the bot's last tap (the watchdog names what lies under it).</summary>
    public Vector2? LastTap { get; private set; }

    public static void Install(GameLoop loop, LaunchOptions options)
    {
        // a new run starts with fresh skills: what a brain remembered of another run must not steer this one
        Brains.Clear();
        HomeBrains.Clear();
        var o = new SceneObject("AutoplayBot");
        o.KeepAcrossScenes();
        var bot = o.AddComponent<AutoplayBot>();
        bot.Random = new GameRandom(options.Seed == 0 ? 7 : options.Seed);
        var ads = loop.Services.Find<SimulatedAds>();
        if (ads != null) bot._ads = new AdBot(loop, ads, options.Seed == 0 ? 11 : options.Seed + 11);
    }

    protected override void OnUpdate()
    {
        var loop = Runtime.Loop;
        var gm = GameManager.gm;
        _flows.Observe(gm);
        if (_watchdog.Check(gm, loop, LastTap)) { ReleasePointer(); _tapping = false; return; }
        if (_tapping) { ReleasePointer(); _tapping = false; _cooldown = 10; return; }
        // an ad on screen is a screen being handled: the back-up rule waits for what comes after it
        if (_ads != null && _ads.Update()) { Claim(); return; }
        if (_cooldown > 0) { _cooldown--; return; }
        if (_privacy.Act(this, loop)) return;
        // the rating and no-internet popups cover every scene, the boot scene too
        if (_prompts.Act(this, loop)) return;
        if (_folderInUse.Act(this, loop)) return;
        if (_rule.Act(this, loop, _lastSkillTap)) return;

        if (gm == null || gm.IsDestroyed || !gm.canStartGameplay) return;

        if (!gm.started)
        {
            foreach (var brain in HomeBrains)
                if (brain.Act(this, loop)) return;
            if (_home.Act(this, loop)) return;
            if (gm._firstTutorialCanvas is { ActiveInHierarchy: true } panel)
            {
                var ok = panel.Transform.FindDeep("OkButton")?.SceneObject.GetComponent<UiRect>();
                if (ok != null && TapUi(ok)) return;
            }
            if (gm._firstTutorialCanvas is { ActiveInHierarchy: true }) return;
            // tap on the play field, clear of the HUD
            Tap(new Vector2(loop.ScreenWidth * 0.5f, loop.ScreenHeight * 0.42f));
            return;
        }
        foreach (var brain in Brains)
            if (brain.Act(this, loop)) return;
    }

    // ---- scripted pointer ----

    /// <summary>Presses at a window position now and releases on the next frame.</summary>
    public void Tap(Vector2 screen)
    {
        Runtime.Input.SetPointer(true, screen);
        _tapping = true;
        LastTap = screen;
        Runtime.Loop.Services.Find<ReplayRecorder>()?.Note(TapAct(screen));
    }

    /// <summary>The act a record stores for a bot tap (the watchdog of a replay names what lay under it).</summary>
    public static string TapAct(Vector2 p) => $"tap:{ReplayPlayer.Number(p.X)},{ReplayPlayer.Number(p.Y)}";

    /// <summary>Taps the centre of a UI element; false when it cannot be placed on the screen.</summary>
    public bool TapUi(UiRect rect)
    {
        var p = ScreenCenter(rect);
        if (p == null) return false;
        Tap(p.Value);
        // a tap that lands on some other panel handles nothing: the back-up rule keeps counting
        if (IsOnTop(rect.SceneObject)) _lastSkillTap = Runtime.Clock.UnscaledTime;
        return true;
    }

    /// <summary>A skill is busy with the screen on top (a spin, a delayed close button): the back-up rule waits.</summary>
    public void Claim() => _lastSkillTap = Runtime.Clock.UnscaledTime;

    /// <summary>True when a tap on the centre of <paramref name="o"/> would reach it (nothing drawn over it).</summary>
    public static bool IsOnTop(SceneObject o)
    {
        var ui = UiSystem.Current;
        if (ui == null || o.GetComponent<UiRect>() is not { } rect || ScreenCenter(rect) is not { } p) return false;
        if (ui.RaycastScreen(p) is not { } hit) return false;
        for (var t = hit.SceneObject.Transform; t != null; t = t.Parent)
            if (t.SceneObject == o) return true;
        return false;
    }

    /// <summary>"Canvas/Panel/Button": the object's path from its root, for log lines.</summary>
    public static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public void HoldPointer(Vector2 screen) => Runtime.Input.SetPointer(true, screen);
    public void ReleasePointer() => Runtime.Input.SetPointer(false, Runtime.Input.PointerPosition);

    /// <summary>Window position of the centre of a UI element.</summary>
    public static Vector2? ScreenCenter(UiRect rect)
    {
        var ui = UiSystem.Current;
        if (ui == null) return null;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetCanvasCorners(corners);
        var c = (corners[0] + corners[1] + corners[2] + corners[3]) / 4f;
        return ui.Mapping.CanvasToScreen(c);
    }
}
