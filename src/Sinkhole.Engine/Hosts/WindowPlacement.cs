using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sinkhole.Engine;

/// <summary>
/// The window's size, position and fullscreen state: toggled with F11 (borderless fullscreen on the
/// monitor the window is on, which needs no video-mode change) and kept in the preference store between
/// runs. A stored size larger than the monitor, or a position off every monitor, is not applied.
/// </summary>
internal sealed class WindowPlacement
{
    const string KeyX = "window.x", KeyY = "window.y", KeyW = "window.width", KeyH = "window.height", KeyFull = "window.fullscreen";

    readonly PreferenceStore? _prefs;
    // the windowed rectangle to go back to (and to store) while fullscreen
    Vector2 _windowedPos;
    int _windowedW, _windowedH;

    public WindowPlacement(PreferenceStore? prefs) => _prefs = prefs;

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullscreen()
    {
        if (!IsFullscreen) Remember();
        Raylib.ToggleBorderlessWindowed();
        Log.Info(IsFullscreen ? "fullscreen on" : "fullscreen off");
    }

    void Remember()
    {
        _windowedPos = Raylib.GetWindowPosition();
        _windowedW = Raylib.GetScreenWidth();
        _windowedH = Raylib.GetScreenHeight();
    }

    public void Restore()
    {
        if (_prefs == null || !_prefs.HasKey(KeyW) || !_prefs.HasKey(KeyH)) return;
        int w = _prefs.GetInt(KeyW), h = _prefs.GetInt(KeyH);
        int x = _prefs.GetInt(KeyX, int.MinValue), y = _prefs.GetInt(KeyY, int.MinValue);
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (w >= 270 && h >= 480 && (mw <= 0 || (w <= mw && h <= mh))) Raylib.SetWindowSize(w, h);
        if (x != int.MinValue && y != int.MinValue && OnSomeMonitor(x, y)) Raylib.SetWindowPosition(x, y);
        if (_prefs.GetInt(KeyFull) == 1 && !IsFullscreen) ToggleFullscreen();
    }

    public void Save()
    {
        if (_prefs == null) return;
        bool full = IsFullscreen;
        if (!full) Remember();
        if (_windowedW <= 0 || _windowedH <= 0) return;
        _prefs.SetInt(KeyW, _windowedW);
        _prefs.SetInt(KeyH, _windowedH);
        _prefs.SetInt(KeyX, (int)_windowedPos.X);
        _prefs.SetInt(KeyY, (int)_windowedPos.Y);
        _prefs.SetInt(KeyFull, full ? 1 : 0);
    }

    static bool OnSomeMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            // the title bar's corner has to land on the monitor, with some of the window visible
            if (x >= p.X - 50 && x < p.X + w - 100 && y >= p.Y && y < p.Y + h - 100) return true;
        }
        return false;
    }

    /// <summary>Sets the window icon from square RGBA pixels.</summary>
    public static unsafe void SetIcon(byte[] rgba)
    {
        int side = (int)Math.Sqrt(rgba.Length / 4);
        if (side <= 0 || side * side * 4 != rgba.Length) { Log.Warning("window icon: pixels are not a square RGBA image"); return; }
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);
        }
    }
}
