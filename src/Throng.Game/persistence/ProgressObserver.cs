using System.Buffers;
using System.Text;
using System.Text.Json;
using Throng.Engine.Scenes;

/// <summary>
/// The player's progress between runs: the level reached, the vibration switch and which bonus kinds the
/// player has taken. Stored as one compact JSON object in "_Progress.json" in the storage folder:
/// <c>{"LastLevel":3,"Vibrate":true,"RageCollected":false,"SpeedUpCollected":true,"AdditionalUnitsCollected":false,"_currentVersion":0.304}</c>.
/// </summary>
/// <remarks>
/// A missing, unreadable or malformed file, or one from an older layout, is replaced by a fresh record
/// (level 1) at once; one that was there is first kept aside as "_Progress.json.broken" with a warning.
/// Saves replace the file atomically, so a crash or another process saving at once keeps a whole file.
/// </remarks>
public sealed class ProgressObserver
{
    /// <summary>The progress file's name in the storage folder.</summary>
    public const string FileName = "_Progress.json";

    /// <summary>The current layout version.</summary>
    internal const float _lastVersion = 0.304f;

    private float _currentVersion;

    /// <summary>The current world's record; null until created at start-up.</summary>
    public static ProgressObserver? Instance
    {
        get => InstanceTable.OfCurrent<ProgressObserver>();
        private set => World.Current.Instances.Set(value);
    }

    /// <summary>When true, every start of the current world begins from a fresh record.</summary>
    internal static bool _debug
    {
        get => InstanceTable.OfCurrent<ProgressDebugFlag>() != null;
        set => World.Current.Instances.Set(value ? new ProgressDebugFlag() : null);
    }

    /// <summary>The level to start with; 0 is never saved.</summary>
    public int LastLevel { get; set; }

    public bool Vibrate { get; set; } = true;
    public bool RageCollected { get; set; }
    public bool SpeedUpCollected { get; set; }
    public bool AdditionalUnitsCollected { get; set; }

    /// <summary>The layout version the record was read with.</summary>
    internal float CurrentVersion => _currentVersion;

    /// <summary>The full path of a file in the storage folder.</summary>
    public static string GetPath(string name) => World.Current.Platform.Storage.GetPath(name);

    /// <summary>Loads (or creates) the record and makes it <see cref="Instance"/>.</summary>
    public static ProgressObserver CreateProgressObserver()
    {
        if (Instance != null)
            throw new InvalidOperationException("Progress observer alredy initialized.");
        Instance = Load();
        return Instance;
    }

    /// <summary>
    /// The stored record, or a fresh one (written at once) if the file cannot be used. A file that is there
    /// but unusable is first copied aside (<see cref="BrokenSuffix"/>) and a warning names the reason, so
    /// the player's level is never lost without a word.
    /// </summary>
    public static ProgressObserver Load()
    {
        var log = World.Current.Log;
        var storage = World.Current.Platform.Storage;
        if (!_debug)
        {
            try
            {
                var record = Parse(storage.ReadAllText(FileName));
                log.Information("Progress has been loaded");
                return record;
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                // The first run: nothing to keep, nothing to warn about.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
            {
                KeepBrokenFile(storage, Reason(e));
            }
        }
        Save();
        log.Information("New Progress was created");
        return Instance!;
    }

    /// <summary>The ending of the copy an unusable progress file is kept under ("_Progress.json.broken", then ".broken.2", …).</summary>
    public const string BrokenSuffix = ".broken";

    /// <summary>
    /// Writes the record (a fresh one if none exists yet), taking the current vibration switch. Returns false,
    /// after one error in the log, if the file could not be written (the old file then stays as it was).
    /// </summary>
    public static bool Save()
    {
        Instance ??= Fresh();
        if (Instance.LastLevel == 0)
            Instance.LastLevel = 1;
        Instance.SaveSettings();
        try
        {
            World.Current.Platform.Storage.WriteAllBytesAtomic(FileName, Instance.JsonBytes());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Current.Log.Error($"Progress could not be saved to {GetPath(FileName)}: {e.Message}");
            return false;
        }
    }

    private static void KeepBrokenFile(Throng.Engine.Platform.StorageFolder storage, string reason)
    {
        var log = World.Current.Log;
        try
        {
            string kept = storage.KeepCopy(FileName, BrokenSuffix);
            log.Warning($"Progress file {GetPath(FileName)} could not be used ({reason}); it is kept as {kept} and progress starts again at level 1.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Progress file {GetPath(FileName)} could not be used ({reason}) nor kept aside ({e.Message}); progress starts again at level 1.");
        }
    }

    private static string Reason(Exception e) => e switch
    {
        JsonException json => "not valid JSON" + (json.LineNumber is { } line ? $" at line {line + 1}, byte {json.BytePositionInLine + 1}" : ""),
        InvalidDataException data => data.Message.TrimEnd('.'),
        _ => "unreadable: " + e.Message.TrimEnd('.'),
    };

    /// <summary>The settings' vibration switch takes the record's.</summary>
    public void UpdateSettings()
    {
        if (GameSettings.Settings != null)
            GameSettings.Settings.Vibrate = Vibrate;
    }

    /// <summary>The record takes the settings' vibration switch (writes nothing to the file).</summary>
    public void SaveSettings()
    {
        if (GameSettings.Settings != null)
            Vibrate = GameSettings.Settings.Vibrate;
    }

    /// <summary>The record as the file holds it: compact, keys in declaration order.</summary>
    public string ToJson() => Encoding.UTF8.GetString(JsonBytes());

    // A bonus tip saves in the middle of a level: the record writes itself through one buffer and writer
    // of its own, made at the first save.
    private ArrayBufferWriter<byte>? _json;
    private Utf8JsonWriter? _jsonWriter;

    private ReadOnlySpan<byte> JsonBytes()
    {
        var buffer = _json ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var writer = _jsonWriter ??= new Utf8JsonWriter(buffer);
        writer.Reset(buffer);
        {
            writer.WriteStartObject();
            writer.WriteNumber("LastLevel", LastLevel);
            writer.WriteBoolean("Vibrate", Vibrate);
            writer.WriteBoolean("RageCollected", RageCollected);
            writer.WriteBoolean("SpeedUpCollected", SpeedUpCollected);
            writer.WriteBoolean("AdditionalUnitsCollected", AdditionalUnitsCollected);
            writer.WriteNumber("_currentVersion", _currentVersion);
            writer.WriteEndObject();
        }
        writer.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>
    /// Reads a record by key name; unknown keys are ignored and missing keys keep the values of a freshly
    /// constructed record (so a file without a version reads as version 0). Throws
    /// <see cref="InvalidDataException"/> for wrong types, a negative level or an older layout.
    /// </summary>
    internal static ProgressObserver Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("it does not hold a JSON object");
        var record = new ProgressObserver();
        if (root.TryGetProperty("LastLevel", out var lastLevel))
            record.LastLevel = lastLevel.ValueKind == JsonValueKind.Number && lastLevel.TryGetInt32(out int level) && level >= 0
                ? level
                : throw new InvalidDataException("LastLevel is not a level number.");
        record.Vibrate = ReadBool(root, "Vibrate", record.Vibrate);
        record.RageCollected = ReadBool(root, "RageCollected", record.RageCollected);
        record.SpeedUpCollected = ReadBool(root, "SpeedUpCollected", record.SpeedUpCollected);
        record.AdditionalUnitsCollected = ReadBool(root, "AdditionalUnitsCollected", record.AdditionalUnitsCollected);
        if (root.TryGetProperty("_currentVersion", out var version))
            record._currentVersion = version.ValueKind == JsonValueKind.Number && version.TryGetSingle(out float v)
                ? v
                : throw new InvalidDataException("_currentVersion is not a number.");
        if (record._currentVersion < _lastVersion)
            throw new InvalidDataException($"New version: the file has layout {record._currentVersion.ToString(System.Globalization.CultureInfo.InvariantCulture)}, this game reads {_lastVersion.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return record;
    }

    private static bool ReadBool(JsonElement root, string name, bool fallback)
    {
        if (!root.TryGetProperty(name, out var value))
            return fallback;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException(name + " is not true or false."),
        };
    }

    private static ProgressObserver Fresh() => new()
    {
        _currentVersion = _lastVersion,
        LastLevel = 1,
        Vibrate = true,
    };
}

/// <summary>Present in a world's instances while its progress observer ignores the stored file.</summary>
internal sealed class ProgressDebugFlag;
