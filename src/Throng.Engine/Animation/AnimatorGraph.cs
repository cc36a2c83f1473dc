namespace Throng.Engine.Animation;

/// <summary>
/// An authored state machine: named parameters, layers of states with clips, and transitions. Immutable
/// once built with <see cref="AnimatorGraphBuilder"/>, so one graph serves every object of a kind (a
/// thousand crowd units share one); each <see cref="Animator"/> keeps its own parameter values and states.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly AnimatorParameter[] _parameters;
    private readonly AnimatorLayer[] _layers;
    private readonly Dictionary<string, AnimatorParameter> _parametersByName;
    private readonly Dictionary<int, AnimatorParameter> _parametersByHash;

    internal AnimatorGraph(string name, AnimatorParameter[] parameters, AnimatorLayer[] layers, AnimatedPart[] parts, AnimatedPropertySlot[] properties)
    {
        Name = name;
        _parameters = parameters;
        _layers = layers;
        Parts = parts;
        Properties = properties;
        _parametersByName = new Dictionary<string, AnimatorParameter>(parameters.Length, StringComparer.Ordinal);
        _parametersByHash = new Dictionary<int, AnimatorParameter>(parameters.Length);
        foreach (var parameter in parameters)
        {
            _parametersByName.Add(parameter.Name, parameter);
            _parametersByHash.Add(parameter.Hash, parameter);
        }
    }

    /// <summary>The graph's name, for logs.</summary>
    public string Name { get; }

    /// <summary>The parameters in the order they were declared.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>The layers; layer 0 is the base, later layers play over it.</summary>
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Every distinct part path the clips animate, with the channels they touch.</summary>
    internal AnimatedPart[] Parts { get; }

    /// <summary>Every distinct float property the clips animate.</summary>
    internal AnimatedPropertySlot[] Properties { get; }

    internal AnimatorLayer[] LayerArray => _layers;

    /// <summary>The parameter with this name, or null.</summary>
    public AnimatorParameter? FindParameter(string name) => _parametersByName.GetValueOrDefault(name);

    /// <summary>The parameter whose name has this <see cref="Animator.Hash"/>, or null.</summary>
    public AnimatorParameter? FindParameter(int hash) => _parametersByHash.GetValueOrDefault(hash);

    /// <summary>The index of the layer with this name, or -1.</summary>
    public int FindLayer(string name)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].Name == name)
                return i;
        }
        return -1;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>Which transform values of a part some clip animates (and so which ones a rebind restores).</summary>
[Flags]
internal enum PartChannels
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
}

/// <summary>A part path of a graph, split once so that binding walks the children without allocating.</summary>
internal sealed class AnimatedPart(string path, string[] segments)
{
    public string Path { get; } = path;
    public string[] Segments { get; } = segments;
    public PartChannels Channels { get; set; }
}

/// <summary>A float property of a graph on one of its parts.</summary>
internal sealed class AnimatedPropertySlot(int part, AnimatedFloatProperty property)
{
    public int Part { get; } = part;
    public AnimatedFloatProperty Property { get; } = property;
}
