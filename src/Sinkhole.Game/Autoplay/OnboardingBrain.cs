using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Autoplay;

/// <summary>
/// The bot as a newcomer on the home screen: when the onboarding points at an upgrade button or at the free
/// magnet, it taps what the hand points at, and only once nothing else (an offer panel) lies over it.
/// </summary>
public sealed class OnboardingBrain : IAutoplayBrain
{
    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var onboarding = GameManager.gm?.onboardingManager;
        if (onboarding == null || onboarding.IsDestroyed) return false;
        Component? target = onboarding.IsPowerupOnboardingShown ? onboarding.magnetPowerup : onboarding.HighlightedButton;
        if (target == null) return false;
        var rect = target.SceneObject.GetComponent<UiRect>();
        if (rect == null) return false;
        var at = AutoplayBot.ScreenCenter(rect);
        var ui = UiSystem.Current;
        if (at == null || ui == null) return false;
        // something modal over the button (the boss offer) is for the other skills
        if (ui.RaycastScreen(at.Value) is not { } hit || !hit.SceneObject.Transform.IsChildOf(target.Transform)) return false;
        bot.Tap(at.Value);
        return true;
    }
}
