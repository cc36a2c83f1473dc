using System.Collections;
using BController.Enumerators;

namespace BController;

/// <summary>
/// A small lookup table stored as two parallel lists (keys distinct, entries in insertion order), so that
/// authored data can hold it. Every keyed operation is a linear search; a missing key is an
/// index-out-of-range error, and setting a value never adds a key.
/// </summary>
public sealed class SerializableDictionary<T1, T2> : IEnumerable<KeyValuePair<T1, T2>>
{
    private readonly List<T1> _keys = [];
    private readonly List<T2> _values = [];

    public List<T1> Keys => _keys;
    public List<T2> Values => _values;
    public int Count => _keys.Count;

    public T2 this[T1 key]
    {
        get => _values[_keys.IndexOf(key)];
        set => _values[_keys.IndexOf(key)] = value;
    }

    public bool ContainsKey(T1 key) => _keys.Contains(key);

    /// <summary>Appends an entry; a key already present is an error.</summary>
    public void Add(T1 key, T2 value)
    {
        if (_keys.Contains(key))
            throw new ArgumentException($"Parameters alredy contains value with key {key}");
        _keys.Add(key);
        _values.Add(value);
    }

    public void RemoveAtKey(T1 key)
    {
        int index = _keys.IndexOf(key);
        _keys.RemoveAt(index);
        _values.RemoveAt(index);
    }

    /// <summary>The first entry; an empty table is an index-out-of-range error.</summary>
    public KeyValuePair<T1, T2> First() => new(_keys[0], _values[0]);

    public KeyValuePair<T1, T2> AtIndex(int index) => new(_keys[index], _values[index]);

    public SerializableDictionryEnumerator<T1, T2, KeyValuePair<T1, T2>> GetEnumerator() =>
        new(_keys, _values, static (key, value) => new KeyValuePair<T1, T2>(key, value));

    IEnumerator<KeyValuePair<T1, T2>> IEnumerable<KeyValuePair<T1, T2>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
