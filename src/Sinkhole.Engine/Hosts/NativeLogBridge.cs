using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sinkhole.Engine;

/// <summary>
/// Routes what the native libraries would print straight to the console into our log: raylib's trace lines
/// (warnings and errors at their level, the rest as debug) and the sound library's complaints while a device
/// is probed (debug only: the audio system writes the one line a player needs).
/// </summary>
internal static unsafe class NativeLogBridge
{
    [ThreadStatic] static int _quietDepth;
    static bool _installed;

    /// <summary>Sends raylib's trace log through <see cref="Log"/>; call before the window opens.</summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&OnTrace);
        SilenceAlsa();
    }

    /// <summary>While the returned scope is open, raylib's warnings on this thread are logged as debug lines.</summary>
    public static QuietScope Quiet() { _quietDepth++; return new QuietScope(); }

    public readonly struct QuietScope : IDisposable
    {
        public void Dispose() => _quietDepth--;
    }

    /// <summary>The level a raylib line is logged at (quiet scopes turn warnings into debug lines).</summary>
    public static LogLevel LevelOf(TraceLogLevel level, bool quiet) => level switch
    {
        TraceLogLevel.Error or TraceLogLevel.Fatal => quiet ? LogLevel.Debug : LogLevel.Error,
        TraceLogLevel.Warning => quiet ? LogLevel.Debug : LogLevel.Warning,
        _ => LogLevel.Debug,
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage((nint)text, (nint)args);
            Log.Write(LevelOf((TraceLogLevel)level, _quietDepth > 0), "raylib: " + message);
        }
        catch
        {
            // never let an exception cross back into native code
        }
    }

    // The sound library prints its configuration errors (dozens of lines without a sound card) to stderr
    // through a handler we can replace. Our handler ignores the printf arguments: the caller's extra
    // arguments are harmless on the Linux calling conventions.

    static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set;
        setHandler(&OnAlsaError);
        // the library stays loaded: the audio back end opens the same one later and keeps our handler
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt)
    {
        try
        {
            string where = function == null ? "?" : new string(function);
            string what = fmt == null ? "" : new string(fmt);
            Log.Debug($"sound library: {where}: {what} (error {err})");
        }
        catch
        {
            // never let an exception cross back into native code
        }
    }
}
