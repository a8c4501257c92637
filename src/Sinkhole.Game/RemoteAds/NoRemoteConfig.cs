using Sinkhole.Engine;

namespace Sinkhole.Game.RemoteAds;

/// <summary>Stands in when no remote configuration is installed (tools, bare tests): every get is the default.</summary>
internal sealed class NoRemoteConfig : IRemoteConfigService
{
    public static readonly NoRemoteConfig Instance = new();

    public bool IsReady => true;
    public event Action? Ready { add { } remove { } }
    public int GetInt(string key, int fallback) => fallback;
    public double GetDouble(string key, double fallback) => fallback;
    public bool GetBool(string key, bool fallback) => fallback;
    public string GetString(string key, string fallback) => fallback;
}
