using Sinkhole.Engine;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Tests.Flow;

/// <summary>A headless run of the real game scenes on a fresh data folder.</summary>
public sealed class GameTestHost : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }

    /// <summary>Boots the game past the tutorial level (saved level 1) and the onboarding unless <c>--tutorial</c> is among the arguments (a fresh save).</summary>
    public GameTestHost(params string[] extraArgs) : this(null, static _ => { }, null, extraArgs) { }

    /// <summary>As above, with <paramref name="setUp"/> run on the new loop before the first scene loads.</summary>
    public GameTestHost(Action<GameLoop> setUp, params string[] extraArgs) : this(null, setUp, null, extraArgs) { }

    /// <summary>As above; <paramref name="beforeBoot"/> runs on the fresh save file before the boot scene loads.</summary>
    public GameTestHost(Action? beforeBoot, params string[] extraArgs) : this(null, static _ => { }, beforeBoot, extraArgs) { }

    /// <summary>As above, with both: <paramref name="setUp"/> on the new loop, <paramref name="beforeBoot"/> on the fresh save.</summary>
    public GameTestHost(Action<GameLoop> setUp, Action? beforeBoot, params string[] extraArgs) : this(null, setUp, beforeBoot, extraArgs) { }

    /// <summary>Boots again on <paramref name="dataDir"/>, like a player's next launch; the folder is left for the caller.</summary>
    public static GameTestHost Relaunch(string dataDir, params string[] extraArgs) => new(dataDir, static _ => { }, null, extraArgs);

    /// <summary>Boots on a fresh folder that <paramref name="prepare"/> fills before the game opens it (a save to start from).</summary>
    public static GameTestHost FromSave(Action<string> prepare, params string[] extraArgs)
    {
        string dir = Path.Combine(Path.GetTempPath(), "sinkhole-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        prepare(dir);
        return new GameTestHost(dir, static _ => { }, null, extraArgs, ownsDir: true);
    }

    /// <summary>As <see cref="FromSave(Action{string}, string[])"/>, with <paramref name="setUp"/> on the new loop and <paramref name="beforeBoot"/> on the opened save.</summary>
    public static GameTestHost FromSave(Action<string> prepare, Action<GameLoop> setUp, Action? beforeBoot, params string[] extraArgs)
    {
        string dir = Path.Combine(Path.GetTempPath(), "sinkhole-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        prepare(dir);
        return new GameTestHost(dir, setUp, beforeBoot, extraArgs, ownsDir: true);
    }

    GameTestHost(string? dataDir, Action<GameLoop> setUp, Action? beforeBoot, string[] extraArgs, bool ownsDir = false)
    {
        Log.ToConsole = false;
        _ownsDir = dataDir == null || ownsDir;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "sinkhole-test-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(seed: 3);
        var args = new List<string> { "--data-dir", DataDir };
        bool tutorial = extraArgs.Contains("--tutorial");
        args.AddRange(extraArgs.Where(a => a != "--tutorial"));
        var options = LaunchOptions.Parse(args);
        string first = GameApp.Install(Host.Loop, options);
        setUp(Host.Loop);
        if (!tutorial && !Sinkhole.Game.Services.SaveManager.KeyExists("level"))
        {
            // a returning player: past the tutorial and the home screen's guided steps
            Sinkhole.Game.Services.SaveManager.SaveInt("level", 1);
            Sinkhole.Game.Services.SaveManager.SaveInt(Sinkhole.Game.Services.OnboardingManager.KEY_ONBOARDING, 3);
            Sinkhole.Game.Services.SaveManager.SaveInt(Sinkhole.Game.Services.OnboardingManager.KEY_POWERUP_ONBOARDING, 1);
        }
        beforeBoot?.Invoke();
        Host.Loop.Scenes.LoadNow(first);
    }

    readonly bool _ownsDir;

    public GameManager? Gm => GameManager.gm is { IsDestroyed: false } g ? g : null;

    /// <summary>Runs until the game scene's controller is ready for the first tap.</summary>
    /// <remarks>A boss-level offer opened on the home screen is declined unless <paramref name="keepOffers"/> is set.</remarks>
    public bool RunToHomeScreen(int maxFrames = 60 * 30, bool keepOffers = false)
    {
        bool ok = Host.RunUntil(() => Gm is { canStartGameplay: true }, maxFrames);
        if (ok && !keepOffers && Gm!.bossLevelClaimPanel is { ActiveInHierarchy: true })
        {
            Gm.BossLevelNoThanksClicked();
            Host.Step();
        }
        return ok;
    }

    /// <summary>Taps at a window position (pressed one frame, released the next).</summary>
    public void Tap(float x, float y) => Host.Tap(x, y);

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDir) try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
