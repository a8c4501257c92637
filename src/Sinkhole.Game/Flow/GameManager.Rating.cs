using Sinkhole.Game.RemoteAds;

namespace Sinkhole.Game.Flow;

// The store rating prompt, which the game scene's prompt set-up hands this controller to.
public sealed partial class GameManager : IRatingGame
{
    /// <summary>The store rating prompt (the prompt set-up hands it over).</summary>
    public RatingManager? rating;

    bool IRatingGame.IsBonusLevel => isBonusLevel;
    bool IRatingGame.IsPowerupPopupShown => isPowerupPopupShown;
}
