using System.Collections;
using BController.BaseBehaviours;
using BController.Enumerators;

namespace BController;

/// <summary>
/// A behaviour graph's parameter table: names to parameters, as two parallel lists. After every rename the
/// parameter's <see cref="BehaviourControllerParameter.Name"/> equals its key.
/// </summary>
public sealed class SerializableParameters : IEnumerable<KeyValyePair<string, BehaviourControllerParameter>>
{
    private readonly List<string> _keys = [];
    private readonly List<BehaviourControllerParameter> _values = [];

    public List<string> Keys => _keys;
    public List<BehaviourControllerParameter> Values => _values;
    public int Count => _keys.Count;

    public BehaviourControllerParameter this[string key]
    {
        get => _values[_keys.IndexOf(key)];
        set => _values[_keys.IndexOf(key)] = value;
    }

    public bool ContainsKey(string key) => _keys.Contains(key);

    public void Add(string key, BehaviourControllerParameter value)
    {
        if (_keys.Contains(key))
            throw new ArgumentException("Parameters alredy contains value with key" + key);
        _keys.Add(key);
        _values.Add(value);
    }

    public void RemoveAtKey(string key)
    {
        int index = _keys.IndexOf(key);
        _keys.RemoveAt(index);
        _values.RemoveAt(index);
    }

    public KeyValuePair<string, BehaviourControllerParameter> First() => new(_keys[0], _values[0]);

    /// <summary>Renames in place: the entry keeps its position and the parameter's name follows. The new
    /// name is not checked for being free.</summary>
    public void RenameKey(string oldName, string newName)
    {
        int index = _keys.IndexOf(oldName);
        _values[index].Name = newName;
        _keys[index] = newName;
    }

    public SerializableDictionryEnumerator<string, BehaviourControllerParameter, KeyValyePair<string, BehaviourControllerParameter>> GetEnumerator() =>
        new(_keys, _values, static (key, value) => new KeyValyePair<string, BehaviourControllerParameter>(key, value));

    IEnumerator<KeyValyePair<string, BehaviourControllerParameter>> IEnumerable<KeyValyePair<string, BehaviourControllerParameter>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
