/*
 * Covers the tutorial level and what follows it: the bot's complete run from an empty save, the
 * aids shown during play, and the looping demonstration. The first test lets the bot do the
 * tapping and watches game state and analytics events, while the second supplies its own taps and
 * drags and then rearranges the weapons to force the arrow into view. Waiting is bounded in
 * frames, at 60 to the simulated second, so the results do not depend on how fast the machine is.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Services;
using Sinkhole.Game.Tests.Flow;

namespace Sinkhole.Game.Tests.Onboarding;

public class TutorialLevelTests
{
    [Fact]
    public void FromAFreshSave_TheBotFinishesTheTutorialWithinAMinute_ThenTheGuidedStepsRunInOrderOnce()
    {
        var events = new List<AnalyticsEvent>();
        // The listener is attached before the first frame, because the order of the guided steps
        // is read from the recorded events at the end.
        using var t = new GameTestHost(loop => loop.Services.Find<IAnalyticsService>()!.EventRecorded += events.Add, "--tutorial", "--autoplay");
        Assert.True(t.Host.RunUntil(() => t.Gm is { isLevel0: true, started: true }, 60 * 20));
        var tutorial = t.Gm!;
        // Time is taken from the game's clock, not from the wall clock, so the 60 second limit
        // below is one of simulated play.
        double start = t.Host.Loop.Clock.Time;
        Assert.True(t.Host.RunUntil(() => tutorial.gameOver, 60 * 60), "the tutorial was not finished within 60 simulated seconds");
        // Together these two lines show that the level ended by clearing the weapons and not by
        // the clock running out.
        Assert.False(tutorial.LastEndWasTimeUp);
        Assert.Equal(0, tutorial.RemainingWeaponCount());
        Assert.True(t.Host.Loop.Clock.Time - start <= 60);

        // the next home screen walks through the three buttons, the bot tapping what the hand points at
        Assert.True(t.Host.RunUntil(() => t.Gm is { isLevel0: false, canStartGameplay: true }, 60 * 120));
        var gm = t.Gm!;
        // From the home screen on, the bot gets 1800 frames, or 30 seconds, for the three steps.
        Assert.True(t.Host.RunUntil(() => gm.onboardingManager!.IsOnboardingDone(), 60 * 30));
        var steps = events.Where(e => e.Name.StartsWith("Tutorial:", StringComparison.Ordinal)).Select(e => e.Name).ToList();
        // Comparing the complete list checks order and uniqueness in one go: a repeated or swapped
        // step changes the sequence.
        Assert.Equal(new[]
        {
            "Tutorial:Timer:Started", "Tutorial:Timer:Completed", "Tutorial:Size:Started", "Tutorial:Size:Completed",
            "Tutorial:Power:Started", "Tutorial:Power:Completed",
        }, steps);
        // each guided step was a free step up of its own button
        Assert.Equal(new[] { 2, 2, 2 }, new[] { gm.timerUpgrade!.GetLevel(), gm.sizeUpgrade!.GetLevel(), gm.powerUpgrade!.GetLevel() });
        Assert.Equal(3, RunStats.Current.Flows["onboardingStep"]);
        Assert.Null(gm.onboardingManager!.HighlightedButton);
    }

    [Fact]
    public void DuringTheTutorial_NoTimer_TheCountOfWeaponsLeft_TheHintUntilTheFirstDrag_AndAnArrowToAnOffScreenWeapon()
    {
        using var t = new GameTestHost("--tutorial");
        Assert.True(t.RunToHomeScreen());
        var gm = t.Gm!;
        Assert.True(gm.isLevel0);
        // The opening message has to be confirmed, and given some frames to go away, before a tap
        // on the field can start play.
        gm.FirstTutorialOkayClicked();
        t.Host.RunFrames(20);
        t.Tap(270, 420);
        Assert.True(gm.started);
        t.Host.RunFrames(90);

        var guide = SceneObject.FindFirst<TutorialGuide>()!;
        Assert.False(gm.timerTransform!.SceneObject.ActiveInHierarchy);
        Assert.True(guide.weaponsLeftPanel!.ActiveInHierarchy);
        Assert.Equal(gm.RemainingWeaponCount().ToString(), guide.weaponsLeftText!.Text);
        Assert.True(guide.hint!.ActiveInHierarchy);

        // a drag that moves the hole: the hint fades and stays away
        t.Host.PointerDown(270, 700);
        // The pointer moves up 4 pixels a step until it is 120 away, which it reaches at i = 30,
        // and is then held there for the remaining steps so that the hole keeps being steered.
        for (int i = 0; i < 90; i++) { t.Host.PointerMove(new Vector2(270, 700 - Math.Min(i * 4, 120))); t.Host.Step(); }
        t.Host.PointerUp();
        // HintDone is set by the drag itself, but the hint object is inactive only after its fade,
        // hence the extra 60 frames.
        Assert.True(guide.HintDone);
        t.Host.RunFrames(60);
        Assert.False(guide.hint.ActiveInHierarchy);

        // every weapon but one gone, that one far behind the hole: the arrow points down at it
        var lm = gm.levelManager!;
        var last = lm.weapons[^1];
        // The loop runs over a copy because it removes from the list it reads. Each weapon is
        // taken out of the list, which the counter relies on, and its object is destroyed as well.
        foreach (var w in lm.weapons.Take(lm.weapons.Count - 1).ToList()) { lm.weapons.Remove(w); SceneObject.Destroy(w.SceneObject); }
        // Kinematic bodies are not moved by the physics, so the last weapon stays exactly where
        // the next line puts it, 2.2 units behind the hole.
        foreach (var b in last.SceneObject.GetComponentsInChildren<RigidBody>()) b.IsKinematic = true;
        last.Transform.Position = gm.pc!.Transform.Position + new Vector3(0.1f, 0f, -2.2f);
        t.Host.RunFrames(3);
        Assert.Equal("1", guide.weaponsLeftText.Text);
        Assert.Same(last, guide.PointedWeapon);
        Assert.True(guide.arrow!.SceneObject.ActiveInHierarchy);
        // A clearly negative Y means the arrow sits in the lower part of the screen, on the side
        // where the weapon is.
        Assert.True(guide.arrow.AnchoredPosition.Y < -200f);
    }

    [Fact]
    public void TheDemonstration_CountsOneTwoThenFive_AndStartsAgainFromZero()
    {
        using var t = new GameTestHost("--tutorial");
        Assert.True(t.RunToHomeScreen());
        var demo = SceneObject.FindFirst<Sinkhole.Game.Flow.Tutorial>()!;
        Assert.True(demo.IsActiveAndEnabled);
        Assert.Equal(3, demo.weapons.Length);
        var shown = new List<string>();
        // The demonstration is already running when the home screen is reached, so rounds are
        // counted from here and not from zero.
        int rounds = demo.Rounds;
        // The condition doubles as a sampler: each time it is evaluated it notes the text if it
        // differs from the last one noted, so a number that stands for many frames appears once.
        Assert.True(t.Host.RunUntil(() =>
        {
            string text = demo.progressBarText!.Text;
            if (shown.Count == 0 || shown[^1] != text) shown.Add(text);
            return demo.Rounds >= rounds + 2;
        }, 60 * 15));
        // two full rounds, each ending back at zero
        Assert.Equal(new[] { "0", "1", "2", "5", "0", "1", "2", "5", "0" }, shown);
        Assert.Equal(0f, demo.progressBar!.Value);
    }
}
