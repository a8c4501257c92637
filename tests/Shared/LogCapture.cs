using Sinkhole.Engine;

namespace Sinkhole.Tests.Shared;

/// <summary>Collects the log lines written while it lives, with the console quiet.</summary>
public sealed class LogCapture : IDisposable
{
    readonly bool _console;
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public LogCapture()
    {
        _console = Log.ToConsole;
        Log.ToConsole = false;
        Log.LineWritten += OnLine;
    }

    void OnLine(LogLevel level, string text) { lock (Lines) Lines.Add((level, text)); }

    public List<string> Matching(string part)
    {
        lock (Lines) return Lines.Where(l => l.Text.Contains(part, StringComparison.Ordinal)).Select(l => l.Text).ToList();
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.ToConsole = _console;
    }
}
