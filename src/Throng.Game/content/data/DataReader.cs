using System.Globalization;
using System.Numerics;
using System.Text.Json;
using BController;

/// <summary>
/// Reads one JSON object of a data file into records, strictly: every field asked for must be present with
/// the right type, and a field nobody asks for is refused (a misspelt name is caught, not ignored). Every
/// problem is a <see cref="GameDataException"/> that names the file and the field's path, such as
/// <c>Tiers[2].Health</c>.
/// </summary>
/// <remarks>
/// Deriving the reading from the records with System.Text.Json's strict options was weighed and left: for a
/// missing, unknown or repeated field it names the record type, not the field's path ("missing required
/// properties including: 'Price'" for <c>Tiers[3]</c>), and it knows no ranges, so a health of −5 passes.
/// </remarks>
public sealed partial class DataReader
{
    private readonly JsonElement _element;
    private readonly HashSet<string> _read = [];

    internal DataReader(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        _element = element;
    }

    /// <summary>The data file's name.</summary>
    public string File { get; }

    /// <summary>Where this object sits in the file ("" for the root).</summary>
    public string Path { get; }

    public int Int(string field, int min = int.MinValue, int max = int.MaxValue)
    {
        var value = Get(field);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
            throw Fail(field, "must be a whole number, not " + Describe(value));
        if (number < min || number > max)
            throw Fail(field, $"must be {RangeText(min, max)}, not {number}");
        return number;
    }

    public float Float(string field, float min = float.MinValue, float max = float.MaxValue)
    {
        var value = Get(field);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float number) || !float.IsFinite(number))
            throw Fail(field, "must be a number, not " + Describe(value));
        if (number < min || number > max)
            throw Fail(field, $"must be {RangeText(min, max)}, not {number.ToString(CultureInfo.InvariantCulture)}");
        return number;
    }

    public bool Bool(string field)
    {
        var value = Get(field);
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(field, "must be true or false, not " + Describe(value)),
        };
    }

    public string String(string field, bool allowEmpty = false)
    {
        var value = Get(field);
        if (value.ValueKind != JsonValueKind.String)
            throw Fail(field, "must be a text, not " + Describe(value));
        string text = value.GetString()!;
        if (!allowEmpty && text.Length == 0)
            throw Fail(field, "must not be empty");
        return text;
    }

    /// <summary>A colour written "#RRGGBB" or "#RRGGBBAA".</summary>
    public Vector4 Color(string field)
    {
        string text = String(field);
        if (!TryParseColor(text, out var color))
            throw Fail(field, $"must be a colour \"#RRGGBB\" or \"#RRGGBBAA\", not \"{text}\"");
        return color;
    }

    /// <summary>A name of <typeparamref name="TEnum"/>, written as text.</summary>
    public TEnum Enum<TEnum>(string field) where TEnum : struct, System.Enum
    {
        string text = String(field);
        if (!System.Enum.TryParse<TEnum>(text, ignoreCase: false, out var value) || !System.Enum.IsDefined(value) || int.TryParse(text, out _))
            throw Fail(field, $"must be one of {string.Join(", ", System.Enum.GetNames<TEnum>())}, not \"{text}\"");
        return value;
    }

    /// <summary>A nested object read by <paramref name="read"/>.</summary>
    public T Object<T>(string field, Func<DataReader, T> read)
    {
        var value = Get(field);
        if (value.ValueKind != JsonValueKind.Object)
            throw Fail(field, "must be an object { … }, not " + Describe(value));
        return ReadObject(new DataReader(File, Join(field), value), read);
    }

    /// <summary>A list of objects, each read by <paramref name="read"/>.</summary>
    public List<T> List<T>(string field, Func<DataReader, T> read, int minCount = 0)
    {
        var items = Array(field, minCount);
        var list = new List<T>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            string path = $"{Join(field)}[{i}]";
            if (items[i].ValueKind != JsonValueKind.Object)
                throw new GameDataException(Message(File, path, "must be an object { … }, not " + Describe(items[i])));
            list.Add(ReadObject(new DataReader(File, path, items[i]), read));
        }
        return list;
    }

    public List<string> Strings(string field, int minCount = 0)
    {
        var items = Array(field, minCount);
        var list = new List<string>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].ValueKind != JsonValueKind.String || items[i].GetString()!.Length == 0)
                throw new GameDataException(Message(File, $"{Join(field)}[{i}]", "must be a non-empty text, not " + Describe(items[i])));
            list.Add(items[i].GetString()!);
        }
        return list;
    }

    public List<float> Floats(string field, int minCount = 0)
    {
        var items = Array(field, minCount);
        var list = new List<float>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].ValueKind != JsonValueKind.Number || !items[i].TryGetSingle(out float number) || !float.IsFinite(number))
                throw new GameDataException(Message(File, $"{Join(field)}[{i}]", "must be a number, not " + Describe(items[i])));
            list.Add(number);
        }
        return list;
    }

    /// <summary>A range { "Min": a, "Max": b } of whole numbers with a ≤ b.</summary>
    public MinMaxValue MinMax(string field, int min = int.MinValue) => Object(field, r =>
    {
        var range = new MinMaxValue { Min = r.Int("Min", min), Max = r.Int("Max", min) };
        return range.Max >= range.Min ? range : throw r.Fail("Max", $"must not be below Min ({range.Min})");
    });

    /// <summary>A range { "Min": a, "Max": b } of numbers with a ≤ b.</summary>
    public MinMaxFloatValue MinMaxFloat(string field, float min = float.MinValue) => Object(field, r =>
    {
        var range = new MinMaxFloatValue { Min = r.Float("Min", min), Max = r.Float("Max", min) };
        return range.Max >= range.Min ? range : throw r.Fail("Max", $"must not be below Min ({range.Min.ToString(CultureInfo.InvariantCulture)})");
    });

    /// <summary>A curve written as keys [[time, value], …] in increasing time; a key may add its slope as a
    /// third number, [time, value, slope].</summary>
    public KeyCurve Curve(string field)
    {
        var items = Array(field, 1);
        var keys = new Vector2[items.Count];
        var slopes = new float[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            string path = $"{Join(field)}[{i}]";
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() is not (2 or 3)
                || item.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
                throw new GameDataException(Message(File, path, "must be a key [time, value] or [time, value, slope], not " + Describe(item)));
            keys[i] = new Vector2(item[0].GetSingle(), item[1].GetSingle());
            slopes[i] = item.GetArrayLength() == 3 ? item[2].GetSingle() : float.NaN;
            if (i > 0 && !(keys[i].X > keys[i - 1].X))
                throw new GameDataException(Message(File, path, "must come later in time than the key before it"));
        }
        return new KeyCurve(keys, slopes);
    }

    /// <summary>A list-pair table { "Keys": [texts], "Values": [numbers] } of the same length.</summary>
    public SerializableDictionary<string, float> TextToNumberTable(string field) => Object(field, r =>
    {
        var keys = r.Strings("Keys");
        var values = r.Floats("Values");
        if (values.Count != keys.Count)
            throw r.Fail("Values", $"must have as many entries as Keys ({keys.Count}), not {values.Count}");
        var table = new SerializableDictionary<string, float>();
        for (int i = 0; i < keys.Count; i++)
        {
            if (table.ContainsKey(keys[i]))
                throw new GameDataException(Message(File, $"{r.Join("Keys")}[{i}]", $"repeats the key \"{keys[i]}\""));
            table.Add(keys[i], values[i]);
        }
        return table;
    });

    /// <summary>A problem with a field of this object, for checks of the caller's own.</summary>
    public GameDataException Fail(string field, string problem) => new(Message(File, Join(field), problem));

    internal static string Message(string file, string path, string problem) =>
        path.Length == 0 ? $"Data file '{file}': {problem}." : $"Data file '{file}': field '{path}' {problem}.";

    internal static T ReadObject<T>(DataReader reader, Func<DataReader, T> read)
    {
        var result = read(reader);
        reader.RefuseUnknownFields();
        return result;
    }

    internal static bool TryParseColor(string text, out Vector4 color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#')
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint packed))
            return false;
        if (text.Length == 7)
            packed = (packed << 8) | 0xFF;
        color = new Vector4((packed >> 24 & 0xFF) / 255f, (packed >> 16 & 0xFF) / 255f, (packed >> 8 & 0xFF) / 255f, (packed & 0xFF) / 255f);
        return true;
    }

    private void RefuseUnknownFields()
    {
        foreach (var property in _element.EnumerateObject())
        {
            if (!_read.Contains(property.Name))
                throw Fail(property.Name, "is not a known field");
        }
    }

    private JsonElement Get(string field)
    {
        _read.Add(field);
        if (!_element.TryGetProperty(field, out var value))
            throw Fail(field, "is missing");
        return value;
    }

    private List<JsonElement> Array(string field, int minCount)
    {
        var value = Get(field);
        if (value.ValueKind != JsonValueKind.Array)
            throw Fail(field, "must be a list [ … ], not " + Describe(value));
        var items = value.EnumerateArray().ToList();
        if (items.Count < minCount)
            throw Fail(field, $"needs at least {minCount} entries, has {items.Count}");
        return items;
    }

    private string Join(string field) => Path.Length == 0 ? field : Path + "." + field;

    private static string RangeText(double min, double max)
    {
        bool hasMin = min > int.MinValue && min > float.MinValue;
        bool hasMax = max < int.MaxValue && max < float.MaxValue;
        string Format(double v) => v.ToString(CultureInfo.InvariantCulture);
        return (hasMin, hasMax) switch
        {
            (true, true) => $"from {Format(min)} to {Format(max)}",
            (true, false) => $"at least {Format(min)}",
            (false, true) => $"at most {Format(max)}",
            _ => "in range",
        };
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => value.ValueKind.ToString(),
    };
}
