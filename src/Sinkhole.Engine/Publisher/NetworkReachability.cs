namespace Sinkhole.Engine;

/// <summary>How the machine reaches the internet.</summary>
public enum NetworkReachability
{
    /// <summary>No usable network.</summary>
    NotReachable,
    /// <summary>Through a mobile data network.</summary>
    ReachableViaCarrierDataNetwork,
    /// <summary>Through a local network (cable or wireless).</summary>
    ReachableViaLocalAreaNetwork,
}
