using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Core;

public class HostSmokeTests
{
    sealed class Thrower : Component
    {
        public int Updates;
        protected override void OnUpdate()
        {
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Loop_KeepsRunning_WhenAComponentThrows()
    {
        using var host = new HeadlessHost();
        Log.ToConsole = false;
        int before = GameLoop.ExceptionCount;
        var t = new SceneObject("thrower").AddComponent<Thrower>();
        host.RunFrames(10);
        Assert.Equal(10, t.Updates);
        Assert.Equal(10, GameLoop.ExceptionCount - before);
    }
}
