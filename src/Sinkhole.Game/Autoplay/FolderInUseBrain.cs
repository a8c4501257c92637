using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Autoplay;

/// <summary>The bot's handling of the "already running" screen: it reads it for a moment, then presses OK.</summary>
public sealed class FolderInUseBrain : IAutoplayBrain
{
    /// <summary>Unscaled seconds the screen stays before the bot closes it (long enough for a screenshot).</summary>
    public const double ReadSeconds = 2.0;

    double _seen = double.NaN;

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        if (loop.Services.Find<FolderInUseScreen>() is not { Closed: false, close: { } button }) return false;
        bot.Claim();
        double now = loop.Clock.UnscaledTime;
        if (double.IsNaN(_seen)) _seen = now;
        if (now - _seen >= ReadSeconds && button.SceneObject.GetComponent<UiRect>() is { } rect) bot.TapUi(rect);
        return true;
    }
}
