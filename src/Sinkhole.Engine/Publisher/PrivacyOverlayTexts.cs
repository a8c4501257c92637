namespace Sinkhole.Engine;

/// <summary>The words the privacy settings screen shows a player.</summary>
public enum PrivacyText
{
    Settings,
    RulesEurope,
    RulesCalifornia,
    RulesNone,
    SimulatedAds,
    PersonalisedAds,
    On,
    Off,
    Done,
}

/// <summary>Where the privacy screen gets its words: the game's string tables, in the player's language.</summary>
public interface IPrivacyOverlayTexts
{
    /// <summary>The text system's language code ("en", "he"...), for fonts and direction.</summary>
    string Language { get; }

    /// <summary>The words of <paramref name="text"/> in <see cref="Language"/>.</summary>
    string Get(PrivacyText text);
}
