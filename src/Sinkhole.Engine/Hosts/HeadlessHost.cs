using System.Numerics;

namespace Sinkhole.Engine;

/// <summary>
/// Runs the loop without a window, GPU or audio on a virtual clock with a fixed frame time, as fast as the
/// CPU allows. Input is scripted. The game tests and the autoplay bot run on it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public GameLoop Loop { get; }
    public float FrameTime { get; set; }

    public HeadlessHost(int seed = 1, float frameTime = 1f / 60f, int width = 540, int height = 960)
    {
        Loop = new GameLoop(seed) { ScreenWidth = width, ScreenHeight = height, IsWindowed = false };
        FrameTime = frameTime;
        // same arguments, same frames: the solver's order must not depend on timing
        if (Loop.Services.Find<PhysicsWorld>() is { } world) world.Deterministic = true;
    }

    public long Frame => Loop.Clock.FrameCount;

    /// <summary>Runs one frame.</summary>
    public void Step() => Loop.Step(FrameTime);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs simulated seconds of frames.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)Math.Ceiling(seconds / FrameTime));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if the cap was reached first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- scripted input (window pixels, origin top-left) ----

    public void PointerDown(Vector2 position) { _down = true; Loop.Input.SetPointer(true, position); }
    public void PointerMove(Vector2 position) => Loop.Input.SetPointer(Loop.Input.PointerHeld || _down, position);
    public void PointerUp() { _down = false; Loop.Input.SetPointer(false, Loop.Input.PointerPosition); }
    bool _down;

    public void PointerDown(float x, float y) => PointerDown(new Vector2(x, y));

    /// <summary>Presses and releases over two frames.</summary>
    public void Tap(float x, float y)
    {
        PointerDown(x, y);
        Step();
        PointerUp();
        Step();
    }

    public void KeyDown(Key k) => Loop.Input.SetKey(k, true);
    public void KeyUp(Key k) => Loop.Input.SetKey(k, false);

    public void PressKey(Key k)
    {
        KeyDown(k); Step(); KeyUp(k); Step();
    }

    // ---- scripted gamepad (stick axes −1..1, +Y up) ----

    public void PadConnect(bool connected = true) => Loop.Input.Pad.SetConnected(connected);
    public void PadStick(float x, float y) => Loop.Input.Pad.SetLeftStick(new Vector2(x, y));
    public void PadButtonDown(PadButton b) => Loop.Input.Pad.SetButton(b, true);
    public void PadButtonUp(PadButton b) => Loop.Input.Pad.SetButton(b, false);

    public void PressPadButton(PadButton b)
    {
        PadButtonDown(b); Step(); PadButtonUp(b); Step();
    }

    /// <summary>The window gains or loses focus (as the windowed host reports it: focus, then pause).</summary>
    public void SetFocus(bool focused)
    {
        if (focused == _focused) return;
        _focused = focused;
        Loop.SendApplicationFocus(focused);
        Loop.SendApplicationPause(!focused);
    }
    bool _focused = true;

    public void Dispose() => Loop.Dispose();
}
