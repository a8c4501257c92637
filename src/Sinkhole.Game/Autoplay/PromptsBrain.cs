using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.RemoteAds;

namespace Sinkhole.Game.Autoplay;

/// <summary>
/// The bot's handling of the two popups over every scene: on the no-internet popup it presses reconnect
/// (again every few seconds while the connection stays away); on the rating popup it rates or refuses by a
/// seeded choice.
/// </summary>
public sealed class PromptsBrain : IAutoplayBrain
{
    /// <summary>Share of rating popups the bot answers with "rate".</summary>
    public float rateChance = 0.3f;
    /// <summary>Unscaled seconds between reconnect presses while the popup stays up.</summary>
    public const float ReconnectEvery = 3f;

    double _lastReconnect = double.NegativeInfinity;

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        double now = loop.Clock.UnscaledTime;
        if (ConnectivityManager.instance is { IsPopupShowing: true } net)
        {
            bot.Claim();
            if (now - _lastReconnect < ReconnectEvery || !Settled(net._networkConnectivityPopup)) return true;
            if (Find(net._networkConnectivityPanel, "ReconnectButton") is { } b && bot.TapUi(b)) _lastReconnect = now;
            return true;
        }
        if (RatingManager.instance is { IsShowing: true } rating && rating._ratingPanel is { ActiveInHierarchy: true })
        {
            bot.Claim();
            if (!Settled(rating._ratingPopup)) return true;
            string button = bot.Random.Value < rateChance ? "RateButton" : "NoThanksButton";
            if (Find(rating._ratingPanel, button) is { } b) bot.TapUi(b);
            return true;
        }
        return false;
    }

    // the card has scaled in (a tap during the tween may miss the shrunken button)
    static bool Settled(Transform? card) => card != null && card.LocalScale.X > 0.98f;

    static UiRect? Find(SceneObject? panel, string name)
        => panel?.Transform.FindDeep(name)?.SceneObject.GetComponent<UiRect>();
}
