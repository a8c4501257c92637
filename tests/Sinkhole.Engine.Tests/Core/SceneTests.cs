/*
 * Checks how scenes, registered as build callbacks, replace one another and what survives the
 * change. WithScenes registers three scenes and records each build; the tests then load by name,
 * index or in the background and step the host so that the swap can happen. Small components act
 * as probes: they count work, hold a load operation, create objects during teardown or claim a
 * persistent slot. Loads and destructions are requested first and take effect in a following step,
 * so the order of requests, steps and checks matters.
 */
using System.Collections;
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Claims the slot from OnCreated, so Claimed can be read as soon as AddComponent returns,
    /// without running a frame.
    /// </summary>
    sealed class Manager : Component
    {
        public static Manager? Instance => LoopInstance.Get<Manager>();
        public bool Claimed;
        protected override void OnCreated() => Claimed = PersistentInstance.Claim(this);
    }

    /// <summary>
    /// Does one kind of work as a routine and one as a repeating call. The counters stay readable
    /// after destruction, which lets a test see whether either still runs.
    /// </summary>
    sealed class Ticker : Component
    {
        public int RoutineSteps, Calls;
        protected override void OnStarted()
        {
            StartRoutine(Tick());
            ScheduleRepeating("tick", 0.02f, 0.02f, () => Calls++);
        }
        IEnumerator Tick() { while (true) { RoutineSteps++; yield return null; } }
    }

    static HeadlessHost WithScenes(out List<string> built)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        // A lambda cannot capture an out parameter, so the callbacks use this local, which refers
        // to the same list.
        var b = new List<string>();
        built = b;
        // The order of registration sets the build index: Boot is 0, Game 1 and Empty 2.
        host.Loop.Scenes.Register("Boot", s => { b.Add("Boot"); new SceneObject("boot-obj"); });
        host.Loop.Scenes.Register("Game", s => { b.Add("Game"); new SceneObject("game-obj").AddComponent<Ticker>(); });
        host.Loop.Scenes.Register("Empty", s => b.Add("Empty"));
        return host;
    }

    [Fact]
    public void Load_ByNameOrIndex_ReplacesTheSceneAtTheEndOfTheFrame()
    {
        using var host = WithScenes(out var built);
        host.Loop.Scenes.LoadNow("Game");
        // Gives the ticker frames in which to start its routine and repeating call before the
        // scene is replaced.
        host.RunFrames(3);
        var ticker = SceneObject.FindFirst<Ticker>()!;
        var keeper = new SceneObject("keeper");
        keeper.KeepAcrossScenes();

        // Only requests the change; Game stays active until the step below reaches the end of its
        // frame.
        var op = host.Loop.Scenes.Load(2);
        Assert.Equal("Game", host.Loop.Scenes.ActiveScene.Name);
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Empty", host.Loop.Scenes.ActiveScene.Name);
        Assert.Equal(2, host.Loop.Scenes.ActiveScene.BuildIndex);
        Assert.True(ticker.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, SceneObject.Find("keeper"));

        // the replaced object's routine and repeating call ended with it
        int steps = ticker.RoutineSteps, calls = ticker.Calls;
        host.RunFrames(5);
        Assert.Equal((steps, calls), (ticker.RoutineSteps, ticker.Calls));

        host.Loop.Scenes.Load("Boot");
        host.Step();
        Assert.Equal(new[] { "Game", "Empty", "Boot" }, built);
        Assert.NotNull(SceneObject.Find("boot-obj"));
        // An unknown name fails at the call itself, with no step needed.
        Assert.Throws<ArgumentException>(() => host.Loop.Scenes.Load("Nope"));
    }

    sealed class Loader : Component
    {
        public SceneLoadOperation? Op;
        public bool Resumed;
        public IEnumerator Run()
        {
            Op = Runtime.Scenes.LoadInBackground("Game");
            // Set before the first yield. As a routine's first step runs inside StartRoutine, the
            // operation is already held back when the first frame begins.
            Op.AllowActivation = false;
            yield return Op;
            Resumed = true;
        }
    }

    [Fact]
    public void BackgroundLoad_HoldsAtNinetyPercent_UntilActivationIsAllowed()
    {
        using var host = WithScenes(out var built);
        host.Loop.Scenes.LoadNow("Boot");
        var loaderObj = new SceneObject("loader");
        // The loader must outlive Boot, otherwise its routine would end with the scene and could
        // not resume after the load.
        loaderObj.KeepAcrossScenes();
        var loader = loaderObj.AddComponent<Loader>();
        loader.StartRoutine(loader.Run());
        // More frames than the load needs, to show that progress stays at 0.9 and Boot stays
        // active while activation is withheld.
        host.RunFrames(10);
        Assert.Equal(0.9f, loader.Op!.Progress);
        Assert.False(loader.Op.IsDone);
        Assert.Equal("Boot", host.Loop.Scenes.ActiveScene.Name);

        loader.Op.AllowActivation = true;
        host.Step();
        Assert.True(loader.Op.IsDone);
        Assert.Equal(1f, loader.Op.Progress);
        Assert.Equal("Game", host.Loop.Scenes.ActiveScene.Name);
        Assert.Null(SceneObject.Find("boot-obj"));
        // The swap comes at the end of a frame, so the waiting routine gets another frame in which
        // to see the finished operation.
        host.Step();
        Assert.True(loader.Resumed);
    }

    /// <summary>
    /// Creates an object in the middle of teardown. The static field keeps it reachable for the
    /// test after this component is gone.
    /// </summary>
    sealed class LeavesDebris : Component
    {
        public static SceneObject? Debris;
        protected override void OnDestroyed() => Debris = new SceneObject("debris");
    }

    [Fact]
    public void ObjectsCreatedWhileTheOldSceneIsTornDown_GoWithIt()
    {
        using var host = WithScenes(out _);
        host.Loop.Scenes.LoadNow("Boot");
        new SceneObject("x").AddComponent<LeavesDebris>();
        host.Loop.Scenes.Load("Empty");
        host.Step();
        Assert.True(LeavesDebris.Debris!.IsDestroyed);
        Assert.Null(SceneObject.Find("debris"));
    }

    [Fact]
    public void PersistentInstance_FirstWins_LaterDuplicateDestroysItsObject()
    {
        using var host = WithScenes(out _);
        host.Loop.Scenes.LoadNow("Boot");
        var first = new SceneObject("m1").AddComponent<Manager>();
        var second = new SceneObject("m2").AddComponent<Manager>();
        Assert.True(first.Claimed);
        Assert.False(second.Claimed);
        // The refused claim is known at once, but the duplicate's object is only destroyed when
        // the frame runs.
        host.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, Manager.Instance);

        // The test never calls KeepAcrossScenes on the first manager, so its survival here must
        // come from the claim.
        host.Loop.Scenes.Load("Game");
        host.Step();
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.True(first.SceneObject.IsPersistent);

        // once the holder is gone, the next one takes the slot
        SceneObject.Destroy(first.SceneObject);
        // Completes the destruction, so that the slot is free before the third manager claims it.
        host.Step();
        var third = new SceneObject("m3").AddComponent<Manager>();
        Assert.True(third.Claimed);
    }
}
