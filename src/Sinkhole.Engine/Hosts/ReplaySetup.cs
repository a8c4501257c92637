namespace Sinkhole.Engine;

/// <summary>What the executable does around a record: what a recording starts from, and the start a replay needs.</summary>
public static class ReplaySetup
{
    /// <summary>
    /// Fixes what a run would otherwise take from the machine, so the record holds it: a window's seed
    /// (else drawn from the clock) and the calendar's start (a recorded window follows game time, not the wall clock).
    /// </summary>
    public static void PinForRecording(LaunchOptions o)
    {
        if (o.Seed == 0 && !o.Headless) o.Seed = (Environment.TickCount & 0x3fffffff) | 1;
        if (o.Date == null)
        {
            var now = DateTime.Now;
            o.Date = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, 0, DateTimeKind.Local);
        }
    }

    /// <summary>The header of a recording that starts now from <paramref name="o"/>'s data folder.</summary>
    public static ReplayHeader Capture(LaunchOptions o, bool windowed)
    {
        string dataDir = o.ResolveDataDir();
        var save = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var f in ReplayFile.SaveFiles)
            if (TryRead(Path.Combine(dataDir, f)) is { } bytes) save[f] = bytes;
        string remotePath = string.IsNullOrEmpty(o.RemoteConfig) ? Path.Combine(dataDir, RemoteConfigService.FileName) : o.RemoteConfig;
        var remote = TryRead(remotePath) is { } r ? System.Text.Encoding.UTF8.GetString(r) : null;
        return new ReplayHeader { Host = windowed ? "window" : "headless", Options = o, Remote = remote, Save = save };
    }

    static byte[]? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var m = new MemoryStream();
            s.CopyTo(m);
            return m.ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// The options a replay runs with: the recorded ones, plus where its own output goes (report, data
    /// folder, analytics log) from <paramref name="given"/>.
    /// </summary>
    public static LaunchOptions OptionsFor(ReplayRecording rec, LaunchOptions given)
    {
        var o = rec.Header.Options;
        o.Headless = true;
        o.ReplayFile = given.ReplayFile;
        o.ReportFile = given.ReportFile;
        o.AnalyticsLog = given.AnalyticsLog;
        o.DataDir = given.DataDir ?? Path.Combine(Path.GetTempPath(), "sinkhole-replay-" + Guid.NewGuid().ToString("N"));
        o.Width = rec.Frames.Count > 0 ? rec.Frames[0].Width : o.Width;
        o.Height = rec.Frames.Count > 0 ? rec.Frames[0].Height : o.Height;
        return o;
    }

    /// <summary>
    /// Puts the recorded save files and remote values into the replay's data folder. Refuses (one line) a
    /// folder that already holds a save: a replay never overwrites a player's progress.
    /// </summary>
    public static string? PrepareDataDir(ReplayHeader header, string dataDir)
    {
        foreach (var f in new[] { SaveFileStore.FileName, PreferenceStore.FileName })
            if (File.Exists(Path.Combine(dataDir, f)))
                return $"--replay starts from the recorded save, and {dataDir} already holds one: give an empty --data-dir or leave it out";
        try
        {
            Directory.CreateDirectory(dataDir);
            foreach (var (f, bytes) in header.Save) File.WriteAllBytes(Path.Combine(dataDir, f), bytes);
            var remote = Path.Combine(dataDir, RemoteConfigService.FileName);
            if (header.Remote != null) File.WriteAllText(remote, header.Remote);
            else if (File.Exists(remote)) File.Delete(remote);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the replay's data folder {dataDir} could not be prepared: {ex.Message}";
        }
        return null;
    }
}
