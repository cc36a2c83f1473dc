/*
 * Collects parameters and layers as plain authoring records, which `Build` then turns into the
 * arrays and linked objects of the frozen graph. The fluent calls only append to lists, rejecting
 * null and duplicate names. References between items stay strings until `Build` resolves them, so
 * a transition may name a state or parameter that is declared after it. `Build` goes layer by
 * layer, creating states and binding their clip tracks first and freezing transitions second,
 * because a frozen transition points at its target state object. The part and property tables span
 * the whole graph, so a path animated in two layers has a single index.
 */
namespace Throng.Engine.Animation;

/// <summary>
/// Authors an <see cref="AnimatorGraph"/> in code: parameters, then layers with their states and
/// transitions. <see cref="Build"/> checks every name and freezes the graph.
/// </summary>
/// <example>
/// <code>
/// var graph = new AnimatorGraphBuilder("Unit")
///     .Bool("Move").Trigger("Attack")
///     .Layer("Base", layer => layer
///         .State("Idle", idle).State("Walk", walk).State("Attack", attack)
///         .Transition("Idle", "Walk", t => t.WhenTrue("Move"))
///         .Transition("Walk", "Idle", t => t.WhenFalse("Move").CrossFade(0.1f))
///         .Transition("Attack", "Idle", t => t.AtExitTime())
///         .FromAnyState("Attack", t => t.WhenTriggered("Attack").AllowSelf()))
///     .Build();
/// </code>
/// </example>
public sealed class AnimatorGraphBuilder
{
    private readonly string _name;
    /// <summary>
    /// List position matters: it becomes the parameter's `Index`, which frozen conditions store
    /// instead of the name. Defaults of every kind are held as float, so a bool is 1 or 0.
    /// </summary>
    private readonly List<(string Name, AnimatorParameterType Type, float Default)> _parameters = [];
    private readonly List<AnimatorLayerBuilder> _layers = [];

    /// <summary>Starts an empty graph named <paramref name="name"/>.</summary>
    public AnimatorGraphBuilder(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _name = name;
    }

    /// <summary>Declares a bool parameter.</summary>
    public AnimatorGraphBuilder Bool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);

    /// <summary>Declares an int parameter.</summary>
    public AnimatorGraphBuilder Int(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    /// <summary>Declares a float parameter.</summary>
    public AnimatorGraphBuilder Float(string name, float defaultValue = 0) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    /// <summary>Declares a trigger: a one-shot flag that the transition using it clears.</summary>
    public AnimatorGraphBuilder Trigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);

    /// <summary>Adds a layer; layers pose in the order they are added, later ones over earlier ones.</summary>
    public AnimatorGraphBuilder Layer(string name, Action<AnimatorLayerBuilder> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        if (_layers.Exists(l => l.Name == name))
            throw new ArgumentException($"Graph '{_name}' already has a layer '{name}'.", nameof(name));
        var layer = new AnimatorLayerBuilder(name);
        // The callback runs before the layer is stored, so if it throws, the graph does not gain a
        // half-configured layer.
        build(layer);
        _layers.Add(layer);
        return this;
    }

    /// <summary>Checks the graph and freezes it. Unknown states or parameters, a condition of the wrong
    /// parameter kind, or a transition that could never wait (no condition and no exit time) throw.</summary>
    public AnimatorGraph Build()
    {
        if (_layers.Count == 0)
            throw new InvalidOperationException($"Graph '{_name}' has no layer.");

        var parameters = new AnimatorParameter[_parameters.Count];
        // Names are already distinct, but two names can still hash alike. The graph's constructor
        // keys a dictionary by hash, so a collision is caught here, where both names can be
        // reported.
        var hashes = new Dictionary<int, string>();
        for (int i = 0; i < parameters.Length; i++)
        {
            var (name, type, value) = _parameters[i];
            parameters[i] = new AnimatorParameter(name, type, i, value);
            if (!hashes.TryAdd(parameters[i].Hash, name))
                throw new InvalidOperationException($"Parameters '{hashes[parameters[i].Hash]}' and '{name}' of graph '{_name}' share a hash; rename one.");
        }

        // These two lists are shared by all layers and may only be appended to: each state's
        // `TrackTargets` holds positions in them, which reordering or removal would invalidate.
        var parts = new List<AnimatedPart>();
        var properties = new List<AnimatedPropertySlot>();
        var layers = new AnimatorLayer[_layers.Count];
        for (int l = 0; l < layers.Length; l++)
        {
            var source = _layers[l];
            if (source.States.Count == 0)
                throw new InvalidOperationException($"Layer '{source.Name}' of graph '{_name}' has no state.");
            // All states of the layer are created before any transition is frozen, since a
            // transition may lead to a state later in the list.
            var states = new AnimatorState[source.States.Count];
            for (int s = 0; s < states.Length; s++)
            {
                var (name, clip, speed) = source.States[s];
                states[s] = new AnimatorState(name, l, s, clip, speed);
                states[s].TrackTargets = BindTracks(clip, parts, properties);
            }
            // The first state is the fallback. `Default` stores its name unchecked, so this is
            // where a misspelt one is detected.
            var defaultState = states[0];
            if (source.DefaultState != null)
                defaultState = Array.Find(states, s => s.Name == source.DefaultState)
                    ?? throw new InvalidOperationException($"Default state '{source.DefaultState}' of layer '{source.Name}' does not exist.");
            var layer = new AnimatorLayer(source.Name, l, states, defaultState);

            // One list per source state, indexed like `states`. Appending keeps the authored order
            // within each state, which is the order transitions are checked in.
            var outgoing = new List<AnimatorTransition>[states.Length];
            for (int s = 0; s < states.Length; s++)
                outgoing[s] = [];
            foreach (var transition in source.Transitions)
            {
                var from = FindState(layer, transition.From, transition);
                outgoing[from.Index].Add(Freeze(layer, transition, parameters, fromAny: false));
            }
            for (int s = 0; s < states.Length; s++)
                states[s].Transitions = [.. outgoing[s]];
            // Only the target is resolved here, because `From` of these transitions is just the
            // label "any state" used in error messages.
            layer.AnyStateTransitions = [.. source.AnyStateTransitions.Select(t => Freeze(layer, t, parameters, fromAny: true))];
            // Must follow both transition assignments. A single any-state transition with an exit
            // time marks every state of the layer, even one such as Idle whose own transitions
            // test only a bool, because it can leave from there too.
            bool anyWaits = layer.AnyStateTransitions.Any(t => t.HasExitTime);
            foreach (var state in states)
                state.WaitsOnTime = anyWaits || state.Transitions.Any(t => t.HasExitTime);
            layers[l] = layer;
        }
        return new AnimatorGraph(_name, parameters, layers, [.. parts], [.. properties]);
    }

    private AnimatorGraphBuilder AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_parameters.Exists(p => p.Name == name))
            throw new ArgumentException($"Graph '{_name}' already has a parameter '{name}'.", nameof(name));
        _parameters.Add((name, type, defaultValue));
        return this;
    }

    /// <summary>
    /// `name` is either end of the transition; `transition` itself is passed only to word the
    /// error.
    /// </summary>
    private AnimatorState FindState(AnimatorLayer layer, string name, AnimatorTransitionBuilder transition) =>
        layer.FindState(name)
        ?? throw new InvalidOperationException($"Transition {transition.From} -> {transition.To} of layer '{layer.Name}' in graph '{_name}' names no state '{name}'.");

    /// <summary>
    /// Replaces names with a state reference and parameter indices, so nothing is looked up by name
    /// once the graph runs. `layer` must already hold all its states.
    /// </summary>
    private AnimatorTransition Freeze(AnimatorLayer layer, AnimatorTransitionBuilder transition, AnimatorParameter[] parameters, bool fromAny)
    {
        var to = FindState(layer, transition.To, transition);
        if (transition.Conditions.Count == 0 && !transition.HasExitTime)
            throw new InvalidOperationException($"Transition {transition.From} -> {transition.To} of layer '{layer.Name}' in graph '{_name}' has neither a condition nor an exit time.");
        var conditions = new AnimatorCondition[transition.Conditions.Count];
        for (int i = 0; i < conditions.Length; i++)
        {
            var (name, mode, threshold) = transition.Conditions[i];
            var parameter = Array.Find(parameters, p => p.Name == name)
                ?? throw new InvalidOperationException($"Transition {transition.From} -> {transition.To} in graph '{_name}' tests an unknown parameter '{name}'.");
            if (!Accepts(parameter.Type, mode))
                throw new InvalidOperationException($"Transition {transition.From} -> {transition.To} in graph '{_name}' cannot test {parameter.Type} '{name}' with {mode}.");
            conditions[i] = new AnimatorCondition(parameter.Index, mode, threshold);
        }
        // `AllowSelf` only counts for transitions from any state; on an ordinary one the flag is
        // dropped here.
        return new AnimatorTransition(to, conditions, transition.HasExitTime, transition.ExitTime, transition.FadeSeconds, transition.StartTime,
            fromAny && transition.CanTransitionToSelf);
    }

    /// <summary>
    /// The last arm serves `Greater` and `Less`. A new mode without its own arm would also land
    /// there and be accepted for ints and floats.
    /// </summary>
    private static bool Accepts(AnimatorParameterType type, AnimatorConditionMode mode) => mode switch
    {
        AnimatorConditionMode.IsTrue or AnimatorConditionMode.IsFalse => type == AnimatorParameterType.Bool,
        AnimatorConditionMode.Triggered => type == AnimatorParameterType.Trigger,
        AnimatorConditionMode.EqualTo or AnimatorConditionMode.NotEqualTo => type == AnimatorParameterType.Int,
        _ => type is AnimatorParameterType.Int or AnimatorParameterType.Float,
    };

    /// <summary>
    /// Maps each track to a graph-wide index, adding missing entries to the shared lists. What an
    /// index refers to depends on the track's channel. Starting from empty lists, a position track
    /// on "Body/Arm", a rotation track on "Body/Arm" and a float track on "Body" give [0, 0, 0]:
    /// part 0 twice, then property slot 0, whose part is 1.
    /// </summary>
    private static int[] BindTracks(AnimationClip? clip, List<AnimatedPart> parts, List<AnimatedPropertySlot> properties)
    {
        if (clip == null)
            return [];
        var targets = new int[clip.Tracks.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            var track = clip.Tracks[i];
            int part = parts.FindIndex(p => p.Path == track.Path);
            if (part < 0)
            {
                part = parts.Count;
                // Splitting an empty path would yield one empty segment, so it gets no segments
                // instead and a walk down the children takes no step.
                parts.Add(new AnimatedPart(track.Path, track.Path.Length == 0 ? [] : track.Path.Split('/')));
            }
            switch (track.Channel)
            {
                // Flags are OR-ed in because several clips may animate the same part, each
                // touching different channels.
                case TrackChannel.Position: parts[part].Channels |= PartChannels.Position; targets[i] = part; break;
                case TrackChannel.Rotation: parts[part].Channels |= PartChannels.Rotation; targets[i] = part; break;
                case TrackChannel.Scale: parts[part].Channels |= PartChannels.Scale; targets[i] = part; break;
                default:
                    // A slot is identified by part and property together, so the same property on
                    // two parts takes two slots, while clips sharing both reuse one.
                    int slot = properties.FindIndex(p => p.Part == part && p.Property.SameAs(track.Property!));
                    if (slot < 0)
                    {
                        slot = properties.Count;
                        properties.Add(new AnimatedPropertySlot(part, track.Property!));
                    }
                    targets[i] = slot;
                    break;
            }
        }
        return targets;
    }
}
