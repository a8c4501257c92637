using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;

namespace Sinkhole.Game.Flow;

/// <summary>
/// The autoplay bot's way through the powerup combo offer on the home screen: a seeded choice per offer,
/// to watch the video for all three powerups or to close the offer once its close button shows. A video
/// that does not pay falls back to closing.
/// </summary>
public sealed class PowerupComboAutoplay : IAutoplayBrain
{
    /// <summary>Share of offers the bot takes.</summary>
    public float takeChance = 0.5f;

    readonly LastSeen<GameManager> _decidedFor = new();
    bool _take, _tapped;
    int _settle;

    /// <summary>Adds the brain to the bot's home-screen skills once.</summary>
    public static void Install()
    {
        if (!AutoplayBot.HomeBrains.OfType<PowerupComboAutoplay>().Any()) AutoplayBot.HomeBrains.Add(new PowerupComboAutoplay());
    }

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var gm = GameManager.gm;
        if (gm == null || gm.IsDestroyed || gm.powerupComboPanel is not { ActiveInHierarchy: true } panel) return false;
        if (_settle > 0) { _settle--; return true; }
        if (!_decidedFor.Is(gm))
        {
            _decidedFor.Set(gm);
            _take = bot.Random.Value < takeChance;
            _tapped = false;
            _settle = 15;
            return true;
        }
        if (_take && !_tapped && panel.Transform.FindDeep("ClaimButton") is { } claim && Tap(bot, claim.SceneObject))
        {
            _tapped = true;
            _settle = 30;
            return true;
        }
        if ((!_take || _tapped) && gm.powerupComboCloseButton is { ActiveInHierarchy: true } close && Tap(bot, close))
        {
            _settle = 30;
            return true;
        }
        // the offer is up: nothing else on the home screen may be tapped
        return true;
    }

    static bool Tap(AutoplayBot bot, SceneObject o) => o.GetComponent<UiRect>() is { } r && bot.TapUi(r);
}
