using Sinkhole.Engine;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Tests.Flow;

/// <summary>A headless run of the real game scenes on a fresh data folder.</summary>
public sealed class GameTestHost : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }

    public GameTestHost(params string[] extraArgs)
    {
        Log.ToConsole = false;
        DataDir = Path.Combine(Path.GetTempPath(), "sinkhole-test-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(seed: 3);
        var args = new List<string> { "--data-dir", DataDir };
        args.AddRange(extraArgs);
        var options = LaunchOptions.Parse(args);
        string first = GameApp.Install(Host.Loop, options);
        Host.Loop.Scenes.LoadNow(first);
    }

    public GameManager? Gm => GameManager.gm is { IsDestroyed: false } g ? g : null;

    /// <summary>Runs until the game scene's controller is ready for the first tap.</summary>
    public bool RunToHomeScreen(int maxFrames = 60 * 30)
        => Host.RunUntil(() => Gm is { canStartGameplay: true }, maxFrames);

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
