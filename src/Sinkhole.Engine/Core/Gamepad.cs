using System.Numerics;

namespace Sinkhole.Engine;

/// <summary>What the host handed the pad between two frames (see <see cref="InputSnapshot"/>).</summary>
public sealed record PadSnapshot(bool Connected, Vector2 LeftStick, PadButton[] Buttons, PadButton[] Latched)
{
    /// <summary>No pad plugged in: what records made before pads were recorded replay as.</summary>
    public static readonly PadSnapshot None = new(false, Vector2.Zero, Array.Empty<PadButton>(), Array.Empty<PadButton>());

    /// <summary>Nothing that could steer or press: not connected, or connected and at rest.</summary>
    public bool IsIdle => LeftStick == Vector2.Zero && Buttons.Length == 0 && Latched.Length == 0;

    public bool SameAs(PadSnapshot o)
        => Connected == o.Connected && LeftStick == o.LeftStick
           && Buttons.AsSpan().SequenceEqual(o.Buttons) && Latched.AsSpan().SequenceEqual(o.Latched);
}

/// <summary>Buttons of a gamepad in the common layout (A is the bottom face button).</summary>
public enum PadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Start, Back,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>
/// The first gamepad, sampled with the rest of the input at the start of a frame. The left stick is in
/// −1..1 with +Y up (the host flips the device's axis); no dead zone is applied here. A pad that is not
/// connected reads as centred with nothing held, so a pad pulled out mid-press releases everything.
/// </summary>
public sealed class Gamepad
{
    bool _rawConnected;
    Vector2 _rawLeft;
    readonly HashSet<PadButton> _rawButtons = new();
    readonly HashSet<PadButton> _latched = new();
    readonly HashSet<PadButton> _held = new();
    readonly HashSet<PadButton> _prev = new();

    /// <summary>A pad is connected now.</summary>
    public bool Connected { get; private set; }
    /// <summary>The left stick, −1..1 on each axis, +Y up.</summary>
    public Vector2 LeftStick { get; private set; }

    public bool Held(PadButton b) => _held.Contains(b);
    public bool Pressed(PadButton b) => _held.Contains(b) && !_prev.Contains(b);
    public bool Released(PadButton b) => !_held.Contains(b) && _prev.Contains(b);

    // ---- host side ----

    public void SetConnected(bool connected) => _rawConnected = connected;

    public void SetLeftStick(Vector2 axes)
        => _rawLeft = new Vector2(Clean(axes.X), Clean(axes.Y));

    public void SetButton(PadButton b, bool down)
    {
        if (down) _rawButtons.Add(b); else _rawButtons.Remove(b);
    }

    /// <summary>A press that may end before the next frame samples it.</summary>
    public void TapButton(PadButton b) => _latched.Add(b);

    /// <summary>The host's pad input waiting for the next frame (buttons in a fixed order).</summary>
    public PadSnapshot CaptureRaw()
        => new(_rawConnected, _rawLeft, Sorted(_rawButtons), Sorted(_latched));

    /// <summary>Replaces the waiting pad input with <paramref name="s"/>; the next frame samples it.</summary>
    public void RestoreRaw(PadSnapshot s)
    {
        _rawConnected = s.Connected;
        _rawLeft = new Vector2(Clean(s.LeftStick.X), Clean(s.LeftStick.Y));
        _rawButtons.Clear();
        foreach (var b in s.Buttons) _rawButtons.Add(b);
        _latched.Clear();
        foreach (var b in s.Latched) _latched.Add(b);
    }

    static PadButton[] Sorted(HashSet<PadButton> set)
    {
        if (set.Count == 0) return Array.Empty<PadButton>();
        var a = set.ToArray();
        Array.Sort(a);
        return a;
    }

    static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    internal void BeginFrame()
    {
        _prev.Clear();
        foreach (var b in _held) _prev.Add(b);
        _held.Clear();
        Connected = _rawConnected;
        if (!Connected)
        {
            LeftStick = Vector2.Zero;
            _latched.Clear();
            return;
        }
        LeftStick = _rawLeft;
        foreach (var b in _rawButtons) _held.Add(b);
        foreach (var b in _latched) _held.Add(b);
        _latched.Clear();
    }
}
