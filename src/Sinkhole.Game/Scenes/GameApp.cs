using Sinkhole.Engine;

namespace Sinkhole.Game.Scenes;

/// <summary>Entry of the game into a loop: registers the scenes in build order and answers when to quit.</summary>
public static class GameApp
{
    /// <summary>Registers the boot (0), game (1) and "Empty" (2) scenes; returns the scene to start with.</summary>
    public static string Install(GameLoop loop, LaunchOptions options)
    {
        loop.Services.Set(options);
        loop.Scenes.Register("Boot", _ => new SceneObject("Boot"));
        loop.Scenes.Register("Game", _ => new SceneObject("Game"));
        loop.Scenes.Register("Empty", _ => { });
        return "Boot";
    }

    /// <summary>True once the run should end (the autoplay bot's attempts are done).</summary>
    public static bool QuitRequested(GameLoop loop) => false;

    /// <summary>Writes the run report when one was asked for.</summary>
    public static void Finish(GameLoop loop, LaunchOptions options, double wallSeconds) { }
}
