using System.Numerics;
using Raylib_cs;

namespace Sinkhole.Engine;

/// <summary>Options of the windowed host.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Sinkhole Siege";
    /// <summary>Stop after this many frames (0: run until the window closes).</summary>
    public long MaxFrames { get; set; }
    /// <summary>Folder for PNG screenshots; null for none.</summary>
    public string? ScreenshotDir { get; set; }
    /// <summary>Frames at which to write a screenshot.</summary>
    public HashSet<long> ScreenshotFrames { get; } = new();
    /// <summary>Write a screenshot every N frames (0: off).</summary>
    public int ScreenshotInterval { get; set; }
    /// <summary>Quit as soon as this returns true (the autoplay bot's attempt count).</summary>
    public Func<bool>? QuitWhen { get; set; }
    /// <summary>False while a bot scripts the pointer: the real mouse is then ignored.</summary>
    public bool UseMouse { get; set; } = true;
    /// <summary>Start in (borderless) fullscreen.</summary>
    public bool Fullscreen { get; set; }
    /// <summary>Put the window where the player left it (size, position, fullscreen) from the preference store.</summary>
    public bool RestorePlacement { get; set; }
    /// <summary>Key presses scripted by frame (fed with the frame's input).</summary>
    public List<(long Frame, Key Key)> Presses { get; } = new();
    /// <summary>Square RGBA pixels of the window icon (side × side × 4 bytes); null for the system's default.</summary>
    public byte[]? IconPixels { get; set; }
    /// <summary>Records every frame's input and time step (--record); null when not recording.</summary>
    public ReplayRecorder? Recorder { get; set; }
}

/// <summary>
/// A resizable portrait window (540 × 960 by default) driving the loop in real time: input from the
/// mouse, keyboard and first gamepad, drawing of the 3D scene and then the UI, screenshots on request.
/// F11 toggles borderless fullscreen (the UI keeps its portrait layout, centred with bars at the sides);
/// the window's size, position and fullscreen state are kept in the preference store.
/// </summary>
public sealed class WindowedHost : IDisposable
{
    public GameLoop Loop { get; }
    readonly WindowOptions _options;
    bool _open;
    bool _focused = true;
    bool _minimized;

    /// <summary>Screenshots written this run.</summary>
    public List<string> Screenshots { get; } = new();

    public WindowedHost(GameLoop loop, WindowOptions options)
    {
        Loop = loop;
        _options = options;
    }

    /// <summary>True when a display seems reachable (X11 or Wayland on Linux; always elsewhere).</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Opens the window. False (with nothing thrown) when it cannot be opened.</summary>
    public bool Open()
    {
        if (!DisplayAvailable()) return false;
        // the text libraries and fonts take a good part of the time to the first screen: load them while the window opens
        Text.TextRenderer.PreloadInBackground("en");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeLogBridge.Install();
        // multisampling on a CPU rasteriser costs about a sixth of the frame: only on a real GPU
        var msaa = Rendering.GlProbe.ExpectSoftware() ? 0 : ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | msaa | (Loop.Clock.VSync ? ConfigFlags.VSyncHint : 0));
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_options.IconPixels != null) WindowPlacement.SetIcon(_options.IconPixels);
        ApplyFrameRate();
        _open = true;
        Loop.IsWindowed = true;
        Loop.ScreenWidth = Raylib.GetScreenWidth();
        Loop.ScreenHeight = Raylib.GetScreenHeight();
        return true;
    }

    int _appliedFps = int.MinValue;
    void ApplyFrameRate()
    {
        int fps = Loop.Clock.TargetFrameRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps <= 0 ? 0 : fps);
    }

    /// <summary>Runs until the window closes, the frame cap is reached or <see cref="WindowOptions.QuitWhen"/> holds.</summary>
    public void Run()
    {
        if (!_open) throw new InvalidOperationException("window not open");
        if (_options.ScreenshotDir != null) Directory.CreateDirectory(_options.ScreenshotDir);
        bool first = true;
        var placement = new WindowPlacement(Loop.Services.Find<PreferenceStore>());
        if (_options.RestorePlacement) placement.Restore();
        if (_options.Fullscreen && !placement.IsFullscreen) placement.ToggleFullscreen();
        while (!Raylib.WindowShouldClose())
        {
            ApplyFrameRate();
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) placement.ToggleFullscreen();
            Loop.ScreenWidth = Raylib.GetScreenWidth();
            Loop.ScreenHeight = Raylib.GetScreenHeight();
            PollFocus();
            FeedInput();
            foreach (var (at, key) in _options.Presses)
                if (at == Loop.Clock.FrameCount + 1) Loop.Input.TapKey(key);

            float dt = first ? 1f / 60f : Raylib.GetFrameTime();
            first = false;
            _options.Recorder?.BeginFrame(Loop, dt);
            Loop.RunFrame(dt);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Loop.Render();
            long frame = Loop.Clock.FrameCount + 1;
            if (WantsScreenshot(frame))
            {
                Rlgl.DrawRenderBatchActive();
                WriteScreenshot(frame);
            }
            Raylib.EndDrawing();
            Loop.FinishFrame();

            if (_options.MaxFrames > 0 && Loop.Clock.FrameCount >= _options.MaxFrames) break;
            if (_options.QuitWhen != null && _options.QuitWhen()) break;
        }
        if (_options.RestorePlacement) placement.Save();
        Loop.SendApplicationQuit();
    }

    bool WantsScreenshot(long frame)
    {
        if (_options.ScreenshotDir == null) return false;
        if (_options.ScreenshotFrames.Contains(frame)) return true;
        return _options.ScreenshotInterval > 0 && frame % _options.ScreenshotInterval == 0;
    }

    void WriteScreenshot(long frame)
    {
        string path = Path.GetFullPath(Path.Combine(_options.ScreenshotDir!, $"frame_{frame:D6}.png"));
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (ok) { Screenshots.Add(path); Log.Info($"screenshot {path}"); }
        else Log.Warning($"screenshot not written: {path}");
    }

    void PollFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        bool minimized = Raylib.IsWindowMinimized();
        bool paused = !focused || minimized;
        bool wasPaused = !_focused || _minimized;
        if (focused != _focused) { _options.Recorder?.Event(focused ? "focus:1" : "focus:0"); Loop.SendApplicationFocus(focused); }
        if (paused != wasPaused) { _options.Recorder?.Event(paused ? "pause:1" : "pause:0"); Loop.SendApplicationPause(paused); }
        _focused = focused;
        _minimized = minimized;
    }

    static readonly (KeyboardKey Ray, Key Ours)[] KeyMap = BuildKeyMap();

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
            (KeyboardKey.F5, Key.F5), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
            (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
        };
        for (int i = 0; i < 26; i++) list.Add(((KeyboardKey)((int)KeyboardKey.A + i), (Key)((int)Key.A + i)));
        for (int i = 0; i < 10; i++) list.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (Key)((int)Key.Num0 + i)));
        return list.ToArray();
    }

    void FeedInput()
    {
        var input = Loop.Input;
        if (!_options.UseMouse)
        {
            FeedKeys(input);
            return;
        }
        Vector2 pos = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !down) input.Tap(pos);
        else input.SetPointer(down, pos);
        input.SetSecondary(Raylib.IsMouseButtonDown(MouseButton.Right), Raylib.IsMouseButtonPressed(MouseButton.Right));
        input.AddWheel(Raylib.GetMouseWheelMove());
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x10000 && !char.IsControl((char)c)) input.AddTyped((char)c);
        FeedKeys(input);
    }

    static void FeedKeys(Input input)
    {
        // two keys map to Enter: either one holds it
        input.SetKey(Key.Enter, false);
        foreach (var (ray, ours) in KeyMap)
        {
            bool held = Raylib.IsKeyDown(ray);
            if (held || ours != Key.Enter) input.SetKey(ours, held);
            if (Raylib.IsKeyPressed(ray) && !held) input.TapKey(ours);
        }
        FeedPad(input.Pad);
    }

    static readonly (GamepadButton Ray, PadButton Ours)[] PadMap =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    };

    // polled every frame, so a pad plugged in mid-game is picked up and one pulled out reads as released
    static void FeedPad(Gamepad pad)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        pad.SetConnected(connected);
        if (!connected) return;
        // the device's Y axis points down; ours points up
        pad.SetLeftStick(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        foreach (var (ray, ours) in PadMap)
        {
            bool held = Raylib.IsGamepadButtonDown(0, ray);
            pad.SetButton(ours, held);
            if (Raylib.IsGamepadButtonPressed(0, ray) && !held) pad.TapButton(ours);
        }
    }

    public void Dispose()
    {
        if (_open)
        {
            Loop.Dispose();
            Raylib.CloseWindow();
            _open = false;
        }
    }
}
