using Throng.Engine.Input;
using Throng.Engine.Physics;
using Throng.Engine.Platform;
using Throng.Engine.Rendering;
using Throng.Engine.Timing;
using Throng.Engine.Tweening;

namespace Throng.Engine.Scenes;

/// <summary>
/// One running game: its scene objects, clock, timed tasks, tweens, physics, input, log and random source.
/// A host (headless or windowed) creates a world and calls <see cref="RunFrame"/> once per frame.
/// </summary>
/// <remarks>
/// Everything runs on the thread that steps the world. <see cref="Current"/> is the world being stepped or
/// built on this thread, so that game code can create objects without passing the world around.
/// </remarks>
public sealed class World
{
    [ThreadStatic]
    private static World? _current;

    private readonly CallbackList _fixedUpdates = new(CallbackKind.FixedUpdate);
    private readonly CallbackList _updates = new(CallbackKind.Update);
    private readonly CallbackList _lateUpdates = new(CallbackKind.LateUpdate);
    private readonly List<Component> _pendingStarts = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<Action> _deferredActivations = [];
    private int _deferDepth;

    /// <summary>Creates a world with the given scene list, seed and virtual screen size.</summary>
    public World(IReadOnlyList<SceneDefinition>? scenes = null, int seed = 1, int screenWidth = 540, int screenHeight = 960)
    {
        Scenes = new SceneManager(this, scenes ?? []);
        Random = new GameRandom(seed);
        Screen = new Screen(screenWidth, screenHeight);
        Tasks = new TaskScheduler(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Rendering = new RenderWorld(this);
        Input = new InputState(this);
        MakeCurrent();
    }

    /// <summary>The world stepped or built last on this thread.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running on this thread.");

    /// <summary>The world stepped or built last on this thread, or null.</summary>
    public static World? CurrentOrNull => _current;

    /// <summary>The world's clock: frame times, scaled and real time, the time scale.</summary>
    public Clock Time { get; } = new();

    /// <summary>The scene list and scene loading.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The game's random source, fixed by the seed.</summary>
    public GameRandom Random { get; }

    /// <summary>The world's log.</summary>
    public Log Log { get; } = new();

    /// <summary>The size of the screen the world is drawn on.</summary>
    public Screen Screen { get; }

    /// <summary>The timed tasks and delayed calls of every component.</summary>
    public TaskScheduler Tasks { get; }

    /// <summary>The running tweens.</summary>
    public TweenManager Tweens { get; }

    /// <summary>Colliders, triggers and movers, stepped on the fixed clock.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>What the world shows: cameras, renderers, the main camera.</summary>
    public RenderWorld Rendering { get; }

    /// <summary>Pointer and key input, queued by the host and sent in the input phase.</summary>
    public InputState Input { get; }

    /// <summary>This world's one-per-game instances (the game's singletons and the engine's own services).</summary>
    public InstanceTable Instances { get; } = new();

    /// <summary>The machine's services: storage folder, analytics, haptics, social start-up. A new world uses a
    /// temporary folder of its own; hosts and tests replace it before the first scene loads.</summary>
    public PlatformServices Platform { get; set; } = PlatformServices.Temporary();

    /// <summary>The phase of the frame being run; tests and waits read it.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>Every live object: the active scene's and the survivors'.</summary>
    internal List<SceneObject> Objects { get; } = [];

    /// <summary>Makes this the world that code on this thread creates objects in.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDeltaSeconds"/> real seconds: input, physics steps,
    /// Start and Update, timed tasks and tweens, LateUpdate, visibility, end-of-frame tasks, then
    /// <paramref name="draw"/> (the window host's drawing), then destruction and any ordered scene load.
    /// </summary>
    public void RunFrame(float unscaledDeltaSeconds, Action? draw = null)
    {
        MakeCurrent();
        Time.BeginFrame(unscaledDeltaSeconds);

        Phase = FramePhase.Input;
        Input.DispatchPending();

        Phase = FramePhase.Physics;
        int steps = Time.TakeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            Time.BeginFixedStep();
            _fixedUpdates.Run();
            Physics.Step(Time.FixedDeltaTime);
            Tasks.ResumeFixedStep();
            Time.EndFixedStep();
        }

        Phase = FramePhase.Update;
        RunPendingStarts();
        _updates.Run();

        Phase = FramePhase.Tasks;
        Tasks.ResumeFrame();
        Tweens.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);

        Phase = FramePhase.LateUpdate;
        _lateUpdates.Run();

        Phase = FramePhase.Visibility;
        Rendering.UpdateVisibility();

        Phase = FramePhase.EndOfFrame;
        Tasks.ResumeEndOfFrame();

        Phase = FramePhase.Draw;
        draw?.Invoke();

        Phase = FramePhase.Cleanup;
        FlushDestroyed();
        Scenes.PerformPendingLoad();
        FlushDestroyed();
        Tasks.EndOfFrameCleanup();
        Phase = FramePhase.Idle;
        Time.EndFrame();
    }

    /// <summary>True once the game asked to quit (<see cref="Quit"/>); hosts end their loop after that frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the game after the current frame; <see cref="Shutdown"/> then saves.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Ends the game: destroys every object now, survivors included, so that each OnDestroy runs (what the
    /// game saves when the application quits), then deletes the storage folder if it is a temporary one of
    /// this run's own. Call it outside a frame.
    /// </summary>
    public void Shutdown()
    {
        MakeCurrent();
        foreach (var obj in Objects.ToArray())
        {
            if (obj.Transform.Parent == null)
                obj.Destroy();
        }
        FlushDestroyed();
        Platform.Storage.DeleteIfTemporary();
    }

    /// <summary>
    /// Creates an object in the active scene (or the survivors, if the active scene is being torn down).
    /// </summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    /// <summary>Every component of type <typeparamref name="T"/> on active objects (or all objects).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var obj in Objects)
        {
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
                continue;
            obj.CollectOwnComponents(found, includeDisabled: includeInactive);
        }
        return found;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var obj in Objects)
        {
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
                continue;
            var component = obj.GetComponent<T>();
            if (component != null)
                return component;
        }
        return null;
    }

    /// <summary>The first live object with this name (active or not), or null.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var obj in Objects)
        {
            if (!obj.IsDestroyed && obj.Name == name)
                return obj;
        }
        return null;
    }

    /// <summary>
    /// Holds back Awake and OnEnable until the returned scope ends, so that a whole object tree (a template
    /// or a scene) is built and configured before any of its components wakes up.
    /// </summary>
    public DeferredActivation DeferActivation()
    {
        _deferDepth++;
        return new DeferredActivation(this);
    }

    internal void EndDeferral()
    {
        if (--_deferDepth > 0)
            return;
        // Activation may create more objects (and queue more activations): run until none are left.
        for (int i = 0; i < _deferredActivations.Count; i++)
            _deferredActivations[i]();
        _deferredActivations.Clear();
    }

    internal bool IsDeferring => _deferDepth > 0;

    /// <summary>The world's one instance of an engine-side service (the interface's pointer dispatch, the
    /// drawing lists), made on first use, so that such services need no field here.</summary>
    internal T Feature<T>(Func<World, T> create) where T : class
    {
        var existing = Instances.Get<T>();
        if (existing != null)
            return existing;
        var made = create(this);
        Instances.Set(made);
        return made;
    }

    internal void Defer(Action activation) => _deferredActivations.Add(activation);

    internal void QueueStart(Component component) => _pendingStarts.Add(component);

    internal void Register(Component component)
    {
        var callbacks = component.Callbacks;
        if (!component.CallbacksCounted)
        {
            component.CallbacksCounted = true;
            AddCallbackRoom(callbacks, 1);
        }
        if (callbacks.HasFixedUpdate) _fixedUpdates.Add(component);
        if (callbacks.HasUpdate) _updates.Add(component);
        if (callbacks.HasLateUpdate) _lateUpdates.Add(component);
    }

    /// <summary>A destroyed component no longer needs the room its first enabling made in the frame's lists.</summary>
    internal void Forget(Component component)
    {
        if (!component.CallbacksCounted)
            return;
        component.CallbacksCounted = false;
        AddCallbackRoom(component.Callbacks, -1);
    }

    private void AddCallbackRoom(ComponentCallbacks callbacks, int components)
    {
        if (callbacks.HasFixedUpdate) _fixedUpdates.AddRoom(components);
        if (callbacks.HasUpdate) _updates.AddRoom(components);
        if (callbacks.HasLateUpdate) _lateUpdates.AddRoom(components);
    }

    internal void Unregister(Component component)
    {
        var callbacks = component.Callbacks;
        if (callbacks.HasFixedUpdate) _fixedUpdates.Remove(component);
        if (callbacks.HasUpdate) _updates.Remove(component);
        if (callbacks.HasLateUpdate) _lateUpdates.Remove(component);
    }

    internal void QueueDestroy(SceneObject obj) => _destroyQueue.Add(obj);

    internal void QueueDestroy(Component component) => _componentDestroyQueue.Add(component);

    internal void RunPendingStarts()
    {
        // Start may create objects whose components must also start before the first Update.
        while (_pendingStarts.Count > 0)
        {
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var component in _startBatch)
                component.RunStart();
            _startBatch.Clear();
        }
    }

    /// <summary>Destroys at once everything ordered destroyed so far.</summary>
    internal void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++)
                _componentDestroyQueue[i].DestroyNow();
            _componentDestroyQueue.Clear();
            for (int i = 0; i < _destroyQueue.Count; i++)
                _destroyQueue[i].DestroyNow();
            _destroyQueue.Clear();
        }
    }
}

/// <summary>Ends a <see cref="World.DeferActivation"/> scope.</summary>
public readonly struct DeferredActivation(World world) : IDisposable
{
    /// <summary>Ends the scope: the objects made inside it wake now.</summary>
    public void Dispose() => world.EndDeferral();
}

/// <summary>The phases of one frame, in order.</summary>
public enum FramePhase
{
    /// <summary>Between frames.</summary>
    Idle,

    /// <summary>Queued pointer events are sent.</summary>
    Input,

    /// <summary>FixedUpdate and the physics steps.</summary>
    Physics,

    /// <summary>Start and Update.</summary>
    Update,

    /// <summary>Timed tasks resume and tweens advance.</summary>
    Tasks,

    /// <summary>LateUpdate.</summary>
    LateUpdate,

    /// <summary>Renderers learn whether a camera sees them.</summary>
    Visibility,

    /// <summary>Tasks waiting for the end of the frame resume.</summary>
    EndOfFrame,

    /// <summary>The window host draws.</summary>
    Draw,

    /// <summary>Destroyed objects go and an ordered scene load happens.</summary>
    Cleanup,
}
