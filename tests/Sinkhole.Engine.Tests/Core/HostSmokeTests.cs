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
        int before = host.Loop.ExceptionCount;
        var t = new SceneObject("thrower").AddComponent<Thrower>();
        host.RunFrames(10);
        Assert.Equal(10, t.Updates);
        Assert.Equal(10, host.Loop.ExceptionCount - before);
    }
}

public class ScriptedInputTests
{
    [Fact]
    public void PressMoveRelease_IsSeenFrameByFrame_EvenWhenMovedBeforeTheFirstStep()
    {
        using var host = new HeadlessHost();
        var input = host.Loop.Input;
        host.PointerDown(new System.Numerics.Vector2(10, 10));
        host.PointerMove(new System.Numerics.Vector2(30, 10));
        host.Step();
        Assert.True(input.PointerPressed && input.PointerHeld);
        Assert.Equal(new System.Numerics.Vector2(30, 10), input.PointerPosition);
        host.PointerMove(new System.Numerics.Vector2(40, 20));
        host.Step();
        Assert.True(input.PointerHeld && !input.PointerPressed);
        Assert.Equal(new System.Numerics.Vector2(10, 10), input.PointerDelta);
        host.PointerUp();
        host.Step();
        Assert.True(input.PointerReleased && !input.PointerHeld);
        host.Tap(5, 5);
        Assert.True(input.PointerReleased);
    }
}
