using System.Numerics;
using System.Text.Json;

// Reading of the map files' fields: optional fields, ground points [x, z] and vectors [x, y, z].
public sealed partial class DataReader
{
    /// <summary>True if the object holds <paramref name="field"/>; a field looked at this way is known.</summary>
    public bool Has(string field)
    {
        _read.Add(field);
        return _element.TryGetProperty(field, out _);
    }

    /// <summary>A number that may be left out, then <paramref name="fallback"/>.</summary>
    public float Float(string field, float fallback, float min, float max) =>
        Has(field) ? Float(field, min, max) : fallback;

    /// <summary>A number above 0: a size, a radius or a duration.</summary>
    public float Positive(string field)
    {
        float value = Float(field, 0f);
        return value > 0f ? value : throw Fail(field, "must be above 0, not 0");
    }

    /// <summary>A point on the ground written [x, z].</summary>
    public Vector2 Point(string field)
    {
        var value = Get(field);
        if (!TryNumbers(value, 2, out var numbers))
            throw Fail(field, "must be a point [x, z], not " + Describe(value));
        return new Vector2(numbers[0], numbers[1]);
    }

    /// <summary>A vector written [x, y, z].</summary>
    public Vector3 Vector(string field)
    {
        var value = Get(field);
        if (!TryNumbers(value, 3, out var numbers))
            throw Fail(field, "must be a vector [x, y, z], not " + Describe(value));
        return new Vector3(numbers[0], numbers[1], numbers[2]);
    }

    /// <summary>A list of ground points [[x, z], …].</summary>
    public List<Vector2> Points(string field, int minCount = 0)
    {
        var items = Array(field, minCount);
        var list = new List<Vector2>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            if (!TryNumbers(items[i], 2, out var numbers))
                throw new GameDataException(Message(File, $"{Join(field)}[{i}]", "must be a point [x, z], not " + Describe(items[i])));
            list.Add(new Vector2(numbers[0], numbers[1]));
        }
        return list;
    }

    /// <summary>
    /// This object read as a table whose field names are the keys: <paramref name="read"/> reads the value of
    /// each field, in the order they are written.
    /// </summary>
    public Dictionary<string, T> Table<T>(Func<string, T> read)
    {
        var table = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var property in _element.EnumerateObject())
        {
            if (table.ContainsKey(property.Name))
                throw Fail(property.Name, "is written twice");
            table.Add(property.Name, read(property.Name));
        }
        return table;
    }

    /// <summary>The path of <paramref name="field"/> of this object, for messages about it.</summary>
    public string PathOf(string field) => Join(field);

    private static bool TryNumbers(JsonElement value, int count, out float[] numbers)
    {
        numbers = new float[count];
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            return false;
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out numbers[i]) || !float.IsFinite(numbers[i]))
                return false;
            i++;
        }
        return true;
    }
}
