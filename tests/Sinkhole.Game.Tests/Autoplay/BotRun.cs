using Sinkhole.Engine;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Scenes;

namespace Sinkhole.Game.Tests.Autoplay;

/// <summary>A headless autoplay run of the whole game on a fresh data folder, as the executable runs it.</summary>
public sealed class BotRun : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public LaunchOptions Options { get; }

    public BotRun(int seed, params string[] extraArgs)
    {
        Log.ToConsole = false;
        Log.ResetCounters(); // the report's error count is the process's
        DataDir = Path.Combine(Path.GetTempPath(), "sinkhole-bot-" + Guid.NewGuid().ToString("N"));
        var args = new List<string> { "--headless", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", DataDir };
        args.AddRange(extraArgs);
        Options = LaunchOptions.Parse(args);
        Assert.Empty(Options.Errors);
        Host = new HeadlessHost(seed);
        string first = GameApp.Install(Host.Loop, Options);
        Host.Loop.Scenes.LoadNow(first);
    }

    /// <summary>Steps until the asked-for attempts are played or <paramref name="maxFrames"/> pass; true if they were played.</summary>
    public bool Run(long maxFrames)
    {
        while (Host.Frame < maxFrames && !GameApp.QuitRequested(Host.Loop)) Host.Step();
        return GameApp.QuitRequested(Host.Loop);
    }

    /// <summary>The report the executable would write, without the fields that measure the machine.</summary>
    public Dictionary<string, object?> Report()
    {
        var r = RunReport.Build(Host.Loop, 0);
        foreach (var k in RunReport.MachineFields) if (k != "stateHash") r.Remove(k);
        return r;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
