namespace Sinkhole.Engine;

/// <summary>
/// Tuning values from outside the build by key, each read with the caller's default. Until
/// <see cref="IsReady"/> (and for keys it does not have, or holds with another type) every get returns
/// the default.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>True once the configuration source was read (even when it was missing or malformed).</summary>
    bool IsReady { get; }

    /// <summary>Raised on the main thread when <see cref="IsReady"/> turns true.</summary>
    event Action? Ready;

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    int GetInt(string key, int fallback);

    /// <summary>The number under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    double GetDouble(string key, double fallback);

    /// <summary>The boolean under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    bool GetBool(string key, bool fallback);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    string GetString(string key, string fallback);
}
