using Sinkhole.Engine;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Tests.Flow;

/// <summary>A headless run of the real game scenes on a fresh data folder.</summary>
public sealed class GameTestHost : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }

    /// <summary>Boots the game past the tutorial level (saved level 1) unless <c>--tutorial</c> is among the arguments.</summary>
    public GameTestHost(params string[] extraArgs) : this(null, extraArgs) { }

    /// <summary>As above, with <paramref name="prepare"/> given the data folder before the game opens it (a save to start from).</summary>
    public GameTestHost(Action<string>? prepare, params string[] extraArgs)
    {
        Log.ToConsole = false;
        DataDir = Path.Combine(Path.GetTempPath(), "sinkhole-test-" + Guid.NewGuid().ToString("N"));
        if (prepare != null) { Directory.CreateDirectory(DataDir); prepare(DataDir); }
        Host = new HeadlessHost(seed: 3);
        var args = new List<string> { "--data-dir", DataDir };
        bool tutorial = extraArgs.Contains("--tutorial");
        args.AddRange(extraArgs.Where(a => a != "--tutorial"));
        var options = LaunchOptions.Parse(args);
        string first = GameApp.Install(Host.Loop, options);
        if (!tutorial && prepare == null) Sinkhole.Game.Services.SaveManager.SaveInt("level", 1);
        Host.Loop.Scenes.LoadNow(first);
    }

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
        GameManager.gm = null;
        SceneLoadingController.m_isAlreadyLoading = false;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
