/*
 * Turns the command line into one run of the game and an exit code. Help and icon export finish
 * early; otherwise a replay or recording first adjusts the options, then the data folder is
 * resolved and locked, and only after that are logs and outputs touched. The run itself goes
 * through a headless host stepped by a loop here or through a window host that runs its own loop.
 * Both branches open the log, start any recording, install and load the first scene, run, and then
 * report. The local functions at the end serve both branches, except the replay verdict, which
 * only the headless one uses.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Sinkhole;
using Sinkhole.Engine;
using Sinkhole.Game.Scenes;

var options = LaunchOptions.Parse(args);
// Help and icon export come before the error check, so they work even when another option was
// wrong, and before the data folder is touched.
if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
if (options.WriteIcon != null)
{
    GameIcon.WritePng(options.WriteIcon, 256);
    return 0;
}
if (options.Errors.Count > 0)
{
    foreach (var e in options.Errors) Console.Error.WriteLine($"sinkhole: {e}");
    Console.Error.WriteLine("Run with --help for the options.");
    return 2;
}

// the first calls of the game's code are most of the start-up: compile it on spare cores meanwhile
_ = GameApp.StartCodeWarmup();

ReplayRecording? replay = null;
if (options.ReplayFile != null)
{
    try { replay = ReplayFile.Read(options.ReplayFile); }
    catch (ReplayFormatException ex)
    {
        Console.Error.WriteLine($"sinkhole: {ex.Message}");
        return 2;
    }
    // The options are replaced here, before the data folder is resolved and a host is chosen, so
    // everything below sees the recording's settings. PrepareDataDir returns null when the folder
    // is ready and the reason when it refuses.
    options = ReplaySetup.OptionsFor(replay, options);
    if (ReplaySetup.PrepareDataDir(replay.Header, options.ResolveDataDir()) is { } refusal)
    {
        Console.Error.WriteLine($"sinkhole: {refusal}");
        return 2;
    }
}
// Has to run before the loop is made, since both branches read the seed and other settings from
// these options.
if (options.RecordFile != null) ReplaySetup.PinForRecording(options);

string dataDir;
// Only failures that mean a malformed or forbidden path are turned into a message; other
// exceptions pass through.
try { dataDir = options.ResolveDataDir(); }
catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
{
    Console.Error.WriteLine($"sinkhole: the data folder '{options.DataDir}' is not a usable path ({ex.Message}); choose another with --data-dir");
    return 5;
}
// one game per data folder; a second one says so and leaves every file alone
var folder = DataFolderLock.TryAcquire(dataDir, out var folderLock, out string folderMessage);
// In use (6) and unusable (5) end the run with different codes. A read-only folder goes on,
// without a log file.
if (folder == DataFolderLock.Outcome.InUse)
{
    Console.Error.WriteLine($"sinkhole: {folderMessage}; close it first, or use another --data-dir");
    // a player who started the game twice sees why this window closes
    if (!options.Headless && WindowedHost.DisplayAvailable()) FolderInUseWindow.Show(options, dataDir);
    return 6;
}
if (folder == DataFolderLock.Outcome.Unusable)
{
    Console.Error.WriteLine($"sinkhole: {folderMessage}; choose another with --data-dir");
    return 5;
}
// Holds the lock until the program returns, on the early exits below too. It is declared before
// the signal handlers and the hosts, so it is released after them, when nothing writes to the
// folder any more.
using var heldFolder = folderLock;
// Returns inside the loop, so just the first problem is reported, before a long run could end
// without its output.
foreach (var problem in options.UnwritableOutputs())
{
    Console.Error.WriteLine($"sinkhole: {problem}");
    return 2;
}
// the loop's log takes this level when the loop is made; its file opens with the loop
Log.MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info;
bool readOnlyFolder = folder == DataFolderLock.Outcome.ReadOnlyFolder;
if (readOnlyFolder)
    Console.Error.WriteLine($"sinkhole: {folderMessage}; the saved progress is played but nothing will be kept");
string logDir = Path.Combine(dataDir, "logs");

// SIGTERM and SIGINT end the run through the normal quit (report, log-out time, delayed saves written)
bool stopRequested = false;
// Cancel stops the default action of killing the process. The handler only sets the flag; the
// loops below look at it between frames, so a frame in progress is finished first. Repeated
// signals are logged once.
void RequestStop(PosixSignalContext ctx)
{
    ctx.Cancel = true;
    if (!stopRequested) Log.Info($"{ctx.Signal} received: quitting");
    stopRequested = true;
}
using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);
using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);

if (!options.Headless && !WindowedHost.DisplayAvailable())
{
    Console.Error.WriteLine("sinkhole: no display to open a window on. Run with --headless, or start it under Xvfb: xvfb-run -a dotnet run --project src/Sinkhole");
    return 3;
}

var wall = Stopwatch.StartNew();
int exitCode = 0;
if (options.Headless)
{
    // Seed 0 becomes 1 here, so a headless run without a seed repeats itself; the window branch
    // passes 0 on to the loop unchanged.
    using var host = new HeadlessHost(options.Seed == 0 ? 1 : options.Seed, width: options.Width, height: options.Height);
    var loop = host.Loop;
    if (!readOnlyFolder) loop.Log.OpenFile(logDir);
    using var recorder = StartRecording(loop, options, windowed: false);
    // Null also means that no recording was asked for, so the option is checked as well to tell a
    // failure apart.
    if (options.RecordFile != null && recorder == null) return 2;
    var player = replay != null ? new ReplayPlayer(replay) : null;
    // Registered before Install and LoadNow, so the first scene can already find the player.
    if (player != null) loop.Services.Set(player);
    string first = Install(loop, options);
    loop.Scenes.LoadNow(first);
    if (player != null)
    {
        Log.Info($"replaying {Path.GetFullPath(options.ReplayFile!)}: {replay!.Frames.Count} frames recorded in a {replay.Header.Host} run; data folder {dataDir}");
        while (player.HasNext && !stopRequested) loop.Step(player.BeginFrame(loop));
        // a window sends the quit before its report is made
        if (replay.Header.Host == "window") loop.SendApplicationQuit();
        // The quit may change the state that the hash covers, so it has to fall on the same side
        // of the report as in the recorded run. The two opposite conditions send it exactly once.
        string hash = GameApp.Finish(loop, options, wall.Elapsed.TotalSeconds);
        if (replay.Header.Host != "window") loop.SendApplicationQuit();
        exitCode = ReplayVerdict(loop, replay, hash);
    }
    else
    {
        // an attempt takes about a simulated minute: an hour each is room enough, and a stalled one is ended anyway
        long cap = options.Frames > 0 ? options.Frames
            : options.Autoplay ? (options.Attempts > 0 ? options.Attempts * 60L * 60 * 60 : 60L * 60 * 60 * 4) : 600;
        // A frame count given in the options wins. Otherwise three autoplay attempts allow 3 x
        // 216000 = 648000 frames, autoplay without a count 864000, and a plain run 600. The demos
        // do not ask the game whether to quit.
        while (host.Frame < cap && !stopRequested && !(!options.Demo && GameApp.QuitRequested(loop)))
        {
            // host.Frame still counts the finished frames, so the coming one is Frame + 1: a press
            // set for frame 1 is fed in before the first step.
            foreach (var (at, key) in options.Presses)
                if (at == host.Frame + 1) loop.Input.TapKey(key);
            foreach (var (at, stick) in options.Sticks)
                if (at == host.Frame + 1) { loop.Input.Pad.SetConnected(true); loop.Input.Pad.SetLeftStick(stick); }
            // Comes after the scripted keys and sticks are applied and before the step uses them,
            // so the record holds the input of this very frame.
            recorder?.BeginFrame(loop, host.FrameTime);
            host.Step();
        }
        // Tells a run cut off by the frame limit from one that finished its attempts; the exit
        // code stays the same.
        if (options.Attempts > 0 && host.Frame >= cap && Sinkhole.Game.Autoplay.RunStats.Of(loop).Attempts < options.Attempts)
            Log.Warning($"stopped at the frame limit {cap} after {Sinkhole.Game.Autoplay.RunStats.Of(loop).Attempts} of {options.Attempts} attempts");
        if (!options.Demo)
        {
            // the report (and the hash the record closes with) comes before the quit, as without a record
            string hash = GameApp.Finish(loop, options, wall.Elapsed.TotalSeconds);
            recorder?.Finish(hash);
        }
        // Sent for the demos as well, which skip the report above.
        loop.SendApplicationQuit();
    }
    Summary(loop);
}
else
{
    var loop = new GameLoop(options.Seed);
    if (!readOnlyFolder) loop.Log.OpenFile(logDir);
    // a recorded window must replay headless: the same solver order there
    if (options.RecordFile != null && loop.Services.Find<PhysicsWorld>() is { } world) world.Deterministic = true;
    loop.ScreenWidth = options.Width; loop.ScreenHeight = options.Height;
    // The quit test is a lambda that reads stopRequested each time it is called, so a signal
    // arriving during the run is seen.
    var wo = new WindowOptions
    {
        Width = options.Width, Height = options.Height, MaxFrames = options.Frames,
        ScreenshotDir = options.ScreenshotDir, ScreenshotInterval = options.ScreenshotInterval,
        QuitWhen = options.Demo ? () => stopRequested : () => stopRequested || GameApp.QuitRequested(loop),
        UseMouse = !options.Autoplay,
        Fullscreen = options.Fullscreen,
        // scripted runs keep the size they ask for
        RestorePlacement = !options.SizeGiven && !options.Autoplay && options.ScreenshotDir == null && options.Frames == 0,
        IconPixels = GameIcon.Pixels(64),
    };
    foreach (var f in options.ScreenshotFrames) wo.ScreenshotFrames.Add(f);
    wo.Presses.AddRange(options.Presses);
    // A screenshot folder without frames or an interval still gives one picture: at the last frame
    // of a limited run, otherwise at frame 60.
    if (options.ScreenshotDir != null && options.ScreenshotFrames.Count == 0 && options.ScreenshotInterval == 0)
        wo.ScreenshotFrames.Add(options.Frames > 0 ? options.Frames : 60);
    using var host = new WindowedHost(loop, wo);
    if (!host.Open())
    {
        Console.Error.WriteLine("sinkhole: the window could not be opened. Run with --headless, or start it under Xvfb: xvfb-run -a dotnet run --project src/Sinkhole");
        return 3;
    }
    // Started only once the window is open, so a failed window leaves no recording behind, and
    // handed to the options before Run begins.
    using var recorder = StartRecording(loop, options, windowed: true);
    if (options.RecordFile != null && recorder == null) return 2;
    wo.Recorder = recorder;
    string first = Install(loop, options);
    loop.Scenes.LoadNow(first);
    host.Run();
    if (!options.Demo)
    {
        // No quit is sent here, because the window has already sent it by the time Run returns.
        string hash = GameApp.Finish(loop, options, wall.Elapsed.TotalSeconds);
        recorder?.Finish(hash);
    }
    Summary(loop);
    // Pictures were asked for and none was taken: scripts can tell this from a good run by code 4.
    if (options.ScreenshotDir != null && host.Screenshots.Count == 0) exitCode = 4;
}
return exitCode;

// The options go into the services first, so the scenes can find them. DemoUi wins when both demo
// options are set. The returned name is the scene to load.
string Install(GameLoop loop, LaunchOptions o)
{
    loop.Services.Set(o);
    if (o.DemoUi) return DemoUiScene.Install(loop, o);
    if (o.Demo) return DemoScene.Install(loop, o);
    return GameApp.Install(loop, o);
}

// Registers the recorder in the loop's services, so it must run before the scene is installed.
// File errors are printed and become null, which the callers turn into exit code 2.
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

// The result becomes the exit code. A recording without a hash counts as success because there is
// nothing to compare; only a differing final hash gives 1.
int ReplayVerdict(GameLoop loop, ReplayRecording rec, string hash)
{
    string said = $"replay finished: {loop.Clock.FrameCount} frames, state hash {hash}";
    if (rec.StateHash == null) { Log.Info($"{said} (the recording printed none)"); return 0; }
    if (rec.StateHash == hash) { Log.Info($"{said}, the same as the recording"); return 0; }
    Log.Error($"{said}, but the recording ended with {rec.StateHash}: the replay left the recording");
    return 1;
}

// The error and exception counts are only logged here; they do not change the exit code.
void Summary(GameLoop loop)
    => Log.Info($"run finished: {loop.Clock.FrameCount} frames, {loop.Clock.Time:0.0} s simulated, {loop.Log.ErrorCount} errors, {loop.ExceptionCount} caught exceptions");
