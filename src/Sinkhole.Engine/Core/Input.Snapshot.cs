using System.Numerics;

namespace Sinkhole.Engine;

/// <summary>
/// What the host handed the input between two frames, before the frame samples it: the pointer, held keys
/// and the latched presses. Restoring it before a frame makes that frame see exactly the same input, so a
/// recording of these per frame replays a run. <see cref="Pad"/> is the first gamepad's (null: none plugged in).
/// </summary>
public sealed record InputSnapshot(bool Down, Vector2 Position, bool LatchedPress, bool LatchedRelease, Key[] Keys, Key[] LatchedKeys, PadSnapshot? Pad = null)
{
    public static readonly InputSnapshot Empty = new(false, Vector2.Zero, false, false, Array.Empty<Key>(), Array.Empty<Key>());

    /// <summary>The pad's part, <see cref="PadSnapshot.None"/> when there is none.</summary>
    public PadSnapshot PadOrNone => Pad ?? PadSnapshot.None;

    public bool SameAs(InputSnapshot o)
        => Down == o.Down && Position == o.Position && LatchedPress == o.LatchedPress && LatchedRelease == o.LatchedRelease
           && Keys.AsSpan().SequenceEqual(o.Keys) && LatchedKeys.AsSpan().SequenceEqual(o.LatchedKeys) && PadOrNone.SameAs(o.PadOrNone);
}

public sealed partial class Input
{
    /// <summary>The host's input waiting for the next frame (keys in a fixed order). Hosts call it just before a frame.</summary>
    public InputSnapshot CaptureRaw()
        => new(_rawDown, _rawPosition, _latchedPress, _latchedRelease, Sorted(_rawKeys), Sorted(_latchedKeys), PadOrNull(Pad.CaptureRaw()));

    static PadSnapshot? PadOrNull(PadSnapshot p) => p.Connected ? p : null;

    /// <summary>Replaces the host's waiting input with <paramref name="s"/>; the next frame samples it.</summary>
    public void RestoreRaw(InputSnapshot s)
    {
        _rawDown = s.Down;
        _rawPosition = s.Position;
        _latchedPress = s.LatchedPress;
        _latchedRelease = s.LatchedRelease;
        _rawKeys.Clear();
        foreach (var k in s.Keys) _rawKeys.Add(k);
        _latchedKeys.Clear();
        foreach (var k in s.LatchedKeys) _latchedKeys.Add(k);
        Pad.RestoreRaw(s.PadOrNone);
    }

    static Key[] Sorted(HashSet<Key> keys)
    {
        if (keys.Count == 0) return Array.Empty<Key>();
        var a = keys.ToArray();
        Array.Sort(a);
        return a;
    }
}
