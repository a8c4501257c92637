namespace Sinkhole.Engine;

/// <summary>The words the simulated ad overlays show a player.</summary>
public enum AdText
{
    Advertisement,
    RewardedVideo,
    RewardEarned,
    ThanksForWatching,
    CloseToReturn,
    WatchToTheEnd,
    GameContinuesShortly,
    ClosingGivesNoReward,
    BannerTag,
    BannerMessage,
}

/// <summary>Where the overlays get their words: the game's string tables, in the player's language.</summary>
public interface IAdOverlayTexts
{
    /// <summary>The text system's language code ("en", "he"...), for fonts and direction.</summary>
    string Language { get; }

    /// <summary>The words of <paramref name="text"/> in <see cref="Language"/>.</summary>
    string Get(AdText text);
}
