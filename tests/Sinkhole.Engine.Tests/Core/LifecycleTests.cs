/*
 * Pins down when components get their lifecycle calls: on creation, activation, spawning within a
 * frame, and destruction. Recorders write into one list shared by the objects of a test, so the
 * list shows the order across objects as well as within one. The host is made before the scene
 * objects, and a step runs one whole frame. Tests clear the list once the setup calls are past, so
 * later checks cover just the part in question.
 */
using System.Collections;
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Core;

public class LifecycleTests
{
    // 0.02 s frames: exactly one fixed step per frame
    static HeadlessHost Host() => new(frameTime: 0.02f);

    [Fact]
    public void Calls_ArriveInTheDocumentedOrder()
    {
        using var host = Host();
        var calls = new List<string>();
        var obj = new SceneObject("a");
        Recorder.On(obj, calls, "a");
        // Created and Enabled come from inside AddComponent, before any frame; Started waits for
        // the first step.
        Assert.Equal(new[] { "a:Created", "a:Enabled" }, calls);
        host.Step();
        Assert.Equal(new[] { "a:Created", "a:Enabled", "a:Started", "a:Fixed", "a:Update", "a:Late" }, calls);
        calls.Clear();
        obj.SetActive(false);
        // This frame adds nothing to the list, since the object is inactive throughout it.
        host.Step();
        obj.SetActive(true);
        Assert.Equal(new[] { "a:Disabled", "a:Enabled" }, calls);
        calls.Clear();
        SceneObject.Destroy(obj);
        host.Step();
        // The list starts with Fixed: being enabled again did not bring a second Started. The last
        // frame runs in full before Disabled and Destroyed.
        Assert.Equal(new[] { "a:Fixed", "a:Update", "a:Late", "a:Disabled", "a:Destroyed" }, calls);
    }

    [Fact]
    public void ObjectsCreatedDuringAFrame_StartBeforeTheirFirstUpdate()
    {
        using var host = Host();
        Log.ToConsole = false;
        var calls = new List<string>();
        var spawner = Recorder.On(new SceneObject("s"), calls, "s");
        bool spawned = false;
        spawner.OnUpdateDo = _ =>
        {
            // The callback runs on each update, so the flag limits it to a single spawn.
            if (spawned) return;
            spawned = true;
            Recorder.On(new SceneObject("u"), calls, "u");
        };
        var routineHost = new SceneObject("rh").AddComponent<Probe>();
        host.Step();
        // The routine yields once before it spawns, so two steps follow to carry it past the
        // yield.
        routineHost.StartRoutine(SpawnLater(calls));
        host.Step();
        host.Step();

        // spawned in an update: created and enabled at once, started before the late update of that frame
        int created = calls.IndexOf("u:Created");
        Assert.True(created > calls.IndexOf("s:Update"));
        // The new object gets no update in the frame that spawned it, as that phase was already
        // under way, but it does get the late update.
        Assert.Equal(new[] { "u:Created", "u:Enabled", "u:Started", "u:Late" }, calls.Skip(created).Where(c => c.StartsWith("u:")).Take(4));
        // spawned in a routine: started before its first fixed update or update
        var v = calls.Where(c => c.StartsWith("v:")).ToList();
        Assert.Equal(new[] { "v:Created", "v:Enabled", "v:Started" }, v.Take(3));
        Assert.DoesNotContain(v.Take(2), c => c is "v:Fixed" or "v:Update");
    }

    static IEnumerator SpawnLater(List<string> calls)
    {
        yield return null;
        Recorder.On(new SceneObject("v"), calls, "v");
    }

    /// <summary>
    /// Overrides nothing; it is there to carry the routine.
    /// </summary>
    sealed class Probe : Component { }

    [Fact]
    public void DeactivatingAParent_DisablesDescendants_AndCreationWaitsForActivation()
    {
        using var host = Host();
        var calls = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var grandchild = new SceneObject("g", child.Transform);
        Recorder.On(child, calls, "c");
        Recorder.On(grandchild, calls, "g");
        host.Step();
        calls.Clear();

        parent.SetActive(false);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.True(grandchild.ActiveSelf);
        // Disabling goes from the deepest object upwards, while enabling below goes from the
        // parent down.
        Assert.Equal(new[] { "g:Disabled", "c:Disabled" }, calls);
        host.Step();
        Assert.Equal(2, calls.Count); // no updates while inactive

        // a component added under an inactive parent is not created until it becomes active
        var late = Recorder.On(new SceneObject("l", child.Transform), calls, "l");
        Assert.DoesNotContain("l:Created", calls);
        calls.Clear();
        parent.SetActive(true);
        Assert.Equal(new[] { "c:Enabled", "g:Enabled", "l:Created", "l:Enabled" }, calls);
        Assert.True(late.IsActiveAndEnabled);

        // a child deactivated on its own stays inactive when the parent comes back
        calls.Clear();
        // The grandchild's own flag is still on, but its parent c is now off by itself, so
        // bringing back p does not reach it.
        child.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.DoesNotContain("g:Enabled", calls);
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame_AndRunsOnce()
    {
        using var host = Host();
        var calls = new List<string>();
        var obj = new SceneObject("d");
        var child = new SceneObject("dc", obj.Transform);
        var r = Recorder.On(obj, calls, "d");
        Recorder.On(child, calls, "dc");
        bool stillUsable = false;
        // Whether the object is still usable must be read here, in the middle of the frame,
        // because it is gone once Step returns. The second Destroy checks that asking twice does
        // not destroy twice.
        r.OnUpdateDo = self =>
        {
            SceneObject.Destroy(self.SceneObject);
            SceneObject.Destroy(self.SceneObject);
            stillUsable = !self.SceneObject.IsDestroyed && self.SceneObject.GetComponent<Recorder>() == self;
        };
        host.Step();
        Assert.True(stillUsable);
        Assert.True(obj.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Contains("d:Late", calls); // the rest of the frame still ran
        Assert.Equal(1, calls.Count(c => c == "d:Destroyed"));
        Assert.Equal(1, calls.Count(c => c == "dc:Destroyed"));
        // Children are destroyed before their parent.
        Assert.True(calls.IndexOf("dc:Destroyed") < calls.IndexOf("d:Destroyed"));
        host.Step();
        Assert.Equal(1, calls.Count(c => c == "d:Destroyed"));
    }

    [Fact]
    public void DelayedDestroy_WaitsScaledTime()
    {
        using var host = Host();
        var obj = new SceneObject("x");
        SceneObject.Destroy(obj, 0.1f);
        // The delay of 0.1 s is five frames. Four make 0.08 s, the 20 frames at time scale 0 add
        // nothing, and the last two bring it to 0.12 s.
        host.RunFrames(4);
        Assert.False(obj.IsDestroyed);
        host.Loop.Clock.TimeScale = 0;
        host.RunFrames(20);
        Assert.False(obj.IsDestroyed);
        host.Loop.Clock.TimeScale = 1;
        host.RunFrames(2);
        Assert.True(obj.IsDestroyed);
    }

    /// <summary>
    /// Has no overrides of its own, so the calls it gets show that inherited ones are found.
    /// </summary>
    sealed class InheritsRecorder : Recorder { }
    sealed class LateOnly : Component
    {
        public List<string> Calls = new();
        protected override void OnLateUpdate() => Calls.Add("late:Late");
    }

    [Fact]
    public void Steps_ReachInheritedOverrides_InAddOrder_AndOnlyTheStepsATypeHas()
    {
        using var host = new HeadlessHost(1, 0.02f);
        var calls = new List<string>();
        var o = new SceneObject("o");
        Recorder.On(o, calls, "a");
        var late = o.AddComponent<LateOnly>();
        // Points the component at the shared list before the first step, so its late updates line
        // up with those of the recorders.
        late.Calls = calls;
        var b = new InheritsRecorder { Calls = calls, Id = "b" };
        o.AddComponent(b);
        host.Step();
        // Drops the calls of creation and the first frame, leaving one ordinary frame to compare.
        // A phase finishes for all components before the next begins, and within it they run in
        // the order they were added.
        calls.Clear();
        host.Step();
        Assert.Equal(new[] { "a:Fixed", "b:Fixed", "a:Update", "b:Update", "a:Late", "late:Late", "b:Late" }, calls);
    }
}
