using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

namespace Throng.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorGraph"/> on its object: keeps this object's parameter values and the current
/// state of each layer, takes transitions, and poses the animated parts every frame.
/// </summary>
/// <remarks>
/// <para>The animator advances in <c>LateUpdate</c>, after every <c>Update</c>, the frame's timed tasks,
/// delayed calls and tweens, so that parameters set anywhere earlier in the frame show in the same frame,
/// the pose wins over a tween on the same part, and visibility and drawing see the posed parts. A
/// <c>LateUpdate</c> of another component that reads an animated part may see the pose of this frame or of
/// the last one.</para>
/// <para>Time is the world's scaled frame time (so a pause freezes it) unless <see cref="IgnoreTimeScale"/>
/// is set, times <see cref="Speed"/> and the state's own speed. A disabled animator, or one on an inactive
/// object, neither advances nor poses: it holds still. Parameters may still be set meanwhile; a trigger
/// stays set until a transition uses it.</para>
/// <para>Part paths are resolved once, when the object first wakes (a part missing then is looked for
/// again at each <see cref="Rebind"/>), and the parts' poses at that moment are their rest poses. Per
/// frame the animator allocates nothing. Animate child parts rather than the object itself on objects
/// that the game moves, since <see cref="Rebind"/> puts every animated value back to its rest pose.</para>
/// <para>A parameter the graph does not have, or of another kind, is written to the log as a warning and
/// otherwise ignored (getters then read false or 0): a content fault must not stop the game.</para>
/// </remarks>
public sealed class Animator : Component, IVisibilityWatcher
{
    private const int MaximumLoopsPerFrame = 64;

    private AnimatorGraph? _graph;
    private float _speed = 1f;
    private bool _awake;
    private bool _partsBound;
    private bool _stateReady;
    private int _bindGeneration;
    private int[] _ints = [];
    private float[] _floats = [];
    private LayerRuntime[] _layers = [];
    private Transform?[] _parts = [];
    private Vector3[] _restPositions = [];
    private Quaternion[] _restRotations = [];
    private Vector3[] _restScales = [];
    private object?[] _propertyTargets = [];
    private float[] _restFloats = [];
    private int _parameterChanges;
    private bool _watchingRenderers;
    private int _visibleRenderers;

    /// <summary>Raised when a clip of a current state reaches its end: once per play of a non-looping clip
    /// (which then holds its last pose), at every loop of a looping one.</summary>
    public event Action<AnimatorClipEnd>? ClipEnded;

    /// <summary>Raised when playback of a current state passes one of its clip's named events.</summary>
    public event Action<AnimatorClipEvent>? ClipEvent;

    /// <summary>
    /// The graph this animator runs. Setting another one puts the old graph's parts back to their rest
    /// poses and starts the new graph from its default states (binding at once if the object is awake).
    /// </summary>
    public AnimatorGraph? Graph
    {
        get => _graph;
        set
        {
            if (ReferenceEquals(_graph, value))
                return;
            if (_partsBound)
                RestoreRestPose();
            _graph = value;
            _bindGeneration++;
            _partsBound = false;
            _stateReady = false;
            if (value == null)
                return;
            PrepareState();
            if (_awake)
            {
                BindParts(warn: true);
                PoseIfRunning();
            }
        }
    }

    /// <summary>Playback speed: 1 normal, 2 twice as fast, 0 frozen. Kept by <see cref="Rebind"/>.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed must be 0 or more.");
            _speed = value;
        }
    }

    /// <summary>Runs on real time so that the animation plays on while the game is paused (interface
    /// panels). Kept by <see cref="Rebind"/>.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>
    /// Skips posing while no renderer on this object or under it is seen by a camera: the state machine,
    /// its timers, transitions and clip notices advance exactly as when posing, only the parts keep their
    /// last pose until a renderer is seen again (the first frame seen shows the old pose, the next the
    /// current one). Renderers are looked for once, when the animator first advances with this set (or at
    /// <see cref="FindSeenRenderers"/>). Leave
    /// it off where anything but drawing reads the animated parts. Kept by <see cref="Rebind"/>.
    /// </summary>
    public bool PoseOnlyWhenSeen { get; set; }

    /// <summary>The number of layers of the graph (0 without one).</summary>
    public int LayerCount => _graph?.Layers.Count ?? 0;

    /// <summary>A stable hash of a parameter name, for the hashed getters and setters (compute once, keep).</summary>
    public static int Hash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // FNV-1a over the UTF-16 code units: the same in every run and process, unlike string hashing.
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 16777619;
        }
        return unchecked((int)hash);
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => WriteInt(FindParameter(name, AnimatorParameterType.Trigger), 1);

    /// <inheritdoc cref="SetTrigger(string)"/>
    public void SetTrigger(int hash) => WriteInt(FindParameter(hash, AnimatorParameterType.Trigger), 1);

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name) => WriteInt(FindParameter(name, AnimatorParameterType.Trigger), 0);

    /// <inheritdoc cref="ResetTrigger(string)"/>
    public void ResetTrigger(int hash) => WriteInt(FindParameter(hash, AnimatorParameterType.Trigger), 0);

    /// <summary>True while a trigger is set.</summary>
    public bool IsTriggerSet(string name) => ReadInt(FindParameter(name, AnimatorParameterType.Trigger)) != 0;

    /// <summary>Sets a bool parameter by name; an unknown name or a wrong type is warned about and ignored.</summary>
    public void SetBool(string name, bool value) => WriteInt(FindParameter(name, AnimatorParameterType.Bool), value ? 1 : 0);

    /// <summary>Sets a bool parameter by its <see cref="Hash"/>.</summary>
    public void SetBool(int hash, bool value) => WriteInt(FindParameter(hash, AnimatorParameterType.Bool), value ? 1 : 0);

    /// <summary>Reads a bool parameter by name (false if there is none).</summary>
    public bool GetBool(string name) => ReadInt(FindParameter(name, AnimatorParameterType.Bool)) != 0;

    /// <summary>Reads a bool parameter by its <see cref="Hash"/>.</summary>
    public bool GetBool(int hash) => ReadInt(FindParameter(hash, AnimatorParameterType.Bool)) != 0;

    /// <summary>Sets an int parameter by name; an unknown name or a wrong type is warned about, ignored.</summary>
    public void SetInteger(string name, int value) => WriteInt(FindParameter(name, AnimatorParameterType.Int), value);

    /// <summary>Sets an int parameter by its <see cref="Hash"/>.</summary>
    public void SetInteger(int hash, int value) => WriteInt(FindParameter(hash, AnimatorParameterType.Int), value);

    /// <summary>Reads an int parameter by name (0 if there is none).</summary>
    public int GetInteger(string name) => ReadInt(FindParameter(name, AnimatorParameterType.Int));

    /// <summary>Reads an int parameter by its <see cref="Hash"/>.</summary>
    public int GetInteger(int hash) => ReadInt(FindParameter(hash, AnimatorParameterType.Int));

    /// <summary>Sets a float parameter by name; an unknown name or a wrong type is warned about, ignored.</summary>
    public void SetFloat(string name, float value) => WriteFloat(FindParameter(name, AnimatorParameterType.Float), value);

    /// <summary>Sets a float parameter by its <see cref="Hash"/>.</summary>
    public void SetFloat(int hash, float value) => WriteFloat(FindParameter(hash, AnimatorParameterType.Float), value);

    /// <summary>Reads a float parameter by name (0 if there is none).</summary>
    public float GetFloat(string name) => ReadFloat(FindParameter(name, AnimatorParameterType.Float));

    /// <summary>Reads a float parameter by its <see cref="Hash"/>.</summary>
    public float GetFloat(int hash) => ReadFloat(FindParameter(hash, AnimatorParameterType.Float));

    /// <summary>
    /// Jumps a layer to a state at <paramref name="normalizedTime"/> (0 its start, 0.5 halfway), without a
    /// transition; parameters are left alone. <paramref name="layer"/> -1 means the first layer that has a
    /// state of that name. A running animator shows the new pose at once. An unknown state or layer is
    /// logged as a warning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!PrepareState())
        {
            Log.Warning($"Animator on '{Object.Name}' has no graph to play '{stateName}' in.");
            return;
        }
        var graph = _graph!;
        AnimatorState? state = null;
        if (layer < 0)
        {
            foreach (var candidate in graph.LayerArray)
            {
                state = candidate.FindState(stateName);
                if (state != null)
                    break;
            }
        }
        else if (layer < graph.LayerArray.Length)
        {
            state = graph.LayerArray[layer].FindState(stateName);
        }
        if (state == null)
        {
            string where = layer < 0 ? "any layer" : $"layer {layer}";
            Log.Warning($"Animator on '{Object.Name}' has no state '{stateName}' in {where} of graph '{graph.Name}'.");
            return;
        }
        Enter(state.Layer, state, float.IsFinite(normalizedTime) ? Math.Max(0, normalizedTime) : 0, fadeSeconds: 0);
        PoseIfRunning();
    }

    /// <summary>
    /// Restarts the machine: animated parts back to their rest poses, parameters to their defaults (triggers
    /// cleared), every layer to its default state at its start. Speed, <see cref="IgnoreTimeScale"/> and
    /// <see cref="Component.Enabled"/> are kept. Works on an inactive object too (pooled objects rebind when
    /// they go back to their pool); a running animator shows the default pose at once.
    /// </summary>
    public void Rebind()
    {
        if (_graph == null)
            return;
        _bindGeneration++;
        if (_partsBound)
        {
            RestoreRestPose();
            BindParts(warn: false);
        }
        _stateReady = false;
        PrepareState();
        PoseIfRunning();
    }

    /// <summary>Where layer <paramref name="layer"/> is now.</summary>
    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        if (!PrepareState())
            throw new InvalidOperationException($"Animator on '{Object.Name}' has no graph.");
        if ((uint)layer >= (uint)_layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Graph '{_graph!.Name}' has {_layers.Length} layers.");
        ref var runtime = ref _layers[layer];
        var clip = runtime.State.Clip;
        float normalized = clip == null ? 1f : (float)(runtime.Time / clip.Duration);
        return new AnimatorStateInfo(runtime.State, normalized, runtime.FadeFrom != null);
    }

    /// <summary>True if layer <paramref name="layer"/> is in the state named <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName, int layer = 0) => GetCurrentState(layer).IsName(stateName);

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        _awake = true;
        if (_graph == null)
            return;
        PrepareState();
        BindParts(warn: true);
        PoseIfRunning();
    }

    /// <inheritdoc/>
    protected internal override void LateUpdate()
    {
        if (_graph == null)
            return;
        float delta = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Advance(delta * _speed);
    }

    /// <summary>Advances every layer by <paramref name="seconds"/> of animator time, takes transitions and
    /// poses the parts.</summary>
    internal void Advance(float seconds)
    {
        if (!PrepareState())
            return;
        if (!_partsBound)
            BindParts(warn: true);
        int bind = _bindGeneration;
        for (int i = 0; i < _layers.Length; i++)
        {
            if (!AdvanceLayer(i, seconds, bind))
            {
                // A handler rebound the animator or gave it another graph; that already posed the parts.
                if (_bindGeneration != bind)
                    return;
            }
        }
        if (!PoseOnlyWhenSeen || Seen())
            ApplyPose();
    }

    /// <summary>True if a camera saw one of the renderers on this object or under it at the last test.</summary>
    private bool Seen()
    {
        FindSeenRenderers();
        return _visibleRenderers > 0;
    }

    /// <summary>
    /// Looks for the renderers that <see cref="PoseOnlyWhenSeen"/> watches now, instead of when the animator
    /// first advances: for an object made whole ahead of play (a pooled one), so that its first frame in play
    /// allocates nothing. Renderers added later are not watched, as after the first advance.
    /// </summary>
    public void FindSeenRenderers()
    {
        if (_watchingRenderers)
            return;
        // The renderers keep the count, so a figure nobody sees costs one read a frame, not one per part
        // (a crowd figure carries a skin per tier, shields and effects, nearly all hidden).
        _watchingRenderers = true;
        foreach (var renderer in Object.GetComponentsInChildren<Renderer>(includeInactive: true))
            renderer.Watch(this);
    }

    void IVisibilityWatcher.VisibleChanged(int change) => _visibleRenderers += change;

    /// <summary>Advances one layer; false if a handler changed the layer (or the whole animator) meanwhile.</summary>
    private bool AdvanceLayer(int index, float seconds, int bind)
    {
        ref var layer = ref _layers[index];
        if (layer.FadeFrom != null)
        {
            layer.FadeFromTime += seconds * layer.FadeFrom.Speed;
            layer.FadeElapsed += seconds;
            if (layer.FadeElapsed >= layer.FadeDuration)
                layer.FadeFrom = null;
        }
        var state = layer.State;
        int generation = layer.Generation;
        double previous = layer.Time;
        double now = previous + seconds * (double)state.Speed;
        bool fresh = layer.Fresh;
        layer.Time = now;
        layer.Fresh = false;

        var clip = state.Clip;
        if (clip != null && !RaiseNotices(index, state, clip, previous, now, fresh, generation, bind))
            return false;

        TryTransition(index, state, previous, now);
        return true;
    }

    /// <summary>Raises the clip events and clip ends passed between two times, in time order.</summary>
    private bool RaiseNotices(int index, AnimatorState state, AnimationClip clip, double previous, double now, bool fresh, int generation, int bind)
    {
        var events = clip.EventArray;
        // A loop with no named moments tells only of its ends, and nobody may be listening (a crowd figure's
        // run and idle, every frame): then there is nothing to look for.
        if (events.Length == 0 && clip.IsLooping && ClipEnded == null)
            return true;
        double duration = clip.Duration;
        if (!clip.IsLooping)
        {
            for (int e = 0; e < events.Length; e++)
            {
                double at = events[e].NormalizedTime * duration;
                if (Passed(at, previous, now, fresh) && !RaiseEvent(index, state, events[e], generation, bind))
                    return false;
            }
            ref var layer = ref _layers[index];
            if (!layer.EndRaised && now >= duration)
            {
                layer.EndRaised = true;
                if (!RaiseEnd(index, state, generation, bind))
                    return false;
            }
            return true;
        }

        long first = (long)Math.Floor(previous / duration);
        long last = (long)Math.Floor(now / duration);
        // A huge step over a short loop must not flood the handlers.
        if (last - first > MaximumLoopsPerFrame)
            first = last - MaximumLoopsPerFrame;
        for (long loop = first; loop <= last; loop++)
        {
            double start = loop * duration;
            for (int e = 0; e < events.Length; e++)
            {
                double at = start + events[e].NormalizedTime * duration;
                if (Passed(at, previous, now, fresh) && !RaiseEvent(index, state, events[e], generation, bind))
                    return false;
            }
            double end = start + duration;
            if (end > previous && end <= now && !RaiseEnd(index, state, generation, bind))
                return false;
        }
        return true;
    }

    // A moment is passed if it lies in (previous, now]; on the first step after entering a state the
    // entry moment itself counts, so an event at the very start fires.
    private static bool Passed(double at, double previous, double now, bool fresh) =>
        at <= now && (at > previous || (fresh && at >= previous));

    private bool RaiseEvent(int index, AnimatorState state, AnimationClipEvent clipEvent, int generation, int bind)
    {
        ClipEvent?.Invoke(new AnimatorClipEvent(this, index, state, clipEvent.Name, clipEvent.NormalizedTime));
        return StillCurrent(index, generation, bind);
    }

    private bool RaiseEnd(int index, AnimatorState state, int generation, int bind)
    {
        ClipEnded?.Invoke(new AnimatorClipEnd(this, index, state));
        return StillCurrent(index, generation, bind);
    }

    private bool StillCurrent(int index, int generation, int bind) =>
        _bindGeneration == bind && _layers[index].Generation == generation;

    /// <summary>Takes the first transition of the layer that holds between two of its times (in seconds of its state).</summary>
    private void TryTransition(int index, AnimatorState state, double previous, double now)
    {
        ref var layer = ref _layers[index];
        // Without exit times the answer depends on the state and the parameters alone: asked again with
        // neither changed since the last frame that took nothing, it is nothing again.
        bool timeless = !state.WaitsOnTime;
        if (timeless && layer.CheckedChanges == _parameterChanges && layer.CheckedGeneration == layer.Generation)
            return;
        var clip = state.Clip;
        double previousNormalized = clip == null ? 1.0 : previous / clip.Duration;
        double nowNormalized = clip == null ? 1.0 : now / clip.Duration;
        var any = _graph!.LayerArray[index].AnyStateTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var transition = any[i];
            if (ReferenceEquals(transition.To, state) && !transition.CanTransitionToSelf)
                continue;
            if (CanTake(transition, state, previousNormalized, nowNormalized))
            {
                Take(index, transition);
                return;
            }
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            if (CanTake(own[i], state, previousNormalized, nowNormalized))
            {
                Take(index, own[i]);
                return;
            }
        }
        if (timeless)
        {
            layer.CheckedChanges = _parameterChanges;
            layer.CheckedGeneration = layer.Generation;
        }
    }

    private bool CanTake(AnimatorTransition transition, AnimatorState state, double previousNormalized, double nowNormalized)
    {
        if (transition.HasExitTime && !ExitReached(state, transition.ExitTime, previousNormalized, nowNormalized))
            return false;
        var conditions = transition.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            if (!Holds(conditions[i]))
                return false;
        }
        return true;
    }

    private static bool ExitReached(AnimatorState state, double exitTime, double previousNormalized, double nowNormalized)
    {
        var clip = state.Clip;
        if (clip == null)
            return true;
        if (nowNormalized < exitTime)
            return false;
        if (!clip.IsLooping)
            return true;
        // A loop passes its exit point once per play; the transition waits for the next pass otherwise.
        return Math.Floor(previousNormalized - exitTime) < Math.Floor(nowNormalized - exitTime);
    }

    private bool Holds(AnimatorCondition condition)
    {
        int p = condition.Parameter;
        return condition.Mode switch
        {
            AnimatorConditionMode.IsTrue or AnimatorConditionMode.Triggered => _ints[p] != 0,
            AnimatorConditionMode.IsFalse => _ints[p] == 0,
            AnimatorConditionMode.EqualTo => _ints[p] == (int)condition.Threshold,
            AnimatorConditionMode.NotEqualTo => _ints[p] != (int)condition.Threshold,
            AnimatorConditionMode.Greater => ValueOf(p) > condition.Threshold,
            AnimatorConditionMode.Less => ValueOf(p) < condition.Threshold,
            _ => false,
        };
    }

    private float ValueOf(int parameter) =>
        _graph!.Parameters[parameter].Type == AnimatorParameterType.Float ? _floats[parameter] : _ints[parameter];

    private void Take(int index, AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            if (conditions[i].Mode == AnimatorConditionMode.Triggered)
                WriteInt(conditions[i].Parameter, 0);
        }
        Enter(index, transition.To, transition.StartAt, transition.FadeSeconds);
    }

    private void Enter(int index, AnimatorState state, float normalizedTime, float fadeSeconds)
    {
        ref var layer = ref _layers[index];
        if (fadeSeconds > 0 && layer.State.Clip != null)
        {
            layer.FadeFrom = layer.State;
            layer.FadeFromTime = layer.Time;
            layer.FadeElapsed = 0;
            layer.FadeDuration = fadeSeconds;
        }
        else
        {
            layer.FadeFrom = null;
        }
        layer.State = state;
        layer.Time = state.Clip == null ? 0 : normalizedTime * (double)state.Clip.Duration;
        layer.Fresh = true;
        layer.EndRaised = false;
        layer.Generation++;
    }

    private void PoseIfRunning()
    {
        if (_partsBound && IsActiveAndEnabled)
            ApplyPose();
    }

    private void ApplyPose()
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            ref var layer = ref _layers[i];
            if (layer.FadeFrom != null)
            {
                ApplyState(layer.FadeFrom, layer.FadeFromTime, 1f);
                ApplyState(layer.State, layer.Time, layer.FadeElapsed / layer.FadeDuration);
            }
            else
            {
                ApplyState(layer.State, layer.Time, 1f);
            }
        }
    }

    private void ApplyState(AnimatorState state, double time, float weight)
    {
        var clip = state.Clip;
        if (clip == null || weight <= 0)
            return;
        float at = clip.IsLooping ? (float)(time % clip.Duration) : (float)Math.Min(time, clip.Duration);
        bool blend = weight < 1f;
        var tracks = clip.Tracks;
        var targets = state.TrackTargets;
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            int target = targets[i];
            if (track.Channel == TrackChannel.Float)
            {
                var owner = _propertyTargets[target];
                if (owner == null)
                    continue;
                var property = track.Property!;
                float value = track.Sample(at).X;
                float current = property.Get(owner);
                float next = blend ? float.Lerp(current, value, weight) : value;
                if (next != current)
                    property.Set(owner, next);
                continue;
            }
            var part = _parts[target];
            if (part == null)
                continue;
            var sample = track.Sample(at);
            // Each write marks the part and all it carries as moved, so a value that holds (a clip's held
            // end, a flat stretch of a track) is not written again.
            switch (track.Channel)
            {
                case TrackChannel.Position:
                    var position = blend ? Vector3.Lerp(part.LocalPosition, sample, weight) : sample;
                    if (position != part.LocalPosition)
                        part.LocalPosition = position;
                    break;
                case TrackChannel.Rotation:
                    var rotation = Rotations.FromEuler(sample);
                    // The part stores its rotation normalised, so that is what a repeat must be compared as.
                    rotation = blend ? Quaternion.Lerp(part.LocalRotation, rotation, weight) : rotation;
                    if (Quaternion.Normalize(rotation) != part.LocalRotation)
                        part.LocalRotation = rotation;
                    break;
                default:
                    var scale = blend ? Vector3.Lerp(part.LocalScale, sample, weight) : sample;
                    if (scale != part.LocalScale)
                        part.LocalScale = scale;
                    break;
            }
        }
    }

    /// <summary>Makes the parameter and layer arrays for the graph if they are not ready; false without a graph.</summary>
    // Asked on every advance and every parameter write; only the first of them has anything to do, so the
    // answer for a ready state is given in place and the work is kept apart.
    private bool PrepareState() => _graph != null && (_stateReady || PrepareFreshState(_graph));

    private bool PrepareFreshState(AnimatorGraph graph)
    {
        var parameters = graph.Parameters;
        if (_ints.Length != parameters.Count)
        {
            _ints = new int[parameters.Count];
            _floats = new float[parameters.Count];
        }
        for (int i = 0; i < parameters.Count; i++)
        {
            var parameter = parameters[i];
            _ints[i] = parameter.Type is AnimatorParameterType.Bool or AnimatorParameterType.Int ? (int)parameter.DefaultValue : 0;
            _floats[i] = parameter.Type == AnimatorParameterType.Float ? parameter.DefaultValue : 0;
        }
        _parameterChanges++;
        var layers = graph.LayerArray;
        if (_layers.Length != layers.Length)
            _layers = new LayerRuntime[layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            // Generations keep counting across restarts so that a handler's rebind is always noticed.
            int generation = _layers[i].Generation + 1;
            _layers[i] = new LayerRuntime { State = layers[i].DefaultState, Fresh = true, Generation = generation };
        }
        _stateReady = true;
        return true;
    }

    /// <summary>Finds the parts and property owners the graph animates; parts found for the first time
    /// give their rest poses. Only parts still missing are looked for again.</summary>
    private void BindParts(bool warn)
    {
        var graph = _graph!;
        var parts = graph.Parts;
        var slots = graph.Properties;
        if (!_partsBound && _parts.Length != parts.Length)
        {
            _parts = new Transform?[parts.Length];
            _restPositions = new Vector3[parts.Length];
            _restRotations = new Quaternion[parts.Length];
            _restScales = new Vector3[parts.Length];
        }
        if (!_partsBound)
        {
            Array.Clear(_parts);
            if (_propertyTargets.Length != slots.Length)
            {
                _propertyTargets = new object?[slots.Length];
                _restFloats = new float[slots.Length];
            }
            Array.Clear(_propertyTargets);
        }
        _partsBound = true;
        for (int i = 0; i < parts.Length; i++)
        {
            if (_parts[i] != null)
                continue;
            var part = Find(parts[i].Segments);
            if (part == null)
            {
                if (warn)
                    Log.Warning($"Animator on '{Object.Name}' finds no part '{parts[i].Path}' for graph '{graph.Name}'.");
                continue;
            }
            _parts[i] = part;
            _restPositions[i] = part.LocalPosition;
            _restRotations[i] = part.LocalRotation;
            _restScales[i] = part.LocalScale;
        }
        for (int i = 0; i < slots.Length; i++)
        {
            if (_propertyTargets[i] != null)
                continue;
            var part = _parts[slots[i].Part];
            if (part == null)
                continue;
            var owner = slots[i].Property.Find(part.Object);
            if (owner == null)
            {
                if (warn)
                    Log.Warning($"Animator on '{Object.Name}' finds no {slots[i].Property.ComponentType.Name} on '{parts[slots[i].Part].Path}' for '{slots[i].Property.Name}' of graph '{graph.Name}'.");
                continue;
            }
            _propertyTargets[i] = owner;
            _restFloats[i] = slots[i].Property.Get(owner);
        }
    }

    private Transform? Find(string[] segments)
    {
        var current = Transform;
        foreach (var segment in segments)
        {
            Transform? next = null;
            var children = current.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].Object.Name == segment)
                {
                    next = children[i];
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
        }
        return current;
    }

    private void RestoreRestPose()
    {
        var graph = _graph!;
        var parts = graph.Parts;
        for (int i = 0; i < _parts.Length; i++)
        {
            var part = _parts[i];
            if (part == null)
                continue;
            var channels = parts[i].Channels;
            if ((channels & PartChannels.Position) != 0)
                part.LocalPosition = _restPositions[i];
            if ((channels & PartChannels.Rotation) != 0)
                part.LocalRotation = _restRotations[i];
            if ((channels & PartChannels.Scale) != 0)
                part.LocalScale = _restScales[i];
        }
        var slots = graph.Properties;
        for (int i = 0; i < _propertyTargets.Length; i++)
        {
            var owner = _propertyTargets[i];
            if (owner != null)
                slots[i].Property.Set(owner, _restFloats[i]);
        }
    }

    private int FindParameter(string name, AnimatorParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!PrepareState())
        {
            Log.Warning($"Animator on '{Object.Name}' has no graph; parameter '{name}' ignored.");
            return -1;
        }
        var parameter = _graph!.FindParameter(name);
        if (parameter == null)
        {
            Log.Warning($"Animator on '{Object.Name}': graph '{_graph.Name}' has no parameter '{name}'.");
            return -1;
        }
        return CheckType(parameter, type);
    }

    private int FindParameter(int hash, AnimatorParameterType type)
    {
        if (!PrepareState())
        {
            Log.Warning($"Animator on '{Object.Name}' has no graph; parameter with hash {hash} ignored.");
            return -1;
        }
        var parameter = _graph!.FindParameter(hash);
        if (parameter == null)
        {
            Log.Warning($"Animator on '{Object.Name}': graph '{_graph.Name}' has no parameter with hash {hash}.");
            return -1;
        }
        return CheckType(parameter, type);
    }

    private int CheckType(AnimatorParameter parameter, AnimatorParameterType type)
    {
        if (parameter.Type != type)
        {
            Log.Warning($"Animator on '{Object.Name}': parameter '{parameter.Name}' of graph '{_graph!.Name}' is {parameter.Type}, not {type}.");
            return -1;
        }
        return parameter.Index;
    }

    private void WriteInt(int index, int value)
    {
        if (index >= 0 && _ints[index] != value)
        {
            _ints[index] = value;
            _parameterChanges++;
        }
    }

    private int ReadInt(int index) => index >= 0 ? _ints[index] : 0;

    private void WriteFloat(int index, float value)
    {
        // A NaN never equals itself, so writing one always counts as a change.
        if (index >= 0 && !_floats[index].Equals(value))
        {
            _floats[index] = value;
            _parameterChanges++;
        }
    }

    private float ReadFloat(int index) => index >= 0 ? _floats[index] : 0f;

    /// <summary>The running state of one layer.</summary>
    private struct LayerRuntime
    {
        public AnimatorState State;

        /// <summary>Seconds of state time since the state was entered (not wrapped; double keeps long loops exact).</summary>
        public double Time;

        /// <summary>Entered since the last step: the entry moment's events are still due.</summary>
        public bool Fresh;

        /// <summary>The non-looping clip has announced its end for this play.</summary>
        public bool EndRaised;

        /// <summary>The state blending out during a cross-fade, or null.</summary>
        public AnimatorState? FadeFrom;
        public double FadeFromTime;
        public float FadeElapsed;
        public float FadeDuration;

        /// <summary>Counts entries, so a step notices when a handler moved the layer elsewhere.</summary>
        public int Generation;

        /// <summary>The parameter changes and the entry at which the transitions last took nothing
        /// (a generation of 0 until then: entries count from 1).</summary>
        public int CheckedChanges;
        public int CheckedGeneration;
    }
}
