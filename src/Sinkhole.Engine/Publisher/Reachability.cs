using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Sinkhole.Engine;

/// <summary>
/// Whether the machine has a network route out: an interface that is up, not a loopback, with a gateway
/// or a routable address. No packet is sent. Reading the interfaces allocates tens of kilobytes, so the
/// answer is kept until the system reports an address or availability change (re-read once a minute in case
/// a change went unreported), or for two seconds where the system cannot report changes.
/// <see cref="ForceOffline"/> (the --offline option) makes it always unreachable.
/// </summary>
public sealed class Reachability : IDisposable
{
    const long PollMilliseconds = 2000, ListeningMilliseconds = 60_000;
    readonly Func<NetworkReachability> _check;
    readonly bool _listen;
    NetworkReachability _cached;
    long _checkedAt = long.MinValue;
    volatile bool _changed;
    bool _listening, _triedListening, _disposed;
    readonly NetworkAddressChangedEventHandler _onAddress;
    readonly NetworkAvailabilityChangedEventHandler _onAvailability;

    /// <summary>Creates the check; <paramref name="forceOffline"/> pins it to unreachable.</summary>
    public Reachability(bool forceOffline = false) : this(forceOffline, Check, listen: true) { }

    internal Reachability(bool forceOffline, Func<NetworkReachability> check, bool listen)
    {
        ForceOffline = forceOffline;
        _check = check;
        _listen = listen;
        _onAddress = (_, _) => _changed = true;
        _onAvailability = (_, _) => _changed = true;
    }

    /// <summary>When true, the network is reported unreachable whatever the machine has.</summary>
    public bool ForceOffline { get; set; }

    /// <summary>The current state (cached up to two seconds).</summary>
    public NetworkReachability Status
    {
        get
        {
            if (ForceOffline) return NetworkReachability.NotReachable;
            if (!_triedListening) StartListening();
            long now = Environment.TickCount64;
            long keep = _listening ? ListeningMilliseconds : PollMilliseconds;
            if (_changed || _checkedAt == long.MinValue || now - _checkedAt > keep)
            {
                _changed = false;
                _cached = _check();
                _checkedAt = now;
            }
            return _cached;
        }
    }

    // the listener is made on the first real read: a run that never asks (headless) starts no watcher
    void StartListening()
    {
        _triedListening = true;
        if (!_listen || _disposed) return;
        try
        {
            NetworkChange.NetworkAddressChanged += _onAddress;
            NetworkChange.NetworkAvailabilityChanged += _onAvailability;
            _listening = true;
        }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException or IOException)
        {
            NetworkChange.NetworkAddressChanged -= _onAddress;
            Log.Info($"network changes cannot be watched ({ex.Message}); reading the state every {PollMilliseconds / 1000} s");
        }
    }

    /// <summary>Stops watching for network changes.</summary>
    public void Dispose()
    {
        _disposed = true;
        if (!_listening) return;
        _listening = false;
        NetworkChange.NetworkAddressChanged -= _onAddress;
        NetworkChange.NetworkAvailabilityChanged -= _onAvailability;
    }

    /// <summary>What a system change event does: the next read asks the machine again.</summary>
    internal void MarkChanged() => _changed = true;

    internal bool Listening => _listening;

    /// <summary>True unless <see cref="Status"/> is not reachable.</summary>
    public bool IsReachable => Status != NetworkReachability.NotReachable;

    /// <summary>Forgets the cached answer.</summary>
    public void Refresh() => _checkedAt = long.MinValue;

    static NetworkReachability Check()
    {
        try
        {
            // the loop below already skips what the availability check would: one read of the interfaces, not two
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                var props = ni.GetIPProperties();
                bool routable = props.GatewayAddresses.Any(g => !g.Address.Equals(System.Net.IPAddress.Any) && !g.Address.Equals(System.Net.IPAddress.IPv6Any));
                if (!routable)
                {
                    routable = props.UnicastAddresses.Any(a =>
                        a.Address.AddressFamily == AddressFamily.InterNetwork
                            ? !a.Address.ToString().StartsWith("169.254.", StringComparison.Ordinal)
                            : a.Address.AddressFamily == AddressFamily.InterNetworkV6 && !a.Address.IsIPv6LinkLocal && !System.Net.IPAddress.IsLoopback(a.Address));
                }
                if (!routable) continue;
                return ni.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                    ? NetworkReachability.ReachableViaCarrierDataNetwork
                    : NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (Exception ex) when (ex is NetworkInformationException or PlatformNotSupportedException or IOException)
        {
            Log.Warning($"network state could not be read: {ex.Message}; treating it as unreachable");
        }
        return NetworkReachability.NotReachable;
    }
}
