using System.Diagnostics;
using Sinkhole.Engine;
using Sinkhole.Game.Autoplay;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using RL = Raylib_cs;

namespace Sinkhole.Bench;

/// <summary>
/// The whole game with its bot: the tutorial level and the largest level, headless and (under a display)
/// in a 540 × 960 window. Prints the frame rate of each, the largest level's rate against the tutorial's in
/// the same run, how much faster than real time a full attempt on the largest level runs headless, bytes
/// allocated per frame of play (no level load in those frames), boot to the home screen in a fresh process
/// and the median reload between attempts.
/// </summary>
public sealed class PlayBenchmark : IBenchmark
{
    public string Name => "play";

    /// <summary>The tutorial level (a fresh save starts there) and the largest default level.</summary>
    const int TutorialLevel = 0, LargestLevel = 13;
    const int WarmFrames = 120;
    /// <summary>Attempts in the headless run of the largest level: the reload median is over one fewer.</summary>
    const int ReloadAttempts = 9;
    const int WindowFrames = 600;
    const float FrameTime = 1f / 60f;

    public void Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == "boot-child") { BootChild(args[1] == "window"); return; }
        if (args.Length >= 5 && args[0] == "level-child") { LevelChild(args); return; }
        Log.ToConsole = false;
        bool display = WindowedHost.DisplayAvailable();

        // each level in a fresh process: the game keeps a few process-wide caches between runs
        // headless: a whole attempt on the largest level, then on to the next attempts for the reloads
        var headless = Child(LargestLevel, window: false, maxFrames: 0, attemptsAfter: ReloadAttempts);
        var headlessTutorial = Child(TutorialLevel, window: false, maxFrames: 900, attemptsAfter: 0);
        if (headless == null || headlessTutorial == null) { Console.WriteLine("play: failed, see above"); return; }
        Report("play headless largest", headless);
        Report("play headless tutorial", headlessTutorial);
        Measure.Print("play headless realtime", headless.Realtime, "x");

        Result? windowLargest = null, windowTutorial = null;
        if (display)
        {
            // tutorial, largest, tutorial: neither level always runs on a warmer or colder machine
            var t1 = Child(TutorialLevel, window: true, maxFrames: WindowFrames, attemptsAfter: 0);
            windowLargest = Child(LargestLevel, window: true, maxFrames: WindowFrames, attemptsAfter: 0);
            var t2 = Child(TutorialLevel, window: true, maxFrames: WindowFrames, attemptsAfter: 0);
            windowTutorial = t1 == null ? t2 : t2 == null ? t1 : t1.Fps >= t2.Fps ? t1 : t2;
            if (windowLargest != null) Report("play window largest", windowLargest);
            if (windowTutorial != null) Report("play window tutorial", windowTutorial);
        }
        else Console.WriteLine("play window: skipped, no display (run it under xvfb-run)");

        if (windowLargest != null && windowTutorial != null)
        {
            Measure.PrintRatio("play scale", windowLargest.Fps / windowTutorial.Fps);
            Measure.Print("play window largest fps", windowLargest.Fps, "");
        }
        Console.WriteLine(windowLargest != null
            ? $"play bytes per frame: headless {F(headless.BytesPerFrame)}, window {F(windowLargest.BytesPerFrame)}"
            : $"play bytes per frame: headless {F(headless.BytesPerFrame)}");

        double bootHeadless = Boot(window: false);
        double bootWindow = display ? Boot(window: true) : double.NaN;
        Console.WriteLine(display ? $"boot ms: headless {F(bootHeadless)}, window {F(bootWindow)}" : $"boot ms: headless {F(bootHeadless)}");
        Console.WriteLine($"reload ms: {F(headless.ReloadMedianMs)} (median of {headless.Reloads})");
    }

    static AllocationSampler? Sampler;
    static StageProfile? Stages;

    static Result? Child(int level, bool window, int maxFrames, int attemptsAfter)
    {
        var output = RunChild("level-child", level.ToString(), window ? "window" : "headless", maxFrames.ToString(), attemptsAfter.ToString());
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("level-child: ")) return Result.Parse(line[13..]);
        Console.WriteLine($"play: level {level} ({(window ? "window" : "headless")}) gave no result: {output.Trim().Split('\n').LastOrDefault()}");
        return null;
    }

    static string RunChild(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("play");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        return output;
    }

    static void LevelChild(string[] args)
    {
        Log.ToConsole = false;
        int level = int.Parse(args[1]);
        bool window = args[2] == "window";
        int maxFrames = int.Parse(args[3]), attemptsAfter = int.Parse(args[4]);
        if (window)
        {
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            RL.Raylib.SetConfigFlags(Sinkhole.Engine.Rendering.GlProbe.ExpectSoftware() ? 0 : RL.ConfigFlags.Msaa4xHint);
            RL.Raylib.InitWindow(540, 960, "play benchmark");
            if (!RL.Raylib.IsWindowReady()) { Console.WriteLine("the window did not open"); return; }
            RL.Raylib.SetTargetFPS(0);
        }
        // "play level-child ... types": also where the bytes went, by type; "... stages": where a window frame's time goes
        using var sampler = args.Length > 5 && args[5] == "types" ? new AllocationSampler() : null;
        Sampler = sampler;
        Stages = window && args.Length > 5 && args[5] == "stages" ? new StageProfile() : null;
        try
        {
            var r = Play(level, window, maxFrames, attemptsAfter);
            Console.WriteLine("level-child: " + r.Format());
            sampler?.Print();
            Stages?.Print();
        }
        catch (InvalidOperationException ex) { Console.WriteLine(ex.Message); }
        finally { if (window) RL.Raylib.CloseWindow(); } // after the host has freed its GPU side
    }

    static string F(double v) => v.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    sealed record Result(double Fps, double BytesPerFrame, int Frames, int Items, double Realtime, int Gen0, double ReloadMedianMs, int Reloads, string Level)
    {
        static readonly System.Globalization.CultureInfo Inv = System.Globalization.CultureInfo.InvariantCulture;

        public string Format() => string.Join(";", Fps.ToString("R", Inv), BytesPerFrame.ToString("R", Inv), Frames, Items,
            Realtime.ToString("R", Inv), Gen0, ReloadMedianMs.ToString("R", Inv), Reloads, Level);

        public static Result Parse(string s)
        {
            var p = s.Trim().Split(';');
            return new Result(double.Parse(p[0], Inv), double.Parse(p[1], Inv), int.Parse(p[2]), int.Parse(p[3]),
                double.Parse(p[4], Inv), int.Parse(p[5]), double.Parse(p[6], Inv), int.Parse(p[7]), p[8]);
        }
    }

    static void Report(string label, Result r)
    {
        Measure.Print($"{label} fps", r.Fps, $"frames/s over {r.Frames} frames ({r.Level}, {r.Items} items)");
        Measure.Print($"{label} allocated", r.BytesPerFrame, $"bytes/frame, {r.Gen0} gen0 collections");
    }

    /// <summary>
    /// Boots the game at <paramref name="level"/>, lets the bot start the level, warms up, then measures play
    /// until the level's timer ends or <paramref name="maxFrames"/> (0: the whole attempt). With
    /// <paramref name="attemptsAfter"/> it goes on to that many attempts in all, for the reload times.
    /// </summary>
    static Result Play(int level, bool window, int maxFrames, int attemptsAfter)
    {
        string dir = Path.Combine(Path.GetTempPath(), "sinkhole-bench-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(3, FrameTime, 540, 960);
        var loop = host.Loop;
        try
        {
            loop.IsWindowed = window;
            var argv = new List<string> { "--data-dir", dir, "--autoplay", "--ads", "always", "--ad-seconds", "1" };
            if (level != TutorialLevel) argv.AddRange(new[] { "--level", level.ToString() }); // a fresh save starts at the tutorial
            var options = LaunchOptions.Parse(argv.ToArray());
            string first = GameApp.Install(loop, options);
            loop.Scenes.LoadNow(first);

            void Frame()
            {
                if (!window) { host.Step(); return; }
                if (Stages is { Active: true }) { Stages.Frame(loop, FrameTime); return; }
                loop.RunFrame(FrameTime);
                RL.Raylib.BeginDrawing();
                RL.Raylib.ClearBackground(RL.Color.Black);
                loop.Render();
                RL.Raylib.EndDrawing();
                loop.FinishFrame();
            }

            int guard = 0;
            while (!(GameManager.gm is { started: true }) && guard++ < 60 * 40) Frame();
            if (GameManager.gm is not { started: true }) throw new InvalidOperationException($"level {level}: the bot never started play");
            string name = $"level {GameManager.gm.attempt.Level}";
            for (int i = 0; i < WarmFrames && GameManager.gm is { gameOver: false }; i++) Frame();
            int items = Sinkhole.Game.Hole.SuckableItem.Instances.Count;

            GC.Collect();
            Sampler?.Start();
            if (Stages != null) Stages.Active = true;
            int gen0 = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            int frames = 0;
            long lastFrameStart = before;
            while (GameManager.gm is { gameOver: false, started: true } && (maxFrames == 0 || frames < maxFrames) && frames < 60 * 600)
            {
                lastFrameStart = GC.GetAllocatedBytesForCurrentThread();
                Frame();
                frames++;
            }
            sw.Stop();
            if (Stages != null) Stages.Active = false;
            long end = GC.GetAllocatedBytesForCurrentThread();
            // the frame that ended the attempt starts the finish sequence (panels, the time-up text): not play
            int playFrames = frames;
            if (GameManager.gm is not { gameOver: false } && frames > 1)
            {
                playFrames--;
                if (Sampler != null) Console.WriteLine($"  the frame that ended the attempt allocated {end - lastFrameStart} B (not counted)");
                end = lastFrameStart;
            }
            long bytes = end - before;
            gen0 = GC.CollectionCount(0) - gen0;
            if (Sampler != null)
                foreach (var root in loop.Scenes.ActiveScene.Roots)
                    foreach (var label in root.GetComponentsInChildren<Sinkhole.Engine.UI.UiLabel>(true))
                        if (label.RenderCount > 5) Console.WriteLine($"  label '{label.SceneObject.Name}' under '{label.Transform.Parent?.SceneObject.Name}' rendered {label.RenderCount} times: {label.Text}");
            double fps = frames / sw.Elapsed.TotalSeconds;

            double reload = double.NaN;
            int reloads = 0;
            if (attemptsAfter > 0)
            {
                guard = 0;
                while (RunStats.Current.Attempts < attemptsAfter && guard++ < 60 * 60 * 10) Frame();
                var ms = RunStats.Current.ReloadMs.ToArray();
                Array.Sort(ms);
                reloads = ms.Length;
                if (ms.Length > 0) reload = ms[ms.Length / 2];
            }
            return new Result(fps, (double)bytes / Math.Max(1, playFrames), frames, items, fps * FrameTime, gen0, reload, reloads, name);
        }
        finally
        {
            loop.SendApplicationQuit();
            host.Dispose(); // frees the GPU side while the window is still open
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // ---- boot to the home screen, each in a fresh process ----

    static double Boot(bool window)
    {
        var times = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            string output = RunChild("boot-child", window ? "window" : "headless");
            foreach (var line in output.Split('\n'))
                if (line.StartsWith("boot-child ms: ") && double.TryParse(line.AsSpan(15), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var ms))
                    times.Add(ms);
        }
        if (times.Count == 0) return double.NaN;
        times.Sort();
        return times[times.Count / 2];
    }

    // from the process's start to the first frame at the home screen (drawn, in the window)
    static void BootChild(bool window)
    {
        Log.ToConsole = false;
        var started = Process.GetCurrentProcess().StartTime;
        GameApp.StartCodeWarmup(); // as the game's start does
        string dir = Path.Combine(Path.GetTempPath(), "sinkhole-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = LaunchOptions.Parse(window ? new[] { "--data-dir", dir } : new[] { "--headless", "--data-dir", dir });
            if (window)
            {
                var loop = new GameLoop(options.Seed);
                loop.ScreenWidth = 540; loop.ScreenHeight = 960;
                var wo = new WindowOptions { Width = 540, Height = 960, QuitWhen = () => AtHome() };
                using var host = new WindowedHost(loop, wo);
                if (!host.Open()) return;
                loop.Services.Set(options);
                loop.Scenes.LoadNow(GameApp.Install(loop, options));
                host.Run(); // quits once the home screen has been drawn
            }
            else
            {
                using var host = new HeadlessHost(1, FrameTime, 540, 960);
                host.Loop.Services.Set(options);
                host.Loop.Scenes.LoadNow(GameApp.Install(host.Loop, options));
                while (!AtHome() && host.Frame < 60 * 60) host.Step();
            }
            Console.WriteLine($"boot-child ms: {(DateTime.Now - started).TotalMilliseconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static bool AtHome() => GameManager.gm is { IsDestroyed: false, canStartGameplay: true, started: false };
}
