using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Autoplay;

/// <summary>
/// The bot's back-up for screens no skill knows: a close or no-thanks button that has stood on top,
/// interactable, for <see cref="GraceSeconds"/> while no skill tapped the UI is pressed, logged as a warning
/// and counted in the report (<c>flows.closedByRule</c>, <c>closedByRule</c> names).
/// </summary>
public sealed class UnclaimedPanelRule
{
    /// <summary>Seconds (unscaled) a close button may stand untouched before the rule presses it.</summary>
    public const float GraceSeconds = 5f;
    /// <summary>Seconds between looks over the canvases (the walk is not free).</summary>
    const float LookEvery = 0.5f;

    readonly List<(UiButton Button, double Since)> _standing = new();
    readonly List<UiButton> _found = new();
    readonly List<UiButton> _buttons = new();
    double _nextLook;

    /// <summary>True when the name is that of a button that dismisses its panel.</summary>
    public static bool IsDismissButton(string name)
        => name.EndsWith("CloseButton", StringComparison.OrdinalIgnoreCase)
        || name.Contains("NoThanks", StringComparison.OrdinalIgnoreCase);

    /// <summary>Presses a stale dismiss button; true when it took the pointer this frame.</summary>
    public bool Act(AutoplayBot bot, GameLoop loop, double lastSkillTap)
    {
        double now = loop.Clock.UnscaledTime;
        if (now < _nextLook) return false;
        _nextLook = now + LookEvery;

        _found.Clear();
        var ui = UiSystem.Of(loop);
        if (ui == null) return false;
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            _buttons.Clear();
            canvas.SceneObject.CollectInChildren(_buttons, includeInactive: false);
            foreach (var b in _buttons)
                if (IsDismissButton(b.SceneObject.Name) && b.IsActiveAndEnabled && b.IsInteractable && AutoplayBot.IsOnTop(b.SceneObject))
                    _found.Add(b);
        }
        _buttons.Clear();
        // plain loops: the bot looks every half second for a whole run and allocates nothing for it
        for (int i = _standing.Count - 1; i >= 0; i--)
            if (!_found.Contains(_standing[i].Button)) _standing.RemoveAt(i);
        foreach (var b in _found)
            if (!IsStanding(b)) _standing.Add((b, now));

        foreach (var (button, since) in _standing)
        {
            if (now - since < GraceSeconds || now - lastSkillTap < GraceSeconds) continue;
            var rect = button.SceneObject.GetComponent<UiRect>();
            if (rect == null || !bot.TapUi(rect)) continue;
            string path = AutoplayBot.PathOf(button.SceneObject);
            Log.Warning($"autoplay: no skill took '{path}' for {GraceSeconds:0} s; pressed it");
            Count(path);
            loop.Services.Find<ReplayRecorder>()?.Note(PressAct + path);
            _standing.Clear();
            return true;
        }
        return false;
    }

    bool IsStanding(UiButton b)
    {
        foreach (var s in _standing) if (s.Button == b) return true;
        return false;
    }

    /// <summary>The act a record stores when the rule pressed a button (the report names it).</summary>
    public const string PressAct = "rule:";

    /// <summary>Counts a press of the rule in the run's report.</summary>
    public static void Count(string path)
    {
        RunStats.CountFlow("closedByRule");
        if (RunStats.Current.Extra.TryGetValue("closedByRule", out var v) && v is List<string> names) { if (!names.Contains(path)) names.Add(path); }
        else RunStats.Current.Extra["closedByRule"] = new List<string> { path };
    }
}
