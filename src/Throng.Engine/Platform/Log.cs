namespace Throng.Engine.Platform;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message)
{
    public override string ToString() => $"[{Level}] {Message}";
}

/// <summary>
/// The world's log. Hosts send it to the console or a file through <see cref="Written"/>; tests read it
/// with <see cref="Capture"/>.
/// </summary>
public sealed class Log
{
    /// <summary>Raised for every line written.</summary>
    public event Action<LogEntry>? Written;

    public void Information(string message) => Write(LogLevel.Information, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message) => Written?.Invoke(new LogEntry(level, message));

    /// <summary>Records every line written from now until the capture is disposed.</summary>
    public LogCapture Capture() => new(this);
}

/// <summary>The lines written to a <see cref="Log"/> while the capture was open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Log _log;
    private readonly List<LogEntry> _entries = [];

    internal LogCapture(Log log)
    {
        _log = log;
        _log.Written += _entries.Add;
    }

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<LogEntry> Errors => _entries.Where(e => e.Level == LogLevel.Error);

    public IEnumerable<LogEntry> Warnings => _entries.Where(e => e.Level == LogLevel.Warning);

    /// <summary>True if a line of this level contains <paramref name="text"/>.</summary>
    public bool Contains(LogLevel level, string text) => _entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear() => _entries.Clear();

    public void Dispose() => _log.Written -= _entries.Add;
}
