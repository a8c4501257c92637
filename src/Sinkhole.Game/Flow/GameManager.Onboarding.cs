namespace Sinkhole.Game.Flow;

// The systems that teach a new player and the stars of the level's progress bar.
public sealed partial class GameManager
{
    /// <summary>The home screen's guided steps, forced upgrades and powerup onboarding.</summary>
    public Services.OnboardingManager? onboardingManager;
    /// <summary>The stars on the progress bar and their stored table.</summary>
    public Rewards.StarSystem? starSystem;
}
