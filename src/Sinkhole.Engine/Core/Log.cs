using System.Collections.Concurrent;
using System.Text;

namespace Sinkhole.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>
/// The one logger of engine and game. Writes to the console and, once a file is opened, to a log file.
/// Counts error lines and caught exceptions for the run report.
/// </summary>
/// <remarks>Thread-safe: background loaders (remote configuration) may log.</remarks>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static readonly List<string> _firstErrors = new();
    static int _errorCount;

    /// <summary>Lines below this level are dropped. Debug lines need --verbose.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Write to the console as well as the file (tests turn it off to stay quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    public static int ErrorCount { get { lock (Gate) return _errorCount; } }

    /// <summary>The first 20 error lines of the run.</summary>
    public static IReadOnlyList<string> FirstErrors { get { lock (Gate) return _firstErrors.ToArray(); } }

    /// <summary>Every line written, for tests that assert a log line was (or was not) produced.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string context)
        => Write(LogLevel.Error, $"{context}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        LineWritten?.Invoke(level, message);
        if (level == LogLevel.Error)
        {
            lock (Gate)
            {
                _errorCount++;
                if (_firstErrors.Count < 20) _firstErrors.Add(message.Split('\n')[0]);
            }
        }
        if (level < MinimumLevel) return;
        string line = $"{DateTime.Now:HH:mm:ss.fff} [{Tag(level)}] {message}";
        lock (Gate)
        {
            if (ToConsole)
            {
                if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            _file?.WriteLine(line);
        }
    }

    static string Tag(LogLevel l) => l switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };

    /// <summary>Opens the run's log file in <paramref name="directory"/>, keeping only the last few runs.</summary>
    public static void OpenFile(string directory, int keepRuns = 5)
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
            lock (Gate)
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

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    /// <summary>Clears the counters (tests and the start of a run).</summary>
    public static void ResetCounters()
    {
        lock (Gate) { _errorCount = 0; _firstErrors.Clear(); }
    }
}
