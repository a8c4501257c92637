using System.Text;

namespace Sinkhole.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>
/// One log: writes to the console and, once a file is opened, to a log file; counts error lines for the
/// run report. Every game loop owns one (<see cref="GameLoop.Log"/>); <see cref="Log"/> writes to the one in charge.
/// </summary>
/// <remarks>Thread-safe: background loaders (remote configuration) may log.</remarks>
public sealed class Logger
{
    readonly object _gate = new();
    readonly Logger? _parent;
    StreamWriter? _file;
    readonly List<string> _firstErrors = new();
    int _errorCount;

    /// <summary>
    /// A log that starts with <paramref name="parent"/>'s level and console setting and also hands its lines
    /// to the parent's listeners, so a capture set up before a loop exists still sees that loop's lines.
    /// </summary>
    public Logger(Logger? parent = null)
    {
        _parent = parent;
        if (parent != null)
        {
            MinimumLevel = parent.MinimumLevel;
            ToConsole = parent.ToConsole;
        }
    }

    /// <summary>Lines below this level are dropped. Debug lines need --verbose.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Write to the console as well as the file (tests turn it off to stay quiet).</summary>
    public bool ToConsole { get; set; } = true;

    public int ErrorCount { get { lock (_gate) return _errorCount; } }

    /// <summary>The first 20 error lines of the run.</summary>
    public IReadOnlyList<string> FirstErrors { get { lock (_gate) return _firstErrors.ToArray(); } }

    /// <summary>Every line written, for tests that assert a log line was (or was not) produced.</summary>
    public event Action<LogLevel, string>? LineWritten;

    void Notify(LogLevel level, string message)
    {
        LineWritten?.Invoke(level, message);
        _parent?.Notify(level, message);
    }

    public void Write(LogLevel level, string message)
    {
        Notify(level, message);
        if (level == LogLevel.Error)
        {
            lock (_gate)
            {
                _errorCount++;
                if (_firstErrors.Count < 20) _firstErrors.Add(message.Split('\n')[0]);
            }
        }
        if (level < MinimumLevel) return;
        string line = $"{DateTime.Now:HH:mm:ss.fff} [{Tag(level)}] {message}";
        lock (_gate)
        {
            if (ToConsole)
            {
                if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            _file?.WriteLine(line);
        }
    }

    /// <summary>True when a line of <paramref name="level"/> would go anywhere (the file, the console or a listener).</summary>
    public bool Wants(LogLevel level) => level >= MinimumLevel || LineWritten != null || _parent?.Wants(level) == true;

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception ex, string context)
        => Write(LogLevel.Error, $"{context}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    static string Tag(LogLevel l) => l switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };

    /// <summary>Opens the run's log file in <paramref name="directory"/>, keeping only the last few runs.</summary>
    public void OpenFile(string directory, int keepRuns = 5)
    {
        try
        {
            Directory.CreateDirectory(directory);
            // rotate: sinkhole.log -> sinkhole.1.log -> ... so the folder never grows
            for (int i = keepRuns - 1; i >= 1; i--)
            {
                string from = Path.Combine(directory, i == 1 ? "sinkhole.log" : $"sinkhole.{i - 1}.log");
                string to = Path.Combine(directory, $"sinkhole.{i}.log");
                if (File.Exists(from)) File.Move(from, to, overwrite: true);
            }
            var stream = new FileStream(Path.Combine(directory, "sinkhole.log"), FileMode.Create, FileAccess.Write, FileShare.Read);
            lock (_gate)
            {
                _file?.Dispose();
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"[warn] log file not opened in {directory}: {ex.Message}");
        }
    }

    public void CloseFile()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }

    /// <summary>Clears the counters (tests and the start of a run).</summary>
    public void ResetCounters()
    {
        lock (_gate) { _errorCount = 0; _firstErrors.Clear(); }
    }
}

/// <summary>
/// Writes to the log in charge: the current game loop's (<see cref="GameLoop.Current"/>), or, with no loop,
/// a console log of this flow of execution (each test has its own).
/// </summary>
public static class Log
{
    static readonly AsyncLocal<Logger?> Ambient = new();

    /// <summary>The log lines go to now.</summary>
    public static Logger Current => GameLoop.Current?.Log ?? Loose;

    /// <summary>The log of this flow when no loop runs; a loop created here starts from its settings.</summary>
    internal static Logger Loose => Ambient.Value ??= new Logger();

    /// <summary>Lines below this level are dropped. Debug lines need --verbose.</summary>
    public static LogLevel MinimumLevel { get => Current.MinimumLevel; set => Current.MinimumLevel = value; }

    /// <summary>Write to the console as well as the file (tests turn it off to stay quiet).</summary>
    public static bool ToConsole { get => Current.ToConsole; set => Current.ToConsole = value; }

    public static int ErrorCount => Current.ErrorCount;

    /// <summary>The first 20 error lines of the run.</summary>
    public static IReadOnlyList<string> FirstErrors => Current.FirstErrors;

    /// <summary>Every line written to the current log (and to logs of loops created under it).</summary>
    public static event Action<LogLevel, string>? LineWritten
    {
        add => Current.LineWritten += value;
        remove => Current.LineWritten -= value;
    }

    /// <summary>True when a line of <paramref name="level"/> would go anywhere: frequent debug lines skip building their text otherwise.</summary>
    public static bool Wants(LogLevel level) => Current.Wants(level);

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string context)
        => Write(LogLevel.Error, $"{context}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    public static void Write(LogLevel level, string message) => Current.Write(level, message);

    /// <summary>Opens the current log's file in <paramref name="directory"/>, keeping only the last few runs.</summary>
    public static void OpenFile(string directory, int keepRuns = 5) => Current.OpenFile(directory, keepRuns);

    public static void CloseFile() => Current.CloseFile();

    /// <summary>Clears the current log's counters.</summary>
    public static void ResetCounters() => Current.ResetCounters();
}
