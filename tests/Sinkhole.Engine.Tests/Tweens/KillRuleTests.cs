/*
 * Checks when tweens end early: by a direct kill, by target, all at once, through destroyed
 * objects, or because a newer tween takes over the same property. Each test starts a HeadlessHost,
 * which must exist before Runtime.Tweens is used, then creates tweens and steps time in frames of
 * 0.1 s. Handles are checked through IsActive, and counters in OnComplete tell a plain kill from
 * one that completes. The expected values follow from counting frames, so changing the frame
 * length would break them.
 */
using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Engine.Tests.Tweens;

public class KillRuleTests
{
    const float Frame = 0.1f;

    static HeadlessHost NewHost()
    {
        Log.ToConsole = false;
        return new HeadlessHost(frameTime: Frame);
    }

    /// <summary>
    /// A class, so the getter and setter lambdas and the test all see the same value.
    /// </summary>
    sealed class Box { public float V; }
    sealed class Tinted : Component { public Color4 Tint = Color4.White; }

    /// <summary>
    /// Linear easing makes the value proportional to the frames run: towards 10 over 1 s, three
    /// frames give 3.
    /// </summary>
    static Tween Lin(Box box, float end, float duration)
        => Runtime.Tweens.Float(() => box.V, v => box.V = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Kill_StopsWhereItIs_KillWithComplete_WritesTheEndAndCompletes()
    {
        using var host = NewHost();
        Box a = new(), b = new();
        int aDone = 0, bDone = 0;
        var ta = Lin(a, 10, 1f).OnComplete(() => aDone++);
        var tb = Lin(b, 10, 1f).SetLoops(2, LoopKind.Yoyo).OnComplete(() => bDone++);
        host.RunFrames(3);
        ta.Kill();
        tb.Kill(complete: true);
        Assert.Equal(3f, a.V, 3);
        // Completing jumps to the end of the last loop, not to the end value of 10. The second
        // yoyo play runs from 10 back to 0.
        Assert.Equal(0f, b.V); // two back-and-forth plays end where they began
        Assert.Equal((0, 1), (aDone, bDone));
        host.RunFrames(10);
        Assert.Equal(3f, a.V, 3);
        Assert.Equal((0, 1), (aDone, bDone));
        tb.Kill(complete: true);
        // The handle is already dead, so a second completing kill must not call OnComplete again.
        Assert.Equal(1, bDone);
    }

    [Fact]
    public void KillTarget_KillsOnlyThatTargetsTweens_AndCountsThem()
    {
        using var host = NewHost();
        var owner = new object();
        Box a = new(), b = new(), c = new();
        int completes = 0;
        Lin(a, 1, 1f).SetTarget(owner).OnComplete(() => completes++);
        Lin(b, 1, 1f).SetTarget(owner).OnComplete(() => completes++);
        var other = Lin(c, 1, 1f).SetTarget(new object());
        host.RunFrames(2);
        Assert.True(Runtime.Tweens.IsTweening(owner));
        // The return value counts the tweens killed, which is 2 here; a second call finds none and
        // returns 0.
        Assert.Equal(2, Runtime.Tweens.KillTarget(owner, complete: true));
        Assert.Equal(2, completes);
        Assert.Equal((1f, 1f), (a.V, b.V));
        Assert.False(Runtime.Tweens.IsTweening(owner));
        Assert.Equal(0, Runtime.Tweens.KillTarget(owner));
        Assert.True(other.IsActive);
    }

    [Fact]
    public void KillAll_WithComplete_RunsCallbacksInCreationOrder()
    {
        using var host = NewHost();
        var order = new List<int>();
        // Sequence() runs before the Lin call inside Append, so the sequence is older than its own
        // step.
        var seq = Runtime.Tweens.Sequence().Append(Lin(new Box(), 1, 1f)).OnComplete(() => order.Add(2));
        Lin(new Box(), 1, 5f).OnComplete(() => order.Add(3)); // created after the sequence
        host.RunFrames(1);
        Lin(new Box(), 1, 5f).OnComplete(() => order.Add(4));
        // The count is 3 because the sequence counts once and its inner tween is not added to it.
        // Callbacks run from oldest to newest whether they belong to a sequence or a tween.
        Assert.Equal(3, Runtime.Tweens.KillAll(complete: true));
        Assert.Equal(new[] { 2, 3, 4 }, order);
        Assert.Equal(0, Runtime.Tweens.ActiveTweens);
        Assert.Equal(0, Runtime.Tweens.ActiveSequences);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void DestroyingAnObject_KillsTweensOfIt_ItsTransform_ItsComponents_AndSequencesTouchingIt()
    {
        using var host = NewHost();
        var obj = new SceneObject("doomed");
        // The child is parented to the doomed object, so it is destroyed along with it and its own
        // tween must end too.
        var child = new SceneObject("child", obj.Transform);
        var tint = obj.AddComponent<Tinted>();
        var bystander = new SceneObject("bystander");
        int completes = 0;
        var tweens = new[]
        {
            obj.Transform.MoveTo(new Vector3(5, 0, 0), 1f).OnComplete(() => completes++),
            Runtime.Tweens.Color(() => tint.Tint, c => tint.Tint = c, Color4.Red, 1f).SetTarget(tint).OnComplete(() => completes++),
            Runtime.Tweens.Float(() => 0, _ => { }, 1, 1f).SetTarget(obj).OnComplete(() => completes++),
            child.Transform.ScaleTo(2f, 1f).OnComplete(() => completes++),
        };
        // After three frames the sequence is still in its first step, which moves only the
        // bystander. It must die all the same, because a later step animates the destroyed object.
        var seq = Runtime.Tweens.Sequence()
            .Append(bystander.Transform.ScaleTo(3f, 0.5f))
            .Append(obj.Transform.LocalRotateTo(new Vector3(0, 90, 0), 0.5f))
            .SetLoops(-1)
            .OnComplete(() => completes++);
        var safe = bystander.Transform.MoveTo(Vector3.One, 1f);
        host.RunFrames(3);
        SceneObject.Destroy(obj); // takes effect at the end of the next frame
        host.RunFrames(1);
        // The position is read after the frame in which the destruction takes effect, so a later
        // change could only come from a tween still writing.
        var heldAt = obj.Transform.Position;
        host.RunFrames(5);
        Assert.All(tweens, t => Assert.False(t.IsActive));
        Assert.False(seq.IsActive);
        // Destruction kills without completing, so no callback may run.
        Assert.Equal(0, completes);
        // Nine frames have passed, 0.9 s of this tween's 1 s, so it is still running unless
        // something killed it.
        Assert.True(safe.IsActive);
        Assert.Equal(heldAt, obj.Transform.Position);
        Assert.False(Runtime.Tweens.IsTweening(obj.Transform));
    }

    [Fact]
    public void DestroyingAComponent_KillsTweensTargetingIt()
    {
        using var host = NewHost();
        var obj = new SceneObject("o");
        var tint = obj.AddComponent<Tinted>();
        // The lambdas hide which component they write to, so SetTarget is what ties the tween to
        // its lifetime.
        var t = Runtime.Tweens.Color(() => tint.Tint, c => tint.Tint = c, Color4.Red, 1f).SetTarget(tint);
        host.RunFrames(1);
        SceneObject.Destroy(tint);
        host.RunFrames(1);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void AnOldHandle_NeverTouchesTheTweenThatReusedItsSlot()
    {
        using var host = NewHost();
        var first = Lin(new Box(), 1, 0.1f);
        // The first tween ends within 0.1 s, which frees its slot for the next one created.
        host.RunFrames(2);
        Assert.False(first.IsActive);
        var box = new Box();
        var second = Lin(box, 1, 1f);
        first.Kill(complete: true);
        // Each call would show if it reached the second tween: the kill would set the value to 1,
        // and InBack at half time would give about -0.088 instead of 0.5.
        first.SetLoops(-1).SetEase(Ease.InBack).OnComplete(() => throw new Exception("never"));
        host.RunFrames(5);
        Assert.True(second.IsActive);
        Assert.Equal(0.5f, box.V, 3);
    }

    [Fact]
    public void NewerTransformTween_KillsTheOlderOnTheSameProperty_ButNotSiblingsOrOtherProperties()
    {
        using var host = NewHost();
        var obj = new SceneObject("o");
        var xf = obj.Transform;
        var oldMove = xf.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        var scale = xf.ScaleTo(2f, 1f);
        host.RunFrames(2);
        var jump = xf.LocalJumpTo(new Vector3(0, 0, 4), 1f, 1, 1f); // also writes the position
        // Rotation is a property of its own, so neither the move, the jump nor the scaling may end
        // this tween. With its delay it lasts 5.5 s, far longer than the test runs.
        var delayedRotate = xf.RotateTo(new Vector3(0, 90, 0), 5f).SetDelay(0.5f);
        host.RunFrames(1);
        Assert.False(oldMove.IsActive);
        Assert.True(jump.IsActive);
        Assert.True(scale.IsActive);
        // Both steps scale the same transform, but tweens within one sequence must not kill each
        // other, or a looping pulse like this could not exist.
        var seq = Runtime.Tweens.Sequence()
            .Append(xf.ScaleTo(3f, 0.2f))
            .Append(xf.ScaleTo(1f, 0.2f))
            .SetLoops(-1);
        host.RunFrames(3);
        // Only 0.6 s of its 1 s have passed, so it can't have ended by itself.
        Assert.False(scale.IsActive); // the sequence's scaling took over
        Assert.True(seq.IsActive);    // and its two scale steps live side by side
        // Ten frames run through the 0.4 s sequence more than twice, which shows that replaying a
        // step does not kill its sibling.
        host.RunFrames(10);
        Assert.True(seq.IsActive);
        // A newer outside tween on the scale kills both steps. The sequence is then empty and ends
        // despite its endless loops.
        var last = xf.ScaleTo(5f, 0.3f);
        host.RunFrames(1);
        Assert.False(seq.IsActive); // nothing left for it to animate
        Assert.True(delayedRotate.IsActive);
        host.RunFrames(3);
        Assert.Equal(new Vector3(5), xf.LocalScale);
    }

    [Fact]
    public void KillTarget_InsideASequence_KillsThatStep_AndTheSequencePlaysOn()
    {
        using var host = NewHost();
        var owner = new object();
        Box a = new(), b = new();
        int done = 0;
        var seq = Runtime.Tweens.Sequence()
            .Append(Lin(a, 1, 0.5f).SetTarget(owner))
            .Append(Lin(b, 1, 0.5f))
            .OnComplete(() => done++);
        host.RunFrames(2);
        Assert.Equal(1, Runtime.Tweens.KillTarget(owner));
        host.RunFrames(10);
        // Two frames of a 0.5 s tween give 0.4, and the killed step stays there. The remaining ten
        // frames are enough for the second step to finish, so the sequence still completes once.
        Assert.Equal(0.4f, a.V, 3);
        Assert.Equal(1f, b.V);
        Assert.Equal(1, done);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillAll_FromACallback_DuringTheTweenPhase_IsSafe()
    {
        using var host = NewHost();
        var after = new Box();
        // The callback runs while the system is stepping through its tweens. It kills them all,
        // including the one still being completed, and then adds a new one, so the stepping must
        // cope with both changes.
        Lin(new Box(), 1, 0.1f).OnComplete(() =>
        {
            Runtime.Tweens.KillAll();
            Lin(after, 1, 0.2f);
        });
        var victim = Lin(new Box(), 1, 1f);
        host.RunFrames(1);
        Assert.False(victim.IsActive);
        host.RunFrames(2);
        // The tween made in the callback survives the kill that came before it and finishes its
        // 0.2 s within two frames.
        Assert.Equal(1f, after.V);
        Assert.Equal(0, Runtime.Tweens.ActiveTweens);
    }

    [Fact]
    public void ASequenceKilledBeforeItsFirstFrame_RecyclesItsTweensOnce()
    {
        using var host = NewHost();
        for (int i = 0; i < 3; i++)
        {
            var seq = Runtime.Tweens.Sequence().Append(Lin(new Box(), 1, 1f)).Append(Lin(new Box(), 1, 1f));
            // No frame has run yet, so the sequence is killed before its steps have ever been
            // played.
            seq.Kill();
        }
        host.RunFrames(1);
        var boxes = new[] { new Box(), new Box(), new Box(), new Box() };
        // Had a slot been given back twice, two of these tweens could end up sharing it. Four
        // boxes each at 0.5 after five frames, and four active tweens, show that each got its own.
        foreach (var b in boxes) Lin(b, 1, 1f);
        host.RunFrames(5);
        Assert.All(boxes, b => Assert.Equal(0.5f, b.V, 3));
        Assert.Equal(4, Runtime.Tweens.ActiveTweens);
    }
}
