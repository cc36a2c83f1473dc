using System.Text;
using System.Text.Json;

namespace Throng.Engine.Platform;

/// <summary>One reported event: a name and its values in the order they were given.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object>> Values);

/// <summary>
/// Where the game reports what happened in a run (a level started, a level ended and how). Events are
/// buffered when reported and written by <see cref="Flush"/> as JSON lines,
/// <c>{"event":"level_start","values":{"level_number":1}}</c>, appended to <see cref="FileName"/> in the
/// storage folder.
/// </summary>
/// <remarks>
/// A failed write (a full disk, a read-only folder) keeps the lines for the next flush and is counted in
/// <see cref="FailedWrites"/>: reporting never stops the game.
/// </remarks>
public sealed class AnalyticsSink(StorageFolder storage)
{
    /// <summary>The file the events are appended to.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly StringBuilder _buffer = new();

    /// <summary>Raised for every event reported, before it is written.</summary>
    public event Action<AnalyticsEvent>? Reported;

    /// <summary>Writes that failed; their lines wait for the next flush.</summary>
    public int FailedWrites { get; private set; }

    /// <summary>The last write failure, or null.</summary>
    public string? LastError { get; private set; }

    /// <summary>Buffers an event. Values may be whole numbers, floats, texts or booleans.</summary>
    public void ReportEvent(string name, IEnumerable<KeyValuePair<string, object>> values)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var list = values.ToList();
        _buffer.Append(ToJsonLine(name, list)).Append('\n');
        Reported?.Invoke(new AnalyticsEvent(name, list));
    }

    /// <summary>Buffers an event without values.</summary>
    public void ReportEvent(string name) => ReportEvent(name, []);

    /// <summary>Writes every buffered event to the file at once.</summary>
    public void Flush()
    {
        if (_buffer.Length == 0)
            return;
        try
        {
            storage.AppendText(FileName, _buffer.ToString());
            _buffer.Clear();
            LastError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailedWrites++;
            LastError = e.Message;
        }
    }

    /// <summary>One event as a line of compact JSON.</summary>
    public static string ToJsonLine(string name, IReadOnlyList<KeyValuePair<string, object>> values)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("event", name);
            writer.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                switch (value)
                {
                    case int i: writer.WriteNumber(key, i); break;
                    case long l: writer.WriteNumber(key, l); break;
                    case float f: writer.WriteNumber(key, f); break;
                    case double d: writer.WriteNumber(key, d); break;
                    case bool b: writer.WriteBoolean(key, b); break;
                    case string s: writer.WriteString(key, s); break;
                    default: writer.WriteString(key, value?.ToString()); break;
                }
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
