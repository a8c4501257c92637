/*
 * Checks that installing the game in a headless host puts the scene named "Empty" at index 2.
 */
using Sinkhole.Engine;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Tests;

public class GameAppTests
{
    [Fact]
    public void Install_RegistersScenesInBuildOrder()
    {
        using var host = new HeadlessHost();
        GameApp.Install(host.Loop, new LaunchOptions());
        Assert.Equal("Empty", host.Loop.Scenes.NameOf(2));
    }
}
