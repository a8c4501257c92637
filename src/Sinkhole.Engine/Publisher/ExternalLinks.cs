using System.Diagnostics;

namespace Sinkhole.Engine;

/// <summary>
/// Opens web addresses with the desktop's opener (xdg-open, open, or explorer). The address is passed as a
/// single argument, never through a shell, and only http and https addresses are accepted. Named addresses
/// (the store page, the privacy policy) are configured once by the game.
/// </summary>
public sealed class ExternalLinks
{
    readonly Dictionary<string, string> _named = new(StringComparer.Ordinal);

    /// <summary>Creates the opener; with <paramref name="launch"/> false (headless, tests) it only logs.</summary>
    public ExternalLinks(bool launch) => LaunchEnabled = launch;

    /// <summary>Whether addresses are really handed to the desktop.</summary>
    public bool LaunchEnabled { get; set; }

    /// <summary>Every address asked for this run, accepted or not (tests and the run report).</summary>
    public List<string> Requested { get; } = new();

    /// <summary>Stores the address behind <paramref name="name"/>; false (and a log line) for an address that is not http(s).</summary>
    public bool Configure(string name, string address)
    {
        if (!IsAcceptable(address, out _)) { Log.Warning($"link '{name}': '{address}' is not an http(s) address; not configured"); return false; }
        _named[name] = address;
        return true;
    }

    /// <summary>The address configured under <paramref name="name"/>, or null.</summary>
    public string? AddressOf(string name) => _named.TryGetValue(name, out var a) ? a : null;

    /// <summary>Opens the address configured under <paramref name="name"/>.</summary>
    public bool OpenNamed(string name)
    {
        if (AddressOf(name) is string a) return Open(a);
        Log.Warning($"link '{name}' is not configured; nothing opened");
        return false;
    }

    /// <summary>Opens <paramref name="address"/> in the desktop's browser; false when refused or it failed.</summary>
    public bool Open(string address)
    {
        Requested.Add(address ?? "");
        if (!IsAcceptable(address, out var uri))
        {
            Log.Warning($"link not opened: '{address}' is not an http(s) address");
            return false;
        }
        if (!LaunchEnabled)
        {
            Log.Info($"link {uri!.AbsoluteUri} (not opened: no desktop in this run)");
            return true;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = false };
            psi.ArgumentList.Add(uri!.AbsoluteUri);
            using var p = Process.Start(psi);
            Log.Info($"link {uri.AbsoluteUri} opened with {opener}");
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"link {uri!.AbsoluteUri} not opened: {opener} failed ({ex.Message})");
            return false;
        }
    }

    static bool IsAcceptable(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeHttp) return false;
        uri = u;
        return true;
    }
}
