using Sinkhole.Engine;

namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// The autoplay bot's hand on the simulated ads: for each rewarded video it decides by a seeded draw whether
/// to watch it to the end or close it early; interstitials it closes as soon as they let it. Call
/// <see cref="Update"/> once per frame.
/// </summary>
public sealed class AdBot
{
    readonly GameLoop _loop;
    readonly SimulatedAds _ads;
    readonly Random _random;
    bool _handling;
    bool _watch;
    float _closeAfter;
    float _openFor;

    /// <summary>Creates the bot for the ads of <paramref name="loop"/>, drawing from <paramref name="seed"/>.</summary>
    public AdBot(GameLoop loop, SimulatedAds ads, int seed, double watchChance = 0.7)
    {
        _loop = loop;
        _ads = ads;
        _random = new Random(seed);
        WatchChance = Math.Clamp(watchChance, 0, 1);
    }

    /// <summary>Chance that a rewarded video is watched to the end.</summary>
    public double WatchChance { get; }

    /// <summary>Rewarded videos the bot let play to the end.</summary>
    public int WatchedToEnd { get; private set; }

    /// <summary>Rewarded videos the bot closed before they paid out.</summary>
    public int ClosedEarly { get; private set; }

    /// <summary>Interstitials the bot closed.</summary>
    public int InterstitialsClosed { get; private set; }

    // a record replays the bot's closes: they are not pointer input
    bool Close()
    {
        if (!_ads.CloseCurrentAd()) return false;
        _loop.Services.Find<ReplayRecorder>()?.Note(CloseAct);
        return true;
    }

    /// <summary>The act a record stores for a close by the bot.</summary>
    public const string CloseAct = "closeAd";

    /// <summary>Handles the open ad, if any. True while an ad covers the game (the bot should do nothing else).</summary>
    public bool Update()
    {
        if (!_ads.IsAdOpen) { _handling = false; return false; }
        bool rewarded = _ads.OpenKind is AdKind.RewardedVideo or AdKind.HighValueRewardedVideo;
        if (!_handling)
        {
            _handling = true;
            _openFor = 0;
            _watch = !rewarded || _random.NextDouble() < WatchChance;
            // close early somewhere in the first half of the video
            _closeAfter = (float)(0.2 + _random.NextDouble() * Math.Max(0.1, _ads.VideoSeconds * 0.5 - 0.2));
        }
        else
        {
            _openFor += _loop.Clock.UnscaledDeltaTime;
        }

        if (!rewarded)
        {
            if (_ads.CanClose && Close()) { InterstitialsClosed++; _handling = false; }
            return true;
        }
        if (_ads.OpenAdFinished)
        {
            // a video it meant to cut short may have ended first: it still counts as watched
            if (Close()) { WatchedToEnd++; _handling = false; }
            return true;
        }
        if (!_watch && _openFor >= _closeAfter && Close()) { ClosedEarly++; _handling = false; }
        return true;
    }
}
