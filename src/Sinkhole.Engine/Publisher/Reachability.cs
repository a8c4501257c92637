using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Sinkhole.Engine;

/// <summary>
/// Whether the machine has a network route out: an interface that is up, not a loopback, with a gateway
/// or a routable address. No packet is sent. The answer is cached for a couple of seconds because callers
/// may ask every frame. <see cref="ForceOffline"/> (the --offline option) makes it always unreachable.
/// </summary>
public sealed class Reachability
{
    const long CacheMilliseconds = 2000;
    NetworkReachability _cached;
    long _checkedAt = long.MinValue;

    /// <summary>Creates the check; <paramref name="forceOffline"/> pins it to unreachable.</summary>
    public Reachability(bool forceOffline = false) => ForceOffline = forceOffline;

    /// <summary>When true, the network is reported unreachable whatever the machine has.</summary>
    public bool ForceOffline { get; set; }

    /// <summary>The current state (cached up to two seconds).</summary>
    public NetworkReachability Status
    {
        get
        {
            if (ForceOffline) return NetworkReachability.NotReachable;
            long now = Environment.TickCount64;
            if (_checkedAt == long.MinValue || now - _checkedAt > CacheMilliseconds)
            {
                _cached = Check();
                _checkedAt = now;
            }
            return _cached;
        }
    }

    /// <summary>True unless <see cref="Status"/> is not reachable.</summary>
    public bool IsReachable => Status != NetworkReachability.NotReachable;

    /// <summary>Forgets the cached answer.</summary>
    public void Refresh() => _checkedAt = long.MinValue;

    static NetworkReachability Check()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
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
