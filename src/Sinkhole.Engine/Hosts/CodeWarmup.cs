using System.Reflection;
using System.Runtime.CompilerServices;

namespace Sinkhole.Engine;

/// <summary>
/// Compiles the methods of the given assemblies on low-priority worker threads while the main thread starts
/// up (opens the window, reads the save, builds the first scenes): most of the start-up is the first call of
/// code that was never compiled, and this moves that work onto idle cores. It runs no game code (no type
/// initialiser, no loop), so what the game does is unchanged; a method it cannot prepare is compiled on its
/// first call as before. Workers are background threads: they never hold the process open.
/// </summary>
public sealed class CodeWarmup
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    // listed by the first worker that asks: the main thread only starts the workers
    readonly Lazy<Type[]> _types;
    readonly Thread[] _threads;
    int _prepared, _skipped;
    volatile bool _stopped;

    CodeWarmup(IReadOnlyList<Assembly> assemblies, int threads)
    {
        _types = new Lazy<Type[]>(() => assemblies.SelectMany(LoadableTypes).ToArray(), LazyThreadSafetyMode.ExecutionAndPublication);
        _threads = new Thread[threads];
        for (int k = 0; k < threads; k++)
        {
            int first = k;
            _threads[k] = new Thread(() => Work(first, threads)) { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "code warm-up " + k };
        }
    }

    /// <summary>Starts compiling every method of <paramref name="assemblies"/>, in their order, on <paramref name="threads"/> workers.</summary>
    public static CodeWarmup Start(IReadOnlyList<Assembly> assemblies, int threads)
    {
        var warmup = new CodeWarmup(assemblies.ToArray(), Math.Max(1, threads));
        // the workers see no loop or log of the thread that starts them
        using (ExecutionContext.SuppressFlow())
            foreach (var t in warmup._threads) t.Start();
        return warmup;
    }

    /// <summary>Workers for a machine with <paramref name="cores"/> cores: a quarter of them, one to three.</summary>
    public static int ThreadsFor(int cores) => Math.Clamp(cores / 4, 1, 3);

    /// <summary>Methods compiled (or found precompiled) so far, and methods left to their first call.</summary>
    public int Prepared => Volatile.Read(ref _prepared);
    public int Skipped => Volatile.Read(ref _skipped);

    /// <summary>True once every worker has finished or stopped.</summary>
    public bool Finished => _threads.All(t => !t.IsAlive);

    /// <summary>Stops the workers after the method each is on.</summary>
    public void Stop() => _stopped = true;

    /// <summary>Waits for the workers (tests); false when they are still at work after <paramref name="timeout"/>.</summary>
    public bool Wait(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        foreach (var t in _threads)
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !t.Join(left)) return false;
        }
        return true;
    }

    void Work(int first, int stride)
    {
        YieldToOtherThreads();
        var types = _types.Value;
        for (int i = first; i < types.Length && !_stopped; i += stride)
        {
            MethodBase[] methods;
            try { methods = [.. types[i].GetMethods(Declared), .. types[i].GetConstructors(Declared)]; }
            catch (Exception ex) when (ex is TypeLoadException or FileNotFoundException or BadImageFormatException) { continue; }
            foreach (var m in methods)
            {
                if (_stopped) return;
                if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0
                    || (m.Attributes & MethodAttributes.PinvokeImpl) != 0)
                    continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(m.MethodHandle);
                    Interlocked.Increment(ref _prepared);
                }
                catch (Exception ex) when (ex is ArgumentException or TypeLoadException or FileNotFoundException or BadImageFormatException or InvalidProgramException or MissingMethodException)
                {
                    Interlocked.Increment(ref _skipped);
                }
            }
        }
    }

    // Thread priorities are not applied on Linux: there the worker lowers its own scheduling priority, so it
    // takes only cores nothing else wants and never slows the main thread on a busy machine
    static void YieldToOtherThreads()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = setpriority(0 /* a process, or a thread by its id */, gettid(), 19); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int setpriority(int which, int who, int priority);

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int gettid();

    static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        Type?[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var t in types)
            if (t != null && !t.ContainsGenericParameters && !t.IsInterface) yield return t;
    }
}
