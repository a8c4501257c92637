/*
 * Runs a window frame by hand, stage by stage, and adds up what each stage costs. Frame calls the
 * loop, the renderer, the UI and the buffer swap in turn, closing every stage with a mark that
 * stores its milliseconds and allocated bytes under the stage's index. Totals build up in the
 * fields over many frames, apart for frames with and without shadows, and Print turns them into
 * averages, so it belongs after the last Frame.
 */
using System.Diagnostics;
using Sinkhole.Engine;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;
using RL = Raylib_cs;

namespace Sinkhole.Bench;

/// <summary>
/// Where a window frame goes: update, the 3D scene's CPU side (culling, batching, submitting) and its GPU
/// side, the UI's CPU and GPU sides, and the swap; every other frame without shadows, so the shadow pass
/// shows as the difference. Waits for the GL after each stage, so the figures add up to more than a
/// normal frame (the GL overlaps less).
/// </summary>
internal sealed class StageProfile
{
    public bool Active;
    /// <summary>
    /// Indexed by stage, in the order of Names and of the Mark calls in Frame; a new stage must be
    /// added to all of them and to the loops that count to 7.
    /// </summary>
    readonly double[] _sum = new double[7], _sumNoShadow = new double[7];
    readonly long[] _bytes = new long[7];
    int _frames, _framesNoShadow;
    long _instances, _vertices, _casters, _casterVertices, _calls, _collect, _collectNoShadow;
    List<(string Mesh, int Count, int Vertices)>? _sample, _shadowSample;
    static readonly string[] Names = { "update", "3d cpu", "3d gpu", "ui cpu", "ui gpu", "swap", "finish" };

    public void Frame(GameLoop loop, float dt)
    {
        var rs = loop.FindSystem<RenderSystem>()!;
        var ui = (IEngineSystem)loop.FindSystem<UiSystem>()!;
        // The parity of all frames so far picks the kind, beginning with shadows: after five
        // frames, three had them and two did not.
        bool noShadow = (_frames + _framesNoShadow) % 2 == 1;
        var t = new double[7];
        var sw = Stopwatch.StartNew();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        // Closes stage i: the time and bytes since the previous mark belong to it. The byte mark
        // moves on in frames without shadows too, though their bytes are not added up.
        void Mark(int i)
        {
            t[i] = sw.Elapsed.TotalMilliseconds; sw.Restart();
            long b = GC.GetAllocatedBytesForCurrentThread();
            if (!noShadow) _bytes[i] += b - b0;
            b0 = b;
        }
        loop.RunFrame(dt); Mark(0);
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.Black);
        // Kept so that the setting can be put back right after Render; zero lasts for this one
        // call.
        float strength = rs.Settings.ShadowStrength;
        if (noShadow) rs.Settings.ShadowStrength = 0;
        rs.Render(); Mark(1);
        rs.Settings.ShadowStrength = strength;
        // Flushes what raylib still holds in its batch before waiting, otherwise those draws would
        // be counted in a later stage.
        RL.Rlgl.DrawRenderBatchActive(); GlProbe.Finish(); Mark(2);
        ui.Render(); Mark(3);
        RL.Rlgl.DrawRenderBatchActive(); GlProbe.Finish(); Mark(4);
        RL.Raylib.EndDrawing(); Mark(5);
        loop.FinishFrame(); Mark(6);
        if (!noShadow)
        {
            _collect += rs.Drawer.CollectTicks;
            _instances += rs.DrawnInstances; _calls += rs.DrawCalls; _vertices += rs.DrawnVertices; _casters += rs.ShadowCasters; _casterVertices += rs.ShadowVertices;
            // The count goes up only at the end of Frame, so 150 means the 151st frame with
            // shadows; a shorter run leaves both samples null and Print leaves out the lists.
            if (_frames == 150) { _sample = rs.Drawer.FrameBatches().ToList(); _shadowSample = rs.Drawer.ShadowBatches().ToList(); }
        }
        if (noShadow) _collectNoShadow += rs.Drawer.CollectTicks;
        var into = noShadow ? _sumNoShadow : _sum;
        for (int i = 0; i < 7; i++) into[i] += t[i];
        if (noShadow) _framesNoShadow++; else _frames++;
    }

    public void Print()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Console.WriteLine($"stages over {_frames} frames with shadows / {_framesNoShadow} without (ms per frame; bytes per frame with shadows):");
        for (int i = 0; i < 7; i++)
            Console.WriteLine(string.Format(inv, "  {0,-7} {1,7:0.00} {2,7:0.00} {3,9:0}", Names[i],
                _sum[i] / Math.Max(1, _frames), _sumNoShadow[i] / Math.Max(1, _framesNoShadow), (double)_bytes[i] / Math.Max(1, _frames)));
        // Milliseconds per stopwatch tick: a frequency of 10,000,000 gives 0.0001.
        double tick = 1000.0 / Stopwatch.Frequency;
        Console.WriteLine(string.Format(inv, "    of it collecting {0,5:0.00} {1,7:0.00}", _collect * tick / Math.Max(1, _frames), _collectNoShadow * tick / Math.Max(1, _framesNoShadow)));
        // At least 1, so a run without frames prints zeros instead of dividing by zero. These are
        // whole-number divisions: 299 calls over 100 frames print as 2.
        int n = Math.Max(1, _frames);
        Console.WriteLine($"  per frame: {_calls / n} draw calls, {_instances / n} instances, {_vertices / n} vertices; shadow casters {_casters / n}, {_casterVertices / n} vertices");
        if (_sample != null)
            foreach (var b in _sample.OrderByDescending(b => b.Count * b.Vertices).Take(12))
                Console.WriteLine($"    {b.Mesh,-16} {b.Count,5} × {b.Vertices,4} = {b.Count * b.Vertices}");
        if (_shadowSample != null)
        {
            Console.WriteLine("  shadow casters:");
            foreach (var b in _shadowSample.OrderByDescending(b => b.Count * b.Vertices).Take(8))
                Console.WriteLine($"    {b.Mesh,-16} {b.Count,5} × {b.Vertices,4} = {b.Count * b.Vertices}");
        }
    }
}
