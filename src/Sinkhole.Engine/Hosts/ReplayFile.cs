using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Sinkhole.Engine;

/// <summary>A record file that cannot be played: the message is the one line shown to the user.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The start of a recorded run: which host ran it, the options that shape the game, the remote values and
/// the save files it started from.
/// </summary>
public sealed class ReplayHeader
{
    /// <summary>"window" or "headless": the window calls the quit handlers before the report is built.</summary>
    public string Host { get; init; } = "headless";
    public LaunchOptions Options { get; init; } = new();
    /// <summary>Text of the remote values file the run read; null when there was none.</summary>
    public string? Remote { get; init; }
    /// <summary>The data folder's store files at start, by file name.</summary>
    public SortedDictionary<string, byte[]> Save { get; init; } = new(StringComparer.Ordinal);
}

/// <summary>One recorded frame: its time step, the screen size, window events and input, and the scripted acts of that frame.</summary>
public sealed record ReplayFrame(float Dt, int Width, int Height, string[] Events, InputSnapshot Input, string[] Acts);

/// <summary>
/// Versioned JSON lines: a header line, one line per frame, a closing line with the frame count and the
/// final state hash. Anything else (another version, a cut-off or edited file) is refused before the run.
/// </summary>
public static class ReplayFile
{
    public const string Format = "sinkhole-replay";
    /// <summary>The version written. 2 added the gamepad; version 1 records (no pad) still play.</summary>
    public const int Version = 2;
    /// <summary>The oldest version this build still plays.</summary>
    public const int OldestVersion = 1;

    /// <summary>The store files a replay starts from (analytics and logs do not steer the game).</summary>
    public static readonly string[] SaveFiles = { "saves.db", "saves.db-wal", "preferences.db", "preferences.db-wal" };

    /// <summary>Reads and checks a whole record; throws <see cref="ReplayFormatException"/> with one line.</summary>
    public static ReplayRecording Read(string path)
    {
        string name = Path.GetFileName(path);
        IEnumerable<string> lines;
        try
        {
            if (!File.Exists(path)) throw new ReplayFormatException($"record {path} not found");
            lines = File.ReadLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"record {path} could not be read: {ex.Message}");
        }

        ReplayHeader? header = null;
        var frames = new List<ReplayFrame>();
        long? end = null;
        string? hash = null;
        int lineNo = 0;
        int w = 0, h = 0;
        try
        {
            foreach (var line in lines)
            {
                lineNo++;
                if (end != null) throw Damaged(name, lineNo, "text after the closing line");
                JsonDocument doc;
                try { doc = JsonDocument.Parse(line); }
                catch (JsonException) { throw Damaged(name, lineNo, "not valid JSON"); }
                using (doc)
                {
                    var e = doc.RootElement;
                    if (e.ValueKind != JsonValueKind.Object) throw Damaged(name, lineNo, "not a JSON object");
                    if (header == null) { header = ReadHeader(e, name); continue; }
                    if (e.TryGetProperty("end", out var endEl))
                    {
                        if (!endEl.TryGetInt64(out var n) || n != frames.Count) throw Damaged(name, lineNo, $"the closing line counts {endEl} frames, the file holds {frames.Count}");
                        end = n;
                        hash = e.TryGetProperty("stateHash", out var hs) && hs.ValueKind == JsonValueKind.String ? hs.GetString() : null;
                        continue;
                    }
                    frames.Add(ReadFrame(e, name, lineNo, frames.Count + 1, ref w, ref h));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"record {path} could not be read: {ex.Message}");
        }
        if (header == null) throw new ReplayFormatException($"record {name} is damaged: it is empty");
        if (end == null) throw new ReplayFormatException($"record {name} is damaged: it ends after frame {frames.Count} without its closing line");
        return new ReplayRecording(header, frames, hash);
    }

    static ReplayFormatException Damaged(string name, int line, string what) => new($"record {name} is damaged: line {line}: {what}");

    static ReplayHeader ReadHeader(JsonElement e, string name)
    {
        if (!e.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
            throw new ReplayFormatException($"{name} is not a Sinkhole Siege record");
        if (!e.TryGetProperty("version", out var v) || !v.TryGetInt32(out int version))
            throw Damaged(name, 1, "the header has no version");
        if (version < OldestVersion || version > Version)
            throw new ReplayFormatException($"record {name} is version {version}; this build plays versions {OldestVersion} to {Version}");
        try
        {
            var save = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
            if (e.TryGetProperty("save", out var s))
                foreach (var p in s.EnumerateObject())
                {
                    if (Array.IndexOf(SaveFiles, p.Name) < 0) throw Damaged(name, 1, $"unknown save file '{p.Name}'");
                    save[p.Name] = p.Value.GetBytesFromBase64();
                }
            return new ReplayHeader
            {
                Host = e.GetProperty("host").GetString() is "window" ? "window" : "headless",
                Options = LaunchOptions.FromRecorded(e.GetProperty("options")),
                Remote = e.TryGetProperty("remote", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null,
                Save = save,
            };
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw Damaged(name, 1, "the header is incomplete");
        }
    }

    static ReplayFrame ReadFrame(JsonElement e, string name, int lineNo, int expected, ref int w, ref int h)
    {
        try
        {
            if (e.GetProperty("f").GetInt64() != expected) throw Damaged(name, lineNo, $"frame {e.GetProperty("f")} where frame {expected} was due");
            float dt = e.GetProperty("dt").GetSingle();
            float x = e.GetProperty("x").GetSingle(), y = e.GetProperty("y").GetSingle();
            if (!float.IsFinite(dt) || dt < 0 || dt > 60 || !float.IsFinite(x) || !float.IsFinite(y)) throw Damaged(name, lineNo, "a time step or position out of range");
            if (e.TryGetProperty("w", out var we)) w = we.GetInt32();
            if (e.TryGetProperty("h", out var he)) h = he.GetInt32();
            if (w <= 0 || h <= 0) throw Damaged(name, lineNo, "no screen size");
            var input = new InputSnapshot(Flag(e, "d"), new Vector2(x, y), Flag(e, "lp"), Flag(e, "lr"), Keys(e, "k", name, lineNo), Keys(e, "lk", name, lineNo), Pad(e, name, lineNo));
            return new ReplayFrame(dt, w, h, Strings(e, "ev"), input, Strings(e, "a"));
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw Damaged(name, lineNo, "a frame with missing or mistyped fields");
        }
    }

    // a frame without "pc" had no pad plugged in (and every version 1 frame reads so)
    static PadSnapshot? Pad(JsonElement e, string name, int lineNo)
    {
        if (!Flag(e, "pc")) return null;
        float px = e.TryGetProperty("px", out var xe) ? xe.GetSingle() : 0f, py = e.TryGetProperty("py", out var ye) ? ye.GetSingle() : 0f;
        if (!float.IsFinite(px) || !float.IsFinite(py) || MathF.Abs(px) > 1f || MathF.Abs(py) > 1f) throw Damaged(name, lineNo, "a stick position out of range");
        return new PadSnapshot(true, new Vector2(px, py), PadButtons(e, "pb", name, lineNo), PadButtons(e, "pl", name, lineNo));
    }

    static PadButton[] PadButtons(JsonElement e, string p, string name, int lineNo)
    {
        var names = Strings(e, p);
        if (names.Length == 0) return Array.Empty<PadButton>();
        var buttons = new PadButton[names.Length];
        for (int i = 0; i < names.Length; i++)
            if (names[i].Length == 0 || char.IsDigit(names[i][0]) || !Enum.TryParse(names[i], ignoreCase: false, out buttons[i]) || !Enum.IsDefined(buttons[i]))
                throw Damaged(name, lineNo, $"unknown pad button '{names[i]}'");
        return buttons;
    }

    static bool Flag(JsonElement e, string p) => e.TryGetProperty(p, out var v) && v.GetInt32() != 0;

    static string[] Strings(JsonElement e, string p)
    {
        if (!e.TryGetProperty(p, out var a)) return Array.Empty<string>();
        var r = new string[a.GetArrayLength()];
        int i = 0;
        foreach (var s in a.EnumerateArray()) r[i++] = s.GetString() ?? throw new FormatException();
        return r;
    }

    static Key[] Keys(JsonElement e, string p, string name, int lineNo)
    {
        var names = Strings(e, p);
        if (names.Length == 0) return Array.Empty<Key>();
        var keys = new Key[names.Length];
        for (int i = 0; i < names.Length; i++)
            if (names[i].Length == 0 || char.IsDigit(names[i][0]) || !Enum.TryParse(names[i], ignoreCase: false, out keys[i]) || !Enum.IsDefined(keys[i]))
                throw Damaged(name, lineNo, $"unknown key '{names[i]}'");
        return keys;
    }
}

/// <summary>A checked record, ready to play.</summary>
public sealed class ReplayRecording(ReplayHeader header, IReadOnlyList<ReplayFrame> frames, string? stateHash)
{
    public ReplayHeader Header { get; } = header;
    public IReadOnlyList<ReplayFrame> Frames { get; } = frames;
    /// <summary>The state hash the recorded run ended with (null when it printed none).</summary>
    public string? StateHash { get; } = stateHash;
}

/// <summary>
/// Writes a run as it happens. The host calls <see cref="BeginFrame"/> just before each frame with that
/// frame's time step; scripted acts of the frame are added with <see cref="Note"/>. Lines go out in order
/// through a buffer, so a slow disk never drops a frame; <see cref="Finish"/> writes the closing line and flushes.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    readonly Stream _out;
    readonly ArrayBufferWriter<byte> _buffer = new(512);
    readonly Utf8JsonWriter _json;
    readonly List<string> _events = new();
    readonly List<string> _acts = new();
    bool _pending;
    float _dt;
    int _w, _h, _lastW, _lastH;
    InputSnapshot _input = InputSnapshot.Empty;
    long _frames;
    bool _finished;

    public string Path { get; }
    public long Frames => _frames;

    /// <summary>Creates the file and writes the header; throws IO errors to the caller (it refuses to start).</summary>
    public ReplayRecorder(string path, ReplayHeader header)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _out = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        _json = new Utf8JsonWriter(_buffer);
        _json.WriteStartObject();
        _json.WriteString("format", ReplayFile.Format);
        _json.WriteNumber("version", ReplayFile.Version);
        _json.WriteString("host", header.Host);
        _json.WritePropertyName("options");
        header.Options.WriteRecorded(_json);
        if (header.Remote != null) _json.WriteString("remote", header.Remote);
        _json.WriteStartObject("save");
        foreach (var (file, bytes) in header.Save) _json.WriteBase64String(file, bytes);
        _json.WriteEndObject();
        _json.WriteEndObject();
        EndLine();
    }

    /// <summary>A window event (focus, pause) sent to the loop before the coming frame.</summary>
    public void Event(string e) => _upcoming.Add(e);
    readonly List<string> _upcoming = new();

    /// <summary>Records the frame about to run: its time step, the screen and the input waiting for it.</summary>
    public void BeginFrame(GameLoop loop, float dt)
    {
        WritePending();
        _pending = true;
        _events.AddRange(_upcoming);
        _upcoming.Clear();
        _dt = dt;
        _w = loop.ScreenWidth;
        _h = loop.ScreenHeight;
        _input = loop.Input.CaptureRaw();
    }

    /// <summary>A scripted act of the running frame that is not input (the bot closing an ad).</summary>
    public void Note(string act)
    {
        if (_pending) _acts.Add(act);
    }

    void WritePending()
    {
        if (!_pending) return;
        _pending = false;
        _frames++;
        var j = _json;
        j.WriteStartObject();
        j.WriteNumber("f", _frames);
        j.WriteNumber("dt", _dt);
        if (_w != _lastW || _frames == 1) j.WriteNumber("w", _w);
        if (_h != _lastH || _frames == 1) j.WriteNumber("h", _h);
        _lastW = _w; _lastH = _h;
        j.WriteNumber("x", _input.Position.X);
        j.WriteNumber("y", _input.Position.Y);
        if (_input.Down) j.WriteNumber("d", 1);
        if (_input.LatchedPress) j.WriteNumber("lp", 1);
        if (_input.LatchedRelease) j.WriteNumber("lr", 1);
        WriteStrings("k", _input.Keys.Select(k => k.ToString()));
        WriteStrings("lk", _input.LatchedKeys.Select(k => k.ToString()));
        if (_input.Pad is { Connected: true } pad)
        {
            j.WriteNumber("pc", 1);
            if (pad.LeftStick.X != 0) j.WriteNumber("px", pad.LeftStick.X);
            if (pad.LeftStick.Y != 0) j.WriteNumber("py", pad.LeftStick.Y);
            WriteStrings("pb", pad.Buttons.Select(b => b.ToString()));
            WriteStrings("pl", pad.Latched.Select(b => b.ToString()));
        }
        WriteStrings("ev", _events);
        WriteStrings("a", _acts);
        j.WriteEndObject();
        _events.Clear();
        _acts.Clear();
        EndLine();
    }

    void WriteStrings(string name, IEnumerable<string> items)
    {
        bool any = false;
        foreach (var s in items)
        {
            if (!any) { _json.WriteStartArray(name); any = true; }
            _json.WriteStringValue(s);
        }
        if (any) _json.WriteEndArray();
    }

    void EndLine()
    {
        _json.Flush();
        _out.Write(_buffer.WrittenSpan);
        _out.WriteByte((byte)'\n');
        _buffer.Clear();
        _json.Reset(_buffer);
    }

    /// <summary>Writes the last frame and the closing line (frame count and the run's state hash) and flushes.</summary>
    public void Finish(string? stateHash)
    {
        if (_finished) return;
        _finished = true;
        WritePending();
        _json.WriteStartObject();
        _json.WriteNumber("end", _frames);
        if (stateHash != null) _json.WriteString("stateHash", stateHash);
        _json.WriteEndObject();
        EndLine();
        _out.Flush();
    }

    public void Dispose()
    {
        // a run that ends without Finish (a crash) still keeps every frame it wrote
        if (!_finished) { WritePending(); _out.Flush(); }
        _out.Dispose();
        _json.Dispose();
    }
}

/// <summary>
/// Plays a record into a loop: before each frame the host calls <see cref="BeginFrame"/>, which sends the
/// frame's window events, sets the screen size and restores the recorded input; scripted acts of the frame
/// are read by whoever made them in the recording (<see cref="TakeActs"/>).
/// </summary>
public sealed class ReplayPlayer(ReplayRecording recording)
{
    int _next;

    public ReplayRecording Recording { get; } = recording;
    public ReplayFrame? Current { get; private set; }
    public bool HasNext => _next < Recording.Frames.Count;

    /// <summary>Prepares the next recorded frame and returns its time step.</summary>
    public float BeginFrame(GameLoop loop)
    {
        var f = Recording.Frames[_next++];
        Current = f;
        _taken = 0;
        loop.ScreenWidth = f.Width;
        loop.ScreenHeight = f.Height;
        foreach (var ev in f.Events)
        {
            if (ev is "focus:1" or "focus:0") loop.SendApplicationFocus(ev == "focus:1");
            else if (ev is "pause:1" or "pause:0") loop.SendApplicationPause(ev == "pause:1");
        }
        loop.Input.RestoreRaw(f.Input);
        return f.Dt;
    }

    int _taken;

    /// <summary>The acts of the running frame not taken yet, in recorded order.</summary>
    public IEnumerable<string> TakeActs()
    {
        if (Current == null) yield break;
        while (_taken < Current.Acts.Length) yield return Current.Acts[_taken++];
    }

    public static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
