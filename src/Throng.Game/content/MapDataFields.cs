/*
 * Turns the JSON text of one file into an object, then checks its nullable values one at a time,
 * so that each failure becomes a MapDataException with the file, the field path and the problem.
 * Parse comes first; the other checks take a value from its result and a field path that the
 * caller builds. Most of them go through Required or Point, so a missing value is reported before
 * its range or length is looked at. The file name is the sole instance state, so the checks do not
 * depend on each other's order.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

/// <summary>
/// Reads and checks the fields of one map data file, naming the file and the field in every error.
/// </summary>
internal sealed class MapDataFields(string file)
{
    /// <summary>
    /// Unknown property names are errors here, so a misspelled field is reported instead of being
    /// skipped as if it were absent.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    public string File { get; } = file;

    /// <summary>Parses <paramref name="json"/> into <typeparamref name="T"/>; syntax and type errors name the field.</summary>
    public T Parse<T>(string json) where T : class
    {
        try
        {
            // The JSON literal null deserializes to null without an exception. The error thrown
            // for it is not a JsonException, so the catch below leaves it alone.
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw Fail("", "the file holds null instead of an object");
        }
        catch (JsonException ex)
        {
            // Drops the root marker: "$.Bases[2].Yaw" becomes "Bases[2].Yaw", "$[0]" becomes
            // "[0]", and "$" or null becomes empty for the file as a whole.
            string path = ex.Path is null or "$" ? "" : ex.Path.StartsWith("$.", StringComparison.Ordinal) ? ex.Path[2..] : ex.Path.TrimStart('$');
            throw Fail(path, FirstSentence(ex.Message));
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after ?? or in a throw
    /// statement.
    /// </summary>
    public MapDataException Fail(string field, string problem) => new(File, field, problem);

    public T Required<T>(T? value, string field) where T : class =>
        value ?? throw Fail(field, "is missing");

    public float Required(float? value, string field) =>
        value ?? throw Fail(field, "is missing");

    public int Required(int? value, string field) =>
        value ?? throw Fail(field, "is missing");

    public string Name(string? value, string field)
    {
        if (string.IsNullOrWhiteSpace(value))
            throw Fail(field, value == null ? "is missing" : "is empty");
        return value;
    }

    public float InRange(float? value, string field, float min, float max)
    {
        float v = Required(value, field);
        // NaN makes both comparisons false, so the finite test is what rejects it. Both limits are
        // allowed values.
        if (!float.IsFinite(v) || v < min || v > max)
            throw Fail(field, $"is {Show(v)}, must be from {Show(min)} to {Show(max)}");
        return v;
    }

    public float Positive(float? value, string field)
    {
        float v = Required(value, field);
        if (!float.IsFinite(v) || v <= 0f)
            throw Fail(field, $"is {Show(v)}, must be above 0");
        return v;
    }

    public float NotNegative(float? value, string field)
    {
        float v = Required(value, field);
        if (!float.IsFinite(v) || v < 0f)
            throw Fail(field, $"is {Show(v)}, must be 0 or more");
        return v;
    }

    public float Finite(float? value, string field, float fallback)
    {
        // The fallback goes through the same finite test as a value from the file.
        float v = value ?? fallback;
        if (!float.IsFinite(v))
            throw Fail(field, "is not a finite number");
        return v;
    }

    public int AtLeast(int? value, string field, int min)
    {
        int v = Required(value, field);
        if (v < min)
            throw Fail(field, $"is {v}, must be {min} or more");
        return v;
    }

    public Vector2 Point(float[]? value, string field)
    {
        var v = Required(value, field);
        if (v.Length != 2)
            throw Fail(field, $"has {v.Length} numbers, must be [x, z]");
        if (!float.IsFinite(v[0]) || !float.IsFinite(v[1]))
            throw Fail(field, "holds a number that is not finite");
        return new Vector2(v[0], v[1]);
    }

    public Vector2 PositiveSize(float[]? value, string field)
    {
        var v = Point(value, field);
        if (v.X <= 0f || v.Y <= 0f)
            throw Fail(field, $"is [{Show(v.X)}, {Show(v.Y)}], both sizes must be above 0");
        return v;
    }

    public Vector3 Vector(float[]? value, string field)
    {
        var v = Required(value, field);
        if (v.Length != 3)
            throw Fail(field, $"has {v.Length} numbers, must be [x, y, z]");
        if (!v.All(float.IsFinite))
            throw Fail(field, "holds a number that is not finite");
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>A colour written "#rrggbb" or "#rrggbbaa", as RGBA from 0 to 1.</summary>
    public Vector4 Color(string? value, string field)
    {
        string text = Required(value, field);
        // The length counts the '#'. AllowHexSpecifier alone permits no sign, spaces or "0x"
        // prefix.
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
            throw Fail(field, $"is \"{text}\", must be a colour \"#rrggbb\" or \"#rrggbbaa\"");
        // Six digits get an opaque alpha: "#ff8000" parses to 0x00ff8000 and becomes 0xff8000ff,
        // so one unpacking serves both lengths.
        if (text.Length == 7)
            bits = (bits << 8) | 0xff;
        return new Vector4((bits >> 24) / 255f, ((bits >> 16) & 0xff) / 255f, ((bits >> 8) & 0xff) / 255f, (bits & 0xff) / 255f);
    }

    public IReadOnlyList<T> List<TIn, T>(TIn[]? items, string field, Func<TIn, string, T> read, int min = 0)
    {
        // A missing list counts as empty unless entries are demanded; with min above 0 it is
        // reported as missing, not as too short.
        var list = items ?? (min > 0 ? throw Fail(field, "is missing") : []);
        if (list.Length < min)
            throw Fail(field, $"has {list.Length} entries, must have at least {min}");
        var result = new T[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            string itemField = $"{field}[{i}]";
            // A null entry fails under its own path, such as "Bases[2]", before read sees it. The
            // same path goes to read as the prefix for deeper fields.
            result[i] = read(list[i] ?? throw Fail(itemField, "is null"), itemField);
        }
        return result;
    }

    public static string Show(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private static string FirstSentence(string message)
    {
        // The serializer's message goes on with the path and position, which the field already
        // gives. A message without that marker is kept whole.
        int cut = message.IndexOf(". Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
