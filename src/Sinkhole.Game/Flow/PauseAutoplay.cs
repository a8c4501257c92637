using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Autoplay;

namespace Sinkhole.Game.Flow;

/// <summary>The bot's way through the pause panel (a focus loss opens it in a bot run too): it taps resume.</summary>
public sealed class PauseAutoplay : IAutoplayBrain
{
    /// <summary>Puts the brain first in the bot's in-play list, once per loop.</summary>
    public static void Install()
    {
        if (!AutoplayBot.Brains.OfType<PauseAutoplay>().Any()) AutoplayBot.Brains.Insert(0, new PauseAutoplay());
    }

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var pause = GameManager.gm?.desktopInput?.pause;
        if (pause is not { IsOpen: true }) return false;
        // the resume button, else resume directly: the bot never waits on a pause
        if (pause.buttons.Count > 0 && pause.buttons[0].SceneObject.GetComponent<UiRect>() is { } r && bot.TapUi(r)) return true;
        pause.Resume();
        return true;
    }
}
