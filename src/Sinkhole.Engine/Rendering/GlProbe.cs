using System.Runtime.InteropServices;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// The few GL calls raylib does not wrap (the renderer's name, draw and read buffers of a framebuffer),
/// looked up in the system's GL library; and whether the GL is a software rasteriser, where multisampling
/// and a wide shadow filter cost more than they give.
/// </summary>
internal static unsafe class GlProbe
{
    const uint GlRenderer = 0x1F01, GlNone = 0;

    static bool _loaded;
    static delegate* unmanaged<uint, byte*> _getString;
    static delegate* unmanaged<uint, void> _drawBuffer;
    static delegate* unmanaged<uint, void> _readBuffer;
    static delegate* unmanaged<void> _finish;

    static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var gs)) _getString = (delegate* unmanaged<uint, byte*>)gs;
            if (NativeLibrary.TryGetExport(lib, "glDrawBuffer", out var db)) _drawBuffer = (delegate* unmanaged<uint, void>)db;
            if (NativeLibrary.TryGetExport(lib, "glReadBuffer", out var rb)) _readBuffer = (delegate* unmanaged<uint, void>)rb;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var fi)) _finish = (delegate* unmanaged<void>)fi;
            if (_getString != null) return;
        }
    }

    /// <summary>The current context's renderer ("llvmpipe (LLVM 15.0.6, 256 bits)"), or "" when it cannot be read.</summary>
    public static string Renderer()
    {
        Load();
        if (_getString == null) return "";
        var p = _getString(GlRenderer);
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    /// <summary>Whether a renderer name is one of Mesa's (or Windows') software rasterisers.</summary>
    public static bool IsSoftwareName(string renderer)
    {
        var r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("software")
               || r.Contains("gdi generic") || r.Contains("lavapipe");
    }

    /// <summary>
    /// Before a window exists: whether its GL will be a software rasteriser. Forced software GL, a virtual X
    /// server or a Linux machine without a render node all mean Mesa's CPU rasteriser.
    /// </summary>
    public static bool ExpectSoftware()
    {
        static string? env(string name) => Environment.GetEnvironmentVariable(name);
        if (env("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (env("GALLIUM_DRIVER") is "llvmpipe" or "softpipe") return true;
        if (!OperatingSystem.IsLinux()) return false;
        if (env("XAUTHORITY") is { } xa && xa.Contains("xvfb", StringComparison.OrdinalIgnoreCase)) return true;
        try { return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Makes the bound framebuffer draw and read no colour (a depth-only target). False when the calls are missing.</summary>
    public static bool NoColourBuffers()
    {
        Load();
        if (_drawBuffer == null || _readBuffer == null) return false;
        _drawBuffer(GlNone);
        _readBuffer(GlNone);
        return true;
    }

    /// <summary>Waits until the GL has drawn everything sent so far (for timing stages of a frame).</summary>
    public static void Finish()
    {
        Load();
        if (_finish != null) _finish();
    }
}
