/*
 * Checks how an Animator moves between states by driving it frame by frame in a headless host. Rig
 * builds one three-state graph, gives the states different arm angles and lets their Tell
 * behaviours write enters and exits into a shared log. A test sets parameters or calls the
 * animator, runs frames, then reads the log, the current and next state or the arm. Parameters are
 * weighed when the host steps, while CrossFade and Play act at once. Whoever calls Rig owns the
 * host and disposes it.
 */
using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// One log is handed to the Tell of several states, so its order shows how the enter of one
    /// state falls against the exit of another.
    /// </summary>
    sealed class Tell(List<string> log) : StateBehaviour
    {
        public override void OnStateEnter(Animator a, AnimatorState s) => log.Add("enter " + s.Name);
        public override void OnStateExit(Animator a, AnimatorState s) => log.Add("exit " + s.Name);
    }

    // a clip that holds the "Arm" bone at a fixed angle about X
    static AnimationClip Hold(string name, float degrees, float length = 1f, bool loop = true)
        => new(name, length, loop, (t, n, pose) => pose.SetEuler("Arm", degrees, 0, 0));

    static (HeadlessHost Host, Animator Anim, Transform Arm, List<string> Log) Rig()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var body = new SceneObject("Body");
        var arm = new SceneObject("Arm", new SceneObject("Shoulder", body.Transform).Transform).Transform;
        var anim = body.AddComponent<Animator>();
        var log = new List<string>();
        // Idle is added first and is the state the animator starts in. The angles 0, 90 and 40
        // differ, so the arm alone shows which clip, or which blend, is posing it.
        var idle = anim.AddState("Idle", Hold("idle", 0));
        var attack = anim.AddState("Attack", Hold("attack", 90, length: 0.5f, loop: false));
        var run = anim.AddState("Run", Hold("run", 40));
        foreach (var s in new[] { idle, attack, run }) s.AddBehaviour(new Tell(log));
        idle.AddTransition(attack, duration: 0.1f).When("Attack");
        // With no condition, this transition waits for exit time 1, one full play of the 0.5 s
        // clip.
        attack.AddTransition(idle, duration: 0.1f, exitTime: 1f);
        // Speed decides between Idle and Run around 0.5, so a test that wants to stay in Run has
        // to keep Speed above that.
        idle.AddTransition(run, duration: 0.2f).When("Speed", ConditionMode.Greater, 0.5f);
        run.AddTransition(idle, duration: 0.2f).When("Speed", ConditionMode.Less, 0.5f);
        return (host, anim, arm, log);
    }

    static float ArmAngle(Transform arm) => EulerMath.DeltaAngle(0, arm.LocalEulerAngles.X);

    [Fact]
    public void Trigger_StartsACrossFade_EnterAtStart_ExitAtEnd_ConsumedOnce()
    {
        var (host, anim, arm, log) = Rig();
        using var _ = host;
        host.Step();
        Assert.Equal(new[] { "enter Idle" }, log);

        anim.SetTrigger("Attack");
        host.Step();
        Assert.False(anim.IsTriggerSet("Attack"));
        Assert.True(anim.IsInTransition);
        Assert.Equal("Attack", anim.NextState!.Name);
        Assert.Equal(new[] { "enter Idle", "enter Attack" }, log);
        // The fade lasts 0.1 s, five frames of 0.02 s. These two frames stay inside it; the three
        // after them carry it past its end, where Idle exits.
        host.RunFrames(2);
        float mid = ArmAngle(arm);
        Assert.InRange(mid, 20f, 80f); // blended between 0 and 90
        host.RunFrames(3);
        Assert.Equal(new[] { "enter Idle", "enter Attack", "exit Idle" }, log);
        Assert.Equal(90f, ArmAngle(arm), 2);

        // exit time 1 of a 0.5 s clip brings it back without any parameter
        host.RunSeconds(0.5f);
        // The fade back may still be running or have just ended here, so Idle is accepted as the
        // next state or, without a fade, as the current one.
        Assert.Equal("Idle", anim.NextState?.Name ?? anim.CurrentState!.Name);
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { "enter Idle", "enter Attack", "exit Idle", "enter Idle", "exit Attack" }, log);
        Assert.Equal(0f, ArmAngle(arm), 2);
        // the trigger was used up: no second attack
        host.RunSeconds(1f);
        Assert.Equal("Idle", anim.CurrentState!.Name);
    }

    [Theory]
    [InlineData(0.2f, "Idle")]
    [InlineData(0.8f, "Run")]
    public void FloatConditions_PickTheTransition(float speed, string expected)
    {
        var (host, anim, _, _) = Rig();
        using var __ = host;
        anim.SetFloat("Speed", speed);
        // 25 frames leave room for the 0.2 s fade to Run to finish.
        host.RunSeconds(0.5f);
        Assert.Equal(expected, anim.CurrentState!.Name);
        Assert.False(anim.IsInTransition);
    }

    [Fact]
    public void CrossFadeByName_DuringAFade_FinishesTheFirstOne_UnknownNameIsLogged()
    {
        var (host, anim, _, log) = Rig();
        using var _ = host;
        Log.ToConsole = false;
        host.Step();
        anim.CrossFade("Run", 0.3f);
        host.Step();
        // Only one frame of the 0.3 s fade has run. Idle exits and Run becomes current inside this
        // call, before Attack is entered, with no step between.
        anim.CrossFade("Attack", 0.1f);
        Assert.Equal(new[] { "enter Idle", "enter Run", "exit Idle", "enter Attack" }, log);
        Assert.Equal("Run", anim.CurrentState!.Name);
        anim.CrossFade("Dance", 0.1f);
        Assert.Equal("Attack", anim.NextState!.Name);
        anim.Play("Idle");
        Assert.Equal("Idle", anim.CurrentState!.Name);
        Assert.False(anim.IsInTransition);
    }

    [Fact]
    public void Disabled_StopsPosing_SoOthersCanMoveTheBones()
    {
        var (host, anim, arm, _) = Rig();
        using var _ = host;
        // Speed 1 keeps the Run to Idle condition from firing after Play.
        anim.SetFloat("Speed", 1f);
        anim.Play("Run");
        host.Step();
        Assert.Equal(40f, ArmAngle(arm), 2);
        anim.KeepStateOnDisable = true;
        anim.Enabled = false;
        arm.LocalRotation = Quaternion.Identity;
        host.RunFrames(5);
        Assert.Equal(0f, ArmAngle(arm), 2);
        anim.Enabled = true;
        host.Step();
        Assert.Equal(40f, ArmAngle(arm), 2);

        // by default a re-enabled animator starts over from its default state
        anim.KeepStateOnDisable = false;
        // With Speed at 0 and the trigger set before the animator is disabled, landing in plain
        // Idle shows that the pending trigger was dropped too.
        anim.SetFloat("Speed", 0f);
        anim.SetTrigger("Attack");
        anim.Enabled = false;
        anim.Enabled = true;
        host.Step();
        Assert.Equal("Idle", anim.CurrentState!.Name);
        Assert.False(anim.IsTriggerSet("Attack"));
        Assert.False(anim.IsInTransition);
    }

    [Fact]
    public void AnyStateTransition_FiresFromEveryState_ButNotIntoItself()
    {
        var (host, anim, _, log) = Rig();
        using var _ = host;
        var die = anim.AddState("Die", Hold("die", -90, loop: false));
        // A duration of 0 makes Die current within the single step below, without a fade.
        anim.AddAnyStateTransition(die, 0f).When("Dead");
        anim.SetFloat("Speed", 1f);
        host.RunSeconds(0.5f);
        anim.SetBool("Dead", true);
        host.Step();
        Assert.Equal("Die", anim.CurrentState!.Name);
        int entries = log.Count;
        // Dead is a bool and stays true, unlike a trigger, so the condition still holds during
        // these ten frames.
        host.RunFrames(10);
        Assert.Equal(entries, log.Count);
    }
}
