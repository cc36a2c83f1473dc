namespace Throng.Engine.Platform;

/// <summary>How much a log line matters; <see cref="Debug"/> lines are dropped unless asked for.</summary>
public enum LogLevel
{
    /// <summary>Per-contact and per-frame chatter, for chasing a bug; off by default.</summary>
    Debug,

    /// <summary>Worth showing in the console: start, results.</summary>
    Information,

    /// <summary>Something is off but the game goes on.</summary>
    Warning,

    /// <summary>Something failed.</summary>
    Error,
}

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message)
{
    /// <summary>The line as the console shows it: its level in brackets, then the message.</summary>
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

    /// <summary>Whether <see cref="LogLevel.Debug"/> lines are written; off by default.</summary>
    public bool DebugEnabled { get; set; }

    /// <summary>True when a line of <paramref name="level"/> would be written: check before formatting chatter.</summary>
    public bool IsEnabled(LogLevel level) => level != LogLevel.Debug || DebugEnabled;

    /// <summary>Writes a debug line, if <see cref="DebugEnabled"/>.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Writes an information line.</summary>
    public void Information(string message) => Write(LogLevel.Information, message);

    /// <summary>Writes a warning.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line of <paramref name="level"/>; debug lines only when <see cref="DebugEnabled"/>.</summary>
    public void Write(LogLevel level, string message)
    {
        if (IsEnabled(level))
            Written?.Invoke(new LogEntry(level, message));
    }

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

    /// <summary>Every line captured, in order.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>The error lines captured.</summary>
    public IEnumerable<LogEntry> Errors => _entries.Where(e => e.Level == LogLevel.Error);

    /// <summary>The warning lines captured.</summary>
    public IEnumerable<LogEntry> Warnings => _entries.Where(e => e.Level == LogLevel.Warning);

    /// <summary>True if a line of this level contains <paramref name="text"/>.</summary>
    public bool Contains(LogLevel level, string text) => _entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Forgets the lines captured so far; capturing goes on.</summary>
    public void Clear() => _entries.Clear();

    /// <summary>Stops capturing.</summary>
    public void Dispose() => _log.Written -= _entries.Add;
}
