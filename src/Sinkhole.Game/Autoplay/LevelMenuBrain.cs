using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Levels;

namespace Sinkhole.Game.Autoplay;

/// <summary>
/// The bot in the level menu: on some home screens it opens the menu and replays an earlier level it can
/// see (or, now and then, just looks and closes it). A visit has a frame limit, so it never keeps the game
/// waiting; on the custom level itself it simply plays.
/// </summary>
public sealed class LevelMenuBrain : IAutoplayBrain
{
    /// <summary>Share of home screens on which the bot opens the menu.</summary>
    public float visitChance = 0.2f;
    /// <summary>Share of visits that end with an earlier level chosen (the rest close the menu).</summary>
    public float replayChance = 0.75f;
    public const int VisitFrames = 60 * 6;

    readonly LastSeen<GameManager> _decidedFor = new();
    bool _visit, _done;
    int _frames, _wait;

    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var gm = GameManager.gm;
        var menu = gm?.levelMenuManager;
        if (gm == null || gm.IsDestroyed || menu == null || gm.started) return false;
        if (!_decidedFor.Is(gm))
        {
            _decidedFor.Set(gm);
            _visit = !gm.attempt.IsCustom && bot.Random.Value < visitChance;
            _done = false;
            _frames = 0;
            _wait = 30;
        }
        if (!_visit || _done) return false;
        if (_wait > 0) { _wait--; return true; }
        if (++_frames > VisitFrames) return Leave(bot, menu);

        if (!menu.IsOpen)
        {
            var back = menu.openButton?.Transform.Find("Back")?.SceneObject;
            // not offered on this home screen: no visit; an offer over it goes first (other skills close it)
            if (back == null || !back.ActiveInHierarchy) return Give();
            if (!AutoplayBot.IsOnTop(back)) return false;
            Tap(bot, back);
            _wait = 30;
            return true;
        }
        if (!menu.IsBuilt) return true;
        if (bot.Random.Value >= replayChance) return Leave(bot, menu);
        // an earlier level, or a level the editor saved that can be played
        var choices = menu.Items.Where(i => !i.IsCurrent).Select(i => i.Transform.Find("Back")!.SceneObject)
            .Concat(menu.CustomRows.Where(r => r.entry is { IsPlayable: true }).Select(r => r.button!.SceneObject))
            .Where(AutoplayBot.IsOnTop).ToList();
        if (choices.Count == 0) return Leave(bot, menu);
        Tap(bot, choices[bot.Random.Range(0, choices.Count)]);
        _done = true;
        return true;
    }

    bool Give()
    {
        _visit = false;
        return false;
    }

    bool Leave(AutoplayBot bot, LevelMenuManager menu)
    {
        _done = true;
        var close = menu.panel?.Transform.FindDeep("CloseButton")?.SceneObject;
        if (menu.IsOpen && close != null) { Tap(bot, close); return true; }
        return false;
    }

    static void Tap(AutoplayBot bot, SceneObject o)
    {
        if (o.GetComponent<UiRect>() is { } r) bot.TapUi(r);
    }
}
