using System.Collections;

namespace BController.Enumerators;

/// <summary>
/// Walks two parallel key and value lists in order, yielding the pair at each position. Reading
/// <see cref="Current"/> before the first advance (or past the end) is an argument error.
/// </summary>
public sealed class SerializableDictionryEnumerator<T1, T2, TPair> : IEnumerator<TPair>
{
    private readonly List<T1> _keys;
    private readonly List<T2> _values;
    private readonly Func<T1, T2, TPair> _pair;
    private int _position = -1;

    public SerializableDictionryEnumerator(List<T1> keys, List<T2> values, Func<T1, T2, TPair> pair)
    {
        _keys = keys;
        _values = values;
        _pair = pair;
    }

    public TPair Current
    {
        get
        {
            if (_position < 0 || _position >= _keys.Count)
                throw new ArgumentOutOfRangeException(nameof(Current), _position, "The walk is not on an entry.");
            return _pair(_keys[_position], _values[_position]);
        }
    }

    object? IEnumerator.Current => Current;

    /// <summary>Moves to the next entry; false at or past the last one (the count is read at each call).</summary>
    public bool MoveNext()
    {
        if (_position >= _keys.Count - 1)
            return false;
        _position++;
        return true;
    }

    public void Reset() => _position = -1;

    public void Dispose()
    {
    }
}
