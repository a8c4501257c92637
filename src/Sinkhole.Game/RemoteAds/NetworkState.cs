using Sinkhole.Engine;

namespace Sinkhole.Game.RemoteAds;

/// <summary>
/// Whether the game may count on the internet. A window reads the machine's network state (no traffic is
/// sent); a headless run is online unless told otherwise, so the same arguments give the same run whatever
/// the machine's network. <c>--offline</c> starts offline; <c>--online-after N</c> brings the simulated
/// connection back after N seconds of the loop's real clock; the development key flips it.
/// </summary>
public sealed class NetworkState
{
    readonly Reachability _os;
    readonly Clock _clock;
    readonly bool _readMachine;
    double _onlineAt;

    /// <summary>Builds the state over the machine's reachability and the launch options.</summary>
    public NetworkState(Reachability os, Clock clock, bool readMachine, float onlineAfterSeconds)
    {
        _os = os ?? throw new ArgumentNullException(nameof(os));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _readMachine = readMachine;
        _onlineAt = os.ForceOffline && onlineAfterSeconds > 0 ? clock.UnscaledTime + onlineAfterSeconds : double.PositiveInfinity;
    }

    /// <summary>The simulated connection is off (the --offline option or the development key).</summary>
    public bool SimulatedOffline
    {
        get
        {
            if (_os.ForceOffline && _clock.UnscaledTime >= _onlineAt) { _os.ForceOffline = false; _onlineAt = double.PositiveInfinity; }
            return _os.ForceOffline;
        }
        set
        {
            _os.ForceOffline = value;
            _onlineAt = double.PositiveInfinity;
            _os.Refresh();
        }
    }

    /// <summary>Forgets the machine's cached answer (a reconnect asks afresh).</summary>
    public void Refresh() => _os.Refresh();

    /// <summary>True when the internet is reachable now.</summary>
    public bool IsReachable => !SimulatedOffline && (!_readMachine || _os.IsReachable);

    /// <summary>The state of the running loop (built with the publisher services).</summary>
    public static NetworkState Of(GameLoop loop)
    {
        if (loop.Services.Find<NetworkState>() is { } s) return s;
        var options = loop.Services.Find<LaunchOptions>();
        var reach = loop.Services.Find<Reachability>() ?? throw new InvalidOperationException("the network state needs the publisher's reachability service");
        s = new NetworkState(reach, loop.Clock, loop.IsWindowed, options?.OnlineAfter ?? 0f);
        loop.Services.Set(s);
        return s;
    }
}
