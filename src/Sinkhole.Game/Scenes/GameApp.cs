using Sinkhole.Engine;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Scenes;

/// <summary>Entry of the game into a loop: registers the scenes in build order and answers when to quit.</summary>
public static class GameApp
{
    /// <summary>
    /// Installs the publisher services and registers the boot (0), game (1) and "Empty" (2) scenes;
    /// returns the scene to start with.
    /// </summary>
    public static string Install(GameLoop loop, LaunchOptions options)
    {
        loop.Services.Set(options);
        loop.Services.Set(new RunStats());
        GameLayers.Register();
        options.BundledRemoteConfig ??= RemoteAds.DVR.BundledFile;
        // the editor's tools sit where the banner would
        if (options.Editor) options.NoBanner = true;
        PublisherServices.Install(loop, options);
        loop.Services.Set(Services.GameCalendar.For(loop, options.Date));

        loop.Scenes.Register(BootScene.Name, BootScene.Build);
        loop.Scenes.Register(GameScene.Name, GameScene.Build);
        // the scene between two game scenes shows the loading card, never an empty frame
        loop.Scenes.Register("Empty", _ => TitleCard.BuildLoadingScreen());
        loop.Scenes.Register(EditorScene.Name, EditorScene.Build);

        // a replay plays the recorded input: the bot's decisions are in it, only its bookkeeping runs
        if (loop.Services.Find<ReplayPlayer>() is { } replay) { if (options.Autoplay) ReplayObserver.Install(loop, replay); }
        else if (options.Autoplay) AutoplayBot.Install(loop, options);
        return options.Editor ? EditorScene.Name : BootScene.Name;
    }

    /// <summary>
    /// Compiles the engine's and the game's code on spare cores while the process starts (window, save, first
    /// scenes); the game's start calls it first thing, before the window opens.
    /// </summary>
    public static CodeWarmup StartCodeWarmup()
        => CodeWarmup.Start(new[] { typeof(GameLoop).Assembly, typeof(GameApp).Assembly }, CodeWarmup.ThreadsFor(Environment.ProcessorCount));

    /// <summary>True once the run should end (the asked-for number of attempts has been played).</summary>
    public static bool QuitRequested(GameLoop loop)
    {
        if (loop.Services.Find<QuitRequest>() != null) return true;
        var o = loop.Services.Find<LaunchOptions>();
        return o != null && o.Attempts > 0 && RunStats.Of(loop).Attempts >= o.Attempts;
    }

    /// <summary>The player asked to quit (the pause panel's quit button); the host ends the run after this frame.</summary>
    public static void RequestQuit(GameLoop loop) => loop.Services.Set(new QuitRequest());

    sealed class QuitRequest { }

    /// <summary>Writes the run report when one was asked for; returns the run's state hash.</summary>
    public static string Finish(GameLoop loop, LaunchOptions options, double wallSeconds)
    {
        if (!string.IsNullOrEmpty(options.ReportFile)) return RunReport.Write(options.ReportFile, loop, wallSeconds);
        var hash = (string)RunReport.Build(loop, wallSeconds)["stateHash"]!;
        Log.Info($"state hash {hash}");
        return hash;
    }
}
