using System.Diagnostics;

namespace Sinkhole.Bench;

/// <summary>One named benchmark of the harness.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run(string[] args);
}

/// <summary>Helpers shared by the benchmarks: medians and allocation counts.</summary>
public static class Measure
{
    /// <summary>Median milliseconds of <paramref name="iterations"/> calls after <paramref name="warmup"/> calls.</summary>
    public static double MedianMs(Action body, int iterations, int warmup = 50)
    {
        for (int i = 0; i < warmup; i++) body();
        var samples = new double[iterations];
        var sw = new Stopwatch();
        for (int i = 0; i < iterations; i++)
        {
            sw.Restart();
            body();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples[iterations / 2];
    }

    /// <summary>Bytes allocated on this thread per call, averaged over <paramref name="iterations"/> calls.</summary>
    public static double BytesPerCall(Action body, int iterations)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++) body();
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / iterations;
    }

    public static void Print(string name, double value, string unit)
        => Console.WriteLine($"{name}: {value.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture)} {unit}");

    public static void PrintRatio(string name, double value)
        => Console.WriteLine($"{name} ratio: {value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)}");
}
