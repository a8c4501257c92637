using Sinkhole.Engine;
using Sinkhole.Game;
using Sinkhole.Game.Scenes;

namespace Sinkhole;

/// <summary>The window of a copy that found its data folder held by another running copy.</summary>
public static class FolderInUseWindow
{
    /// <summary>Shows the "already running" screen until the player closes it (or the frame limit of a scripted run).</summary>
    public static void Show(LaunchOptions options, string dataDir)
    {
        // no log file, no stores: every file in the folder belongs to the other copy
        var loop = new GameLoop(options.Seed);
        loop.ScreenWidth = options.Width; loop.ScreenHeight = options.Height;
        var wo = new WindowOptions
        {
            Width = options.Width, Height = options.Height, MaxFrames = options.Frames,
            ScreenshotDir = options.ScreenshotDir, ScreenshotInterval = options.ScreenshotInterval,
            QuitWhen = () => GameApp.QuitRequested(loop),
            UseMouse = !options.Autoplay,
            Fullscreen = options.Fullscreen,
            RestorePlacement = false,
            IconPixels = GameIcon.Pixels(64),
        };
        foreach (var f in options.ScreenshotFrames) wo.ScreenshotFrames.Add(f);
        wo.Presses.AddRange(options.Presses);
        using var host = new WindowedHost(loop, wo);
        if (!host.Open()) return;
        loop.Scenes.LoadNow(FolderInUseScene.Install(loop, options, FolderInUseScene.LanguageOf(dataDir)));
        host.Run();
    }
}
