/*
 * Checks that the frame loop survives exceptions and calls its systems in order, and that scripted
 * pointer input is seen on the right frames. The loop tests add something that throws, run frames
 * and compare calls made with exceptions counted. The input test queues pointer events on the host
 * and reads the loop's input after the step that takes them in.
 */
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Core;

public class HostSmokeTests
{
    sealed class Thrower : Component
    {
        public int Updates;
        /// <summary>
        /// The count goes up before the throw, so Updates counts calls and not completed updates.
        /// </summary>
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
        // Exceptions are compared with this starting count, so earlier ones do not matter.
        int before = host.Loop.ExceptionCount;
        var t = new SceneObject("thrower").AddComponent<Thrower>();
        host.RunFrames(10);
        Assert.Equal(10, t.Updates);
        Assert.Equal(10, host.Loop.ExceptionCount - before);
    }

    /// <summary>
    /// Notes the phase and its order number before it may throw, so a failing call still appears in
    /// the list.
    /// </summary>
    sealed class PhaseSystem(int order, bool throws, List<string> calls) : IEngineSystem
    {
        public int Order => order;
        void Note(string phase)
        {
            calls.Add($"{phase}{order}");
            if (throws) throw new InvalidOperationException("boom");
        }
        public void BeginFrame() => Note("begin");
        public void EndUpdate() => Note("end");
    }

    [Fact]
    public void Loop_CallsEverySystemInOrder_InEachPhase_WhenOneThrows()
    {
        using var host = new HeadlessHost();
        Log.ToConsole = false;
        var calls = new List<string>();
        // added out of order: the loop sorts them
        host.Loop.AddSystem(new PhaseSystem(9002, throws: false, calls));
        host.Loop.AddSystem(new PhaseSystem(9001, throws: true, calls));
        int before = host.Loop.ExceptionCount;
        host.Step(); // drawing needs a window: the headless frame has the other two phases
        Assert.Equal(new[] { "begin9001", "begin9002", "end9001", "end9002" }, calls);
        // System 9001 threw once in each of the two phases, and 9002 was still called after it
        // both times.
        Assert.Equal(2, host.Loop.ExceptionCount - before);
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
        // The delta runs from the position seen on the last frame, (30, 10), to (40, 20), not from
        // where the pointer went down.
        Assert.Equal(new System.Numerics.Vector2(10, 10), input.PointerDelta);
        host.PointerUp();
        host.Step();
        Assert.True(input.PointerReleased && !input.PointerHeld);
        host.Tap(5, 5);
        Assert.True(input.PointerReleased);
    }
}
