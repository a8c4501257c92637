using System.Numerics;

namespace Sinkhole.Engine;

/// <summary>Keys the game and the hosts know. Scripted input and the window map to these.</summary>
public enum Key
{
    None, Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9, F1, F2, F3, F4, F5, F12,
    F11,
    Delete, Control,
    Shift,
}

/// <summary>
/// The player's finger (mouse button 0 is the first touch), the keyboard and the first gamepad, sampled
/// once per frame at its start. Positions are in window pixels, origin top-left.
/// </summary>
public sealed partial class Input
{
    // raw state written by the host between frames
    bool _rawDown;
    Vector2 _rawPosition;
    readonly HashSet<Key> _rawKeys = new();

    bool _prevDown;
    readonly HashSet<Key> _prevKeys = new();
    readonly HashSet<Key> _keys = new();
    Vector2 _prevPosition;

    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    /// <summary>Touches currently on the screen (0 or 1: multi-touch is off).</summary>
    public int TouchCount => PointerHeld || PointerReleased ? 1 : 0;

    /// <summary>Set true when a UI element claimed this frame's press (the world then ignores it).</summary>
    public bool PressClaimedByUI { get; set; }

    /// <summary>This frame's pointer went to a full-screen overlay (an ad, the privacy screen), not to the game.</summary>
    public bool PressTakenByOverlay { get; internal set; }

    /// <summary>The first gamepad (not connected when there is none).</summary>
    public Gamepad Pad { get; } = new();
    /// <summary>The secondary (right) mouse button: held, and went down this frame.</summary>
    public bool SecondaryHeld { get; private set; }
    public bool SecondaryPressed { get; private set; }
    /// <summary>Mouse-wheel notches turned this frame (positive away from the user).</summary>
    public float WheelDelta { get; private set; }
    /// <summary>Characters typed this frame, in order (text fields).</summary>
    public string TypedText { get; private set; } = "";

    public bool KeyHeld(Key k) => _keys.Contains(k);
    public bool KeyPressed(Key k) => _keys.Contains(k) && !_prevKeys.Contains(k);
    public bool KeyReleased(Key k) => !_keys.Contains(k) && _prevKeys.Contains(k);

    // ---- host side ----

    public void SetPointer(bool down, Vector2 position)
    {
        _rawDown = down;
        _rawPosition = position;
    }

    public void SetKey(Key k, bool down)
    {
        if (down) _rawKeys.Add(k); else _rawKeys.Remove(k);
    }

    // a press and release within one frame must still be seen as a press: keep a latched press
    bool _latchedPress;
    bool _latchedRelease;
    readonly HashSet<Key> _latchedKeys = new();

    /// <summary>Host reports a press that may be released before the next frame samples it.</summary>
    public void Tap(Vector2 position)
    {
        _rawPosition = position;
        _latchedPress = true;
        _latchedRelease = true;
    }

    public void TapKey(Key k) => _latchedKeys.Add(k);

    bool _rawSecondary, _latchedSecondary;
    float _rawWheel;
    readonly System.Text.StringBuilder _rawTyped = new();

    /// <summary>Host reports the secondary button (a press released within the frame still counts).</summary>
    public void SetSecondary(bool down, bool pressedThisFrame = false)
    {
        _rawSecondary = down;
        if (pressedThisFrame) _latchedSecondary = true;
    }

    /// <summary>Host reports wheel notches (summed until the next frame).</summary>
    public void AddWheel(float notches) => _rawWheel += notches;

    /// <summary>Host reports a typed character.</summary>
    public void AddTyped(char c) => _rawTyped.Append(c);

    internal void BeginFrame()
    {
        _prevDown = PointerHeld;
        _prevKeys.Clear();
        foreach (var k in _keys) _prevKeys.Add(k);
        _keys.Clear();
        foreach (var k in _rawKeys) _keys.Add(k);
        foreach (var k in _latchedKeys) _keys.Add(k);
        _latchedKeys.Clear();
        Pad.BeginFrame();
        SecondaryPressed = (_rawSecondary && !SecondaryHeld) || _latchedSecondary;
        SecondaryHeld = _rawSecondary || _latchedSecondary;
        _latchedSecondary = false;
        WheelDelta = _rawWheel;
        _rawWheel = 0;
        TypedText = _rawTyped.ToString();
        _rawTyped.Clear();

        _prevPosition = PointerPosition;
        PointerPosition = _rawPosition;
        PointerDelta = PointerPosition - _prevPosition;
        PressClaimedByUI = false;
        PressTakenByOverlay = false;

        if (_latchedPress && !_prevDown)
        {
            // a tap: pressed this frame, released on the next
            PointerHeld = true;
            PointerPressed = true;
            PointerReleased = false;
            _latchedPress = false;
            return;
        }
        if (_latchedRelease && !_latchedPress && _prevDown && !_rawDown)
        {
            PointerHeld = false; PointerPressed = false; PointerReleased = true;
            _latchedRelease = false;
            return;
        }
        PointerHeld = _rawDown;
        PointerPressed = _rawDown && !_prevDown;
        PointerReleased = !_rawDown && _prevDown;
        if (_rawDown) _latchedRelease = false;
    }
}
