using Sinkhole.Game.Flow;

namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// What the advertising controller needs of the game scene it serves. The scene's ads set-up hands it over
/// each time a game scene is built (<see cref="advert.AttachGame"/>).
/// </summary>
public interface IAdvertGame
{
    /// <summary>The attempt being played: its level index paces the per-attempt interstitial modes.</summary>
    AttemptState Attempt { get; }

    /// <summary>A rewarded video paid out: grant the reward of whatever requested it.</summary>
    void RVSuccessCallback();

    /// <summary>Whether a rewarded video can be offered now.</summary>
    bool CheckForRvOrHighValueAdAvailable();
}
