using System.Globalization;
using System.Numerics;
using System.Text;
using Sinkhole.Engine;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Autoplay;

/// <summary>
/// Ends an attempt that stalls: when the session controller's state has not changed for
/// <see cref="StallSeconds"/> of simulated time, logs one error naming the open panels and the top-most UI
/// element under the bot's last tap, counts the attempt and reloads the game scene. A stall is an error in
/// the report, never a hang.
/// </summary>
public sealed class AttemptWatchdog
{
    /// <summary>Simulated seconds without a change of the session controller's state that count as a stall.</summary>
    public const double StallSeconds = 120;

    GameManager? _for;
    State _state;
    double _since;
    bool _fired;

    /// <summary>Checks the session controller; true when it ended a stalled attempt this frame.</summary>
    public bool Check(GameManager? gm, GameLoop loop, Vector2? lastTap)
    {
        double now = loop.Clock.UnscaledTime;
        if (_for is { IsDestroyed: true }) _for = null; // the bot outlives scenes: let the old one go
        if (gm == null || gm.IsDestroyed || SceneLoadingController.m_isAlreadyLoading) { _since = now; return false; }
        var state = StateOf(gm);
        if (gm != _for || state != _state) { _for = gm; _state = state; _since = now; _fired = false; return false; }
        if (_fired || now - _since < StallSeconds) return false;

        _fired = true;
        string tap = lastTap is { } p ? $"'{TopAt(loop, p)}' at ({p.X:0},{p.Y:0})" : "none (no tap yet)";
        Log.Error($"autoplay: attempt at level {gm.LevelNumber} made no progress for {StallSeconds:0} s; open panels: {OpenPanels(loop)}; top-most under the last tap: {tap}; ending the attempt");
        RunStats.CountFlow("stall");
        RunStats.Current.Attempts++;
        Runtime.Tweens.KillAll();
        SceneLoadingController.LoadScene(Runtime.Scenes.ActiveScene.Name);
        return true;
    }

    // what changes while an attempt moves on: its phase flags, the clock of the level and the power reached
    // (a value, not a string: the watchdog looks every frame)
    readonly record struct State(bool CanStart, bool Started, bool Done, bool Over, bool RoundDone, bool Revive, int Time, long PowerTenths, int Attempts);

    static State StateOf(GameManager gm) => new(gm.canStartGameplay, gm.started, gm.isGameplayDone, gm.gameOver, gm.isRoundDone,
        gm.isReviveActive, (int)gm.time, (long)Math.Round(gm.attempt.Power * 10.0, MidpointRounding.AwayFromZero), RunStats.Current.Attempts);

    /// <summary>Active objects named "…Panel" or "…Popup" under the canvases (outermost only), comma-separated.</summary>
    public static string OpenPanels(GameLoop loop)
    {
        var names = new List<string>();
        if (UiSystem.Of(loop) is { } ui)
            foreach (var c in ui.Canvases)
                if (c.IsActiveAndEnabled) Collect(c.SceneObject.Transform, names);
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }

    static void Collect(Transform t, List<string> names)
    {
        foreach (var child in t.Children)
        {
            var o = child.SceneObject;
            if (!o.ActiveSelf) continue;
            if (o.Name.EndsWith("Panel", StringComparison.Ordinal) || o.Name.EndsWith("Popup", StringComparison.Ordinal)) names.Add(AutoplayBot.PathOf(o));
            else Collect(child, names);
        }
    }

    static string TopAt(GameLoop loop, Vector2 screen)
        => UiSystem.Of(loop)?.RaycastScreen(screen) is { } hit ? AutoplayBot.PathOf(hit.SceneObject) : "nothing (the play field)";
}
