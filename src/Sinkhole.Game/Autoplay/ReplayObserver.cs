using System.Globalization;
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Flow;

namespace Sinkhole.Game.Autoplay;

/// <summary>
/// Stands where the bot stood when a recorded bot run is replayed: the record's input drives the game, and
/// this keeps the bot's bookkeeping (flow counts, the stall watchdog) and plays back the bot's acts that are
/// not input (closing an ad, the back-up rule's count) at the same point of the same frame.
/// </summary>
public sealed class ReplayObserver : Component
{
    ReplayPlayer _player = null!;
    SimulatedAds? _ads;
    readonly FlowWatch _flows = new();
    readonly AttemptWatchdog _watchdog = new();
    Vector2? _lastTap;

    public static void Install(GameLoop loop, ReplayPlayer player)
    {
        // made where the bot is made, so it updates at the bot's place in the frame
        var o = new SceneObject("ReplayObserver");
        o.KeepAcrossScenes();
        var watch = o.AddComponent<ReplayObserver>();
        watch._player = player;
        watch._ads = loop.Services.Find<SimulatedAds>();
    }

    protected override void OnUpdate()
    {
        var loop = Runtime.Loop;
        var gm = GameManager.gm;
        _flows.Observe(gm);
        _watchdog.Check(gm, loop, _lastTap);
        foreach (var act in _player.TakeActs())
        {
            if (act == RemoteAds.AdBot.CloseAct)
            {
                if (_ads == null || !_ads.CloseCurrentAd()) Log.Error($"replay: frame {loop.Clock.FrameCount} closes an ad that is not open; the replay has left the recording");
            }
            else if (act.StartsWith("tap:", StringComparison.Ordinal) && act[4..].Split(',') is [var x, var y])
                _lastTap = new Vector2(float.Parse(x, CultureInfo.InvariantCulture), float.Parse(y, CultureInfo.InvariantCulture));
            else if (act.StartsWith(UnclaimedPanelRule.PressAct, StringComparison.Ordinal))
                UnclaimedPanelRule.Count(act[UnclaimedPanelRule.PressAct.Length..]);
            else Log.Warning($"replay: unknown act '{act}' ignored");
        }
    }
}
