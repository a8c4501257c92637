using System.Diagnostics;
using Sinkhole.Engine;
using Sinkhole.Game.Flow;
using Sinkhole.Game.Scenes;
using Sinkhole.Game.Services;
using RL = Raylib_cs;

namespace Sinkhole.Bench;

/// <summary>
/// Steady play of a full level with the steering bot: frames per second and bytes allocated per frame, in the
/// headless host and (under a display) in a window.
/// </summary>
public sealed class PlayBenchmark : IBenchmark
{
    public string Name => "play";

    const int WarmFrames = 240;
    const int MeasuredFrames = 900;

    public void Run(string[] args)
    {
        Log.ToConsole = false;
        RunOnce(windowed: false);
        if (!WindowedHost.DisplayAvailable())
        {
            Console.WriteLine("play window: skipped, no display (run it under xvfb-run)");
            return;
        }
        RunOnce(windowed: true);
    }

    static void RunOnce(bool windowed)
    {
        string label = windowed ? "play window" : "play headless";
        string dir = Path.Combine(Path.GetTempPath(), "sinkhole-bench-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(3, 1f / 60f, 540, 960);
        var loop = host.Loop;
        bool window = false;
        try
        {
            if (windowed)
            {
                RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
                RL.Raylib.InitWindow(540, 960, "play benchmark");
                if (!RL.Raylib.IsWindowReady()) { Console.WriteLine($"{label}: skipped, the window did not open"); return; }
                RL.Raylib.SetTargetFPS(0);
                loop.IsWindowed = true;
                window = true;
            }
            var options = LaunchOptions.Parse(new[] { "--data-dir", dir, "--autoplay", "--ads", "never" });
            string first = GameApp.Install(loop, options);
            SaveManager.SaveInt("level", 3); // past the tutorial level: a normal timed level
            loop.Scenes.LoadNow(first);

            void Frame()
            {
                if (!window) { host.Step(); return; }
                loop.RunFrame(1f / 60f);
                RL.Raylib.BeginDrawing();
                RL.Raylib.ClearBackground(RL.Color.Black);
                loop.Render();
                RL.Raylib.EndDrawing();
                loop.FinishFrame();
            }

            int guard = 0;
            while (!(GameManager.gm is { started: true }) && guard++ < 60 * 60) Frame();
            if (GameManager.gm is not { started: true }) { Console.WriteLine($"{label}: play never started"); return; }
            for (int i = 0; i < WarmFrames; i++) Frame();
            int items = Sinkhole.Game.Hole.SuckableItem.Instances.Count;

            if (GameManager.gm?.pc is { } pc)
            {
                pc.isMagnetActive = true;
                Measure.Print($"{label} hole list rebuilds allocated", Measure.BytesPerCall(() => { pc.UpdateSuckableItemsState(); pc.UpdateSuckableItemMagnetList(); }, 2000), "bytes/call");
                pc.isMagnetActive = false;
                pc.magnetizedItems.Clear();
            }
            GC.Collect();
            long gcBefore = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            int frames = 0, quietFrames = 0;
            long quietBytes = 0;
            for (; frames < MeasuredFrames && GameManager.gm is { gameOver: false }; frames++)
            {
                int swallowed = Sinkhole.Game.Autoplay.RunStats.Current.WeaponsSwallowed;
                long at = GC.GetAllocatedBytesForCurrentThread();
                Frame();
                if (Sinkhole.Game.Autoplay.RunStats.Current.WeaponsSwallowed == swallowed)
                {
                    quietFrames++;
                    quietBytes += GC.GetAllocatedBytesForCurrentThread() - at;
                }
            }
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Measure.Print($"{label} allocated without a swallow", (double)quietBytes / Math.Max(1, quietFrames), $"bytes/frame over {quietFrames} frames");
            Measure.Print($"{label} fps", frames / sw.Elapsed.TotalSeconds, "frames/s");
            Measure.Print($"{label} allocated", (double)bytes / Math.Max(1, frames), "bytes/frame");
            Measure.Print($"{label} gen0 collections", GC.CollectionCount(0) - gcBefore, $"in {frames} frames");
            Measure.Print($"{label} items on the field", items, "at the start of the measurement");
        }
        finally
        {
            if (window) RL.Raylib.CloseWindow();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
