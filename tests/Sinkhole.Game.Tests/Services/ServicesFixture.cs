using Sinkhole.Engine;

namespace Sinkhole.Game.Tests.Services;

/// <summary>A headless loop with the platform services installed over a fresh data folder.</summary>
public sealed class ServicesFixture : IDisposable
{
    public TempDataDir Dir { get; }
    public HeadlessHost Host { get; }
    public PublisherServices Services { get; }

    readonly bool _ownsDir;

    /// <summary>Installs over <paramref name="dir"/> (a new one when null); a given folder is left for the caller.</summary>
    public ServicesFixture(TempDataDir? dir = null, params string[] args)
    {
        _ownsDir = dir == null;
        Dir = dir ?? new TempDataDir();
        Host = new HeadlessHost();
        Services = PublisherServices.Install(Host.Loop, LaunchOptions.Parse(new[] { "--data-dir", Dir.Path }.Concat(args).ToArray()));
        Services.RemoteConfig.LoadNow(); // read here, not on a background thread that a loaded machine may delay
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDir) Dir.Dispose();
    }
}
