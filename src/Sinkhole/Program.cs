using System.Diagnostics;
using Sinkhole;
using Sinkhole.Engine;
using Sinkhole.Game.Scenes;

var options = LaunchOptions.Parse(args);
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
if (options.Errors.Count > 0)
{
    foreach (var e in options.Errors) Console.Error.WriteLine($"sinkhole: {e}");
    Console.Error.WriteLine("Run with --help for the options.");
    return 2;
}

ReplayRecording? replay = null;
if (options.ReplayFile != null)
{
    try { replay = ReplayFile.Read(options.ReplayFile); }
    catch (ReplayFormatException ex)
    {
        Console.Error.WriteLine($"sinkhole: {ex.Message}");
        return 2;
    }
    options = ReplaySetup.OptionsFor(replay, options);
    if (ReplaySetup.PrepareDataDir(replay.Header, options.ResolveDataDir()) is { } refusal)
    {
        Console.Error.WriteLine($"sinkhole: {refusal}");
        return 2;
    }
}
if (options.RecordFile != null) ReplaySetup.PinForRecording(options);

string dataDir = options.ResolveDataDir();
// the loop's log takes this level when the loop is made; its file opens with the loop
Log.MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info;
string logDir = Path.Combine(dataDir, "logs");

if (!options.Headless && !WindowedHost.DisplayAvailable())
{
    Console.Error.WriteLine("sinkhole: no display to open a window on. Run with --headless, or start it under Xvfb: xvfb-run -a dotnet run --project src/Sinkhole");
    return 3;
}

var wall = Stopwatch.StartNew();
int exitCode = 0;
if (options.Headless)
{
    using var host = new HeadlessHost(options.Seed == 0 ? 1 : options.Seed, width: options.Width, height: options.Height);
    var loop = host.Loop;
    loop.Log.OpenFile(logDir);
    using var recorder = StartRecording(loop, options, windowed: false);
    if (options.RecordFile != null && recorder == null) return 2;
    var player = replay != null ? new ReplayPlayer(replay) : null;
    if (player != null) loop.Services.Set(player);
    string first = Install(loop, options);
    loop.Scenes.LoadNow(first);
    if (player != null)
    {
        Log.Info($"replaying {Path.GetFullPath(options.ReplayFile!)}: {replay!.Frames.Count} frames recorded in a {replay.Header.Host} run; data folder {dataDir}");
        while (player.HasNext) loop.Step(player.BeginFrame(loop));
        // a window sends the quit before its report is made
        if (replay.Header.Host == "window") loop.SendApplicationQuit();
        string hash = GameApp.Finish(loop, options, wall.Elapsed.TotalSeconds);
        if (replay.Header.Host != "window") loop.SendApplicationQuit();
        exitCode = ReplayVerdict(loop, replay, hash);
    }
    else
    {
        long cap = options.Frames > 0 ? options.Frames : options.Autoplay ? 60L * 60 * 60 * 4 : 600;
        while (host.Frame < cap && !(!options.Demo && GameApp.QuitRequested(loop)))
        {
            recorder?.BeginFrame(loop, host.FrameTime);
            host.Step();
        }
        if (!options.Demo)
        {
            // the report (and the hash the record closes with) comes before the quit, as without a record
            string hash = GameApp.Finish(loop, options, wall.Elapsed.TotalSeconds);
            recorder?.Finish(hash);
        }
        loop.SendApplicationQuit();
    }
    Summary(loop);
}
else
{
    var loop = new GameLoop(options.Seed);
    loop.Log.OpenFile(logDir);
    // a recorded window must replay headless: the same solver order there
    if (options.RecordFile != null && loop.Services.Find<PhysicsWorld>() is { } world) world.Deterministic = true;
    loop.ScreenWidth = options.Width; loop.ScreenHeight = options.Height;
    var wo = new WindowOptions
    {
        Width = options.Width, Height = options.Height, MaxFrames = options.Frames,
        ScreenshotDir = options.ScreenshotDir, ScreenshotInterval = options.ScreenshotInterval,
        QuitWhen = options.Demo ? null : () => GameApp.QuitRequested(loop),
        UseMouse = !options.Autoplay,
    };
    foreach (var f in options.ScreenshotFrames) wo.ScreenshotFrames.Add(f);
    if (options.ScreenshotDir != null && options.ScreenshotFrames.Count == 0 && options.ScreenshotInterval == 0)
        wo.ScreenshotFrames.Add(options.Frames > 0 ? options.Frames : 60);
    using var host = new WindowedHost(loop, wo);
    if (!host.Open())
    {
        Console.Error.WriteLine("sinkhole: the window could not be opened. Run with --headless, or start it under Xvfb: xvfb-run -a dotnet run --project src/Sinkhole");
        return 3;
    }
    using var recorder = StartRecording(loop, options, windowed: true);
    if (options.RecordFile != null && recorder == null) return 2;
    wo.Recorder = recorder;
    string first = Install(loop, options);
    loop.Scenes.LoadNow(first);
    host.Run();
    if (!options.Demo)
    {
        string hash = GameApp.Finish(loop, options, wall.Elapsed.TotalSeconds);
        recorder?.Finish(hash);
    }
    Summary(loop);
    if (options.ScreenshotDir != null && host.Screenshots.Count == 0) exitCode = 4;
}
return exitCode;

string Install(GameLoop loop, LaunchOptions o)
{
    loop.Services.Set(o);
    if (o.DemoUi) return DemoUiScene.Install(loop, o);
    if (o.Demo) return DemoScene.Install(loop, o);
    return GameApp.Install(loop, o);
}

ReplayRecorder? StartRecording(GameLoop loop, LaunchOptions o, bool windowed)
{
    if (o.RecordFile == null) return null;
    try
    {
        var r = new ReplayRecorder(o.RecordFile, ReplaySetup.Capture(o, windowed));
        loop.Services.Set(r);
        Log.Info($"recording to {r.Path}");
        return r;
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"sinkhole: cannot record to {o.RecordFile}: {ex.Message}");
        return null;
    }
}

int ReplayVerdict(GameLoop loop, ReplayRecording rec, string hash)
{
    string said = $"replay finished: {loop.Clock.FrameCount} frames, state hash {hash}";
    if (rec.StateHash == null) { Log.Info($"{said} (the recording printed none)"); return 0; }
    if (rec.StateHash == hash) { Log.Info($"{said}, the same as the recording"); return 0; }
    Log.Error($"{said}, but the recording ended with {rec.StateHash}: the replay left the recording");
    return 1;
}

void Summary(GameLoop loop)
    => Log.Info($"run finished: {loop.Clock.FrameCount} frames, {loop.Clock.Time:0.0} s simulated, {loop.Log.ErrorCount} errors, {loop.ExceptionCount} caught exceptions");
