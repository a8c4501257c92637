using Sinkhole.Engine;

namespace Sinkhole.Tests.Shared;

/// <summary>
/// Collects the lines written to the current log while it lives (and to the logs of loops created after
/// it in the same test), with that log's console quiet.
/// </summary>
public sealed class LogCapture : IDisposable
{
    readonly Logger _log;
    readonly bool _console;
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public LogCapture()
    {
        _log = Log.Current;
        _console = _log.ToConsole;
        _log.ToConsole = false;
        _log.LineWritten += OnLine;
    }

    void OnLine(LogLevel level, string text) { lock (Lines) Lines.Add((level, text)); }

    public List<string> Matching(string part)
    {
        lock (Lines) return Lines.Where(l => l.Text.Contains(part, StringComparison.Ordinal)).Select(l => l.Text).ToList();
    }

    public void Dispose()
    {
        _log.LineWritten -= OnLine;
        _log.ToConsole = _console;
    }
}
