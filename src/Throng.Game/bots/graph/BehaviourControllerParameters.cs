using System.Collections;
using BController.Enumerators;

namespace BController.BaseBehaviours;

/// <summary>
/// A graph's parameter table: unique names in the order they were added. The authoring operations here are
/// what a graph editor calls; play only reads and writes the values.
/// </summary>
public sealed class BehaviourControllerParameters : IEnumerable<KeyValyePair<string, BehaviourControllerParameter>>
{
    private readonly SerializableParameters _parameters = new();

    /// <summary>The table itself, as stored.</summary>
    public SerializableParameters Parameters => _parameters;

    public int Count => _parameters.Count;

    /// <summary>The parameter of that name; a missing name is an index-out-of-range error.</summary>
    public BehaviourControllerParameter this[string name] => _parameters[name];

    public bool Contains(string name) => _parameters.ContainsKey(name);

    /// <summary>The parameter of that name, or null when there is none.</summary>
    public BehaviourControllerParameter? GetParametr(string name) => _parameters.ContainsKey(name) ? _parameters[name] : null;

    /// <summary>The first parameter; an empty table is an index-out-of-range error.</summary>
    public BehaviourControllerParameter GetParameter() => _parameters.First().Value;

    /// <summary>
    /// Adds a parameter of <paramref name="type"/> with its default value under a fresh name: the type's name,
    /// or the type's name, a space and the first free counter from 0.
    /// </summary>
    public BehaviourControllerParameter Add(ParametrType type)
    {
        string baseName = type.ToString();
        string name = baseName;
        for (int counter = 0; _parameters.ContainsKey(name); counter++)
            name = baseName + " " + counter;
        var parameter = new BehaviourControllerParameter { Name = name, ParametrType = type };
        _parameters.Add(name, parameter);
        return parameter;
    }

    /// <summary>Adds a parameter under its own name; a name already present is an error.</summary>
    public void Add(BehaviourControllerParameter parameter) => _parameters.Add(parameter.Name, parameter);

    /// <summary>Renames in place; the new name is not checked (see <see cref="BehaviourControllerParameter.SetName"/>).</summary>
    public void RenameParameter(string oldName, string newName) => _parameters.RenameKey(oldName, newName);

    /// <summary>Removes the entry with the parameter's name; a missing name is an index-out-of-range error.</summary>
    public void RemoveParameter(BehaviourControllerParameter parameter) => _parameters.RemoveAtKey(parameter.Name);

    public SerializableDictionryEnumerator<string, BehaviourControllerParameter, KeyValyePair<string, BehaviourControllerParameter>> GetEnumerator() =>
        _parameters.GetEnumerator();

    IEnumerator<KeyValyePair<string, BehaviourControllerParameter>> IEnumerable<KeyValyePair<string, BehaviourControllerParameter>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => $"Parameters ({Count})";
}
