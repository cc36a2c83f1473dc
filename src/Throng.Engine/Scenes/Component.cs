using System.Collections;
using Throng.Engine.Platform;
using Throng.Engine.Timing;

namespace Throng.Engine.Scenes;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. Override the frame calls you need; the world calls
/// only the ones a type overrides (see the frame order on <see cref="World.RunFrame"/>).
/// </summary>
/// <remarks>
/// A component on an inactive object gets no calls: its <see cref="Awake"/> waits until the object first
/// becomes active. <see cref="Start"/> runs once, before the component's first <see cref="Update"/>.
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _startQueued;
    private bool _isEnabledInWorld;
    internal int FixedUpdateSlot = -1;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    // Counted in the room of the frame's call lists (see World.Register).
    internal bool CallbacksCounted;

    /// <summary>Made by <see cref="SceneObject.AddComponent{T}(Action{T}?)"/>, never directly.</summary>
    protected Component()
    {
        Callbacks = ComponentCallbacks.For(GetType());
    }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; private set; } = null!;

    /// <summary>The placement of <see cref="Object"/> (kept here: per-frame code reads it without visiting the object).</summary>
    public Transform Transform { get; private set; } = null!;

    /// <summary>The world the object lives in (kept here too: per-frame code reads the clock through it).</summary>
    public World World { get; private set; } = null!;

    /// <summary>The world clock.</summary>
    public Clock Time => World.Time;

    /// <summary>The world's log.</summary>
    public Log Log => World.Log;

    /// <summary>The world's seeded random source.</summary>
    public GameRandom Random => World.Random;

    /// <summary>True once <see cref="Start"/> has run.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True once the component has been destroyed (at the end of the frame it was ordered).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the moment destruction is ordered.</summary>
    public bool IsBeingDestroyed { get; private set; }

    internal ComponentCallbacks Callbacks { get; }

    /// <summary>
    /// Whether the component takes part in the frame. A disabled component gets no Update calls; its timed
    /// tasks keep running.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            RefreshEnabledState();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInHierarchy;

    /// <summary>True if <paramref name="component"/> is neither null nor destroyed.</summary>
    public static bool Exists(Component? component) => component != null && !component.IsDestroyed;

    /// <summary>Another component of type <typeparamref name="T"/> on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    /// <summary>Orders this component destroyed at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsBeingDestroyed)
            return;
        IsBeingDestroyed = true;
        World.QueueDestroy(this);
    }

    /// <summary>
    /// Starts a timed task. Its first step runs now; it then resumes as its yielded waits say (see
    /// <see cref="Wait"/>). It ends when stopped, when this component is destroyed, or when the object
    /// becomes inactive. On an inactive object nothing starts and a warning is logged.
    /// </summary>
    public TaskHandle StartTask(IEnumerator routine) => World.Tasks.Start(this, routine);

    /// <summary>Stops one task of this component; a finished or foreign handle is ignored.</summary>
    public void StopTask(TaskHandle handle) => World.Tasks.Stop(handle);

    /// <summary>Stops every timed task of this component.</summary>
    public void StopAllTasks() => World.Tasks.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of scaled time, unless
    /// this component is destroyed first.</summary>
    public TaskHandle CallLater(Action action, float delaySeconds) => World.Tasks.CallLater(this, action, delaySeconds);

    /// <summary>Cancels every delayed call of this component.</summary>
    public void CancelCalls() => World.Tasks.CancelCalls(this);

    /// <summary>
    /// Called once, when the component first becomes active (at once if added to an active object), before
    /// <see cref="OnEnable"/>.
    /// </summary>
    protected internal virtual void Awake() { }

    /// <summary>Called each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>
    /// Called each time the component stops being enabled on an active object, and before it is destroyed.
    /// </summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called once, before the component's first <see cref="Update"/>.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called once per physics step, before the physics world steps.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Called once per frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called once per frame, after every Update, the timed tasks and the tweens.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Called once when the component or its object is destroyed (if it ever woke).</summary>
    protected internal virtual void OnDestroy() { }

    internal void Attach(SceneObject obj)
    {
        Object = obj;
        Transform = obj.Transform;
        World = obj.World;
    }

    /// <summary>Brings the component in line with its object's activity: Awake, OnEnable or OnDisable.</summary>
    internal void RefreshEnabledState()
    {
        if (IsDestroyed)
            return;
        if (Object.World.IsDeferring)
        {
            Object.World.Defer(RefreshEnabledState);
            return;
        }
        bool objectActive = Object.ActiveInHierarchy;
        if (objectActive && !_awoken)
        {
            _awoken = true;
            if (Callbacks.HasAwake)
                Awake();
            if (IsDestroyed || !Object.ActiveInHierarchy)
                return;
        }
        bool shouldBeEnabled = objectActive && _enabled && _awoken;
        if (shouldBeEnabled == _isEnabledInWorld)
            return;
        _isEnabledInWorld = shouldBeEnabled;
        if (shouldBeEnabled)
        {
            World.Register(this);
            // Every component waits for the next Start phase, so nothing created mid-frame updates early.
            if (!_startQueued && !HasStarted)
            {
                _startQueued = true;
                World.QueueStart(this);
            }
            if (Callbacks.HasOnEnable)
                OnEnable();
        }
        else
        {
            World.Unregister(this);
            if (Callbacks.HasOnDisable)
                OnDisable();
        }
    }

    internal void RunStart()
    {
        if (HasStarted || IsDestroyed)
            return;
        if (!_isEnabledInWorld)
        {
            // Disabled before its first frame: start when enabled again.
            _startQueued = false;
            return;
        }
        HasStarted = true;
        if (Callbacks.HasStart)
            Start();
    }

    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();

    /// <summary>Destroys the component now: OnDisable if it was enabled, its tasks end, then OnDestroy.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        IsBeingDestroyed = true;
        if (_isEnabledInWorld)
        {
            _isEnabledInWorld = false;
            World.Unregister(this);
            if (Callbacks.HasOnDisable)
                OnDisable();
        }
        World.Forget(this);
        World.Tasks.StopAll(this);
        World.Tasks.CancelCalls(this);
        IsDestroyed = true;
        if (_awoken && Callbacks.HasOnDestroy)
            OnDestroy();
        Object.RemoveComponent(this);
    }
}
