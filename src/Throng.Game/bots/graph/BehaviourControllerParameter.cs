namespace BController.BaseBehaviours;

/// <summary>
/// A named, typed value of a behaviour graph. Once bound, every condition on the name shares this one object,
/// so a value written here is seen by all of them at once. Only the value field of <see cref="ParametrType"/>
/// means anything.
/// </summary>
public class BehaviourControllerParameter
{
    public string Name { get; set; } = "";
    public ParametrType ParametrType { get; set; }
    public string StringValue { get; set; } = "";
    public int IntValue { get; set; }
    public float FloatValue { get; set; }
    public bool BoolValue { get; set; }

    /// <summary>An editor's value before the last change; every value setter clears it. Not used in play.</summary>
    public string PreviousValue { get; set; } = "";

    /// <summary>An editor's name field while it is being typed. Not used in play.</summary>
    public string InputName { get; set; } = "";

    /// <summary>Stores the value without asking the graph to re-evaluate: the caller runs the pass itself.</summary>
    public void SetStringValue(string value)
    {
        StringValue = value;
        PreviousValue = "";
    }

    /// <inheritdoc cref="SetStringValue"/>
    public void SetBoolValue(bool value)
    {
        BoolValue = value;
        PreviousValue = "";
    }

    /// <inheritdoc cref="SetStringValue"/>
    public void SetFloatValue(float value)
    {
        FloatValue = value;
        PreviousValue = "";
    }

    /// <inheritdoc cref="SetStringValue"/>
    public void SetIntValue(int value)
    {
        IntValue = value;
        PreviousValue = "";
    }

    /// <summary>
    /// Renames this parameter and its entry in <paramref name="table"/>; a name the table already holds only
    /// logs a warning and changes nothing.
    /// </summary>
    public void SetName(string name, BehaviourControllerParameters table)
    {
        if (table.Contains(name))
        {
            Throng.Engine.Scenes.World.CurrentOrNull?.Log.Warning(string.Format("{0} alredy contains parameter with name {1}", table, name));
            return;
        }
        table.RenameParameter(Name, name);
    }

    /// <summary>Parameters are the same when they carry the same name.</summary>
    public override bool Equals(object? obj) => obj is BehaviourControllerParameter other && other.Name == Name;

    public override int GetHashCode() => Name.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => $"{Name} ({ParametrType})";
}
