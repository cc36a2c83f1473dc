namespace Throng.Engine.Scenes;

/// <summary>
/// A named object in the scene: a <see cref="Transform"/>, an active flag, a physics layer, children and
/// components. Create one with <see cref="World.CreateObject"/> or from a <see cref="Template"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    internal SceneObject(World world, string name, Transform? parent)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        WorldIndex = world.Objects.Count;
        world.Objects.Add(this);
        Scene = world.Scenes.SceneForNewObjects;
        if (parent != null)
            Transform.SetParent(parent, worldPositionStays: false);
        else
            SetActiveInHierarchy(true);
    }

    /// <summary>Creates an object in the world that is current on this thread.</summary>
    public SceneObject(string name, Transform? parent = null)
        : this(World.Current, name, parent)
    {
    }

    /// <summary>The world the object lives in.</summary>
    public World World { get; }

    internal int WorldIndex { get; private set; }

    /// <summary>The object's name (not necessarily unique).</summary>
    public string Name { get; set; }

    /// <summary>The object's placement; every object has one.</summary>
    public Transform Transform { get; }

    /// <summary>The scene that owns the object, or <see cref="Scene.Survivors"/> after <see cref="SurviveSceneLoads"/>.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            if (_layer == value)
                return;
            _layer = value;
            for (int i = 0; i < _components.Count; i++)
            {
                if (_components[i] is Physics.Collider collider)
                    World.Physics.Prepare(collider);
            }
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the moment destruction is ordered.</summary>
    public bool IsBeingDestroyed { get; private set; }

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True if <paramref name="obj"/> is neither null nor destroyed.</summary>
    public static bool Exists(SceneObject? obj) => obj != null && !obj.IsDestroyed;

    /// <summary>
    /// Adds a component. <paramref name="configure"/> sets its values before its Awake, which runs at once
    /// if the object is active (or when a deferred build ends), else when the object first becomes active.
    /// </summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        if (component is Physics.IContactHandler)
            ContactHandlers++;
        configure?.Invoke(component);
        component.RefreshEnabledState();
        return component;
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> that is not destroyed, enabled or not; null if none.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
                return match;
        }
        return null;
    }

    /// <summary>Like <see cref="GetComponent{T}"/>, telling whether one was found.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants (depth first).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Sets the active flag. Components of objects that become active (in the hierarchy) wake or
    /// are enabled; those that become inactive are disabled and their timed tasks end.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        _activeSelf = active;
        RefreshActivity();
    }

    /// <summary>Moves the object to the survivors so that scene loads keep it (and its children).</summary>
    public void SurviveSceneLoads()
    {
        if (Transform.Parent != null)
            throw new InvalidOperationException($"Only a root object can survive scene loads ('{Name}' has a parent).");
        SetSceneRecursive(Scene.Survivors);
    }

    /// <summary>Orders the object and its children destroyed at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsBeingDestroyed)
            return;
        MarkBeingDestroyed();
        World.QueueDestroy(this);
    }

    /// <summary>Orders <paramref name="obj"/> destroyed; null is ignored.</summary>
    public static void Destroy(SceneObject? obj) => obj?.Destroy();

    /// <inheritdoc/>
    public override string ToString() => Name;

    internal void RefreshActivity()
    {
        bool parentActive = Transform.Parent?.Object.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now == _activeInHierarchy)
            return;
        SetActiveInHierarchy(now);
        if (!now)
            World.Tasks.StopAllOf(this);
        // Index loops: components and children may be added while this runs.
        for (int i = 0; i < _components.Count; i++)
            _components[i].RefreshEnabledState();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].Object.RefreshActivity();
    }

    // The transform keeps a copy, so per-frame code holding only a transform (a unit's target) need not
    // visit the object to know it is there.
    private void SetActiveInHierarchy(bool value)
    {
        _activeInHierarchy = value;
        Transform.ObjectActive = value;
    }

    internal void RemoveComponent(Component component)
    {
        if (_components.Remove(component) && component is Physics.IContactHandler)
            ContactHandlers--;
    }

    /// <summary>How many of the components handle contacts (destroyed ones included until they are removed).</summary>
    internal int ContactHandlers { get; private set; }

    internal void CollectOwnComponents<T>(List<T> into, bool includeDisabled) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed && (includeDisabled || component.Enabled))
                into.Add(match);
        }
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return;
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
                into.Add(match);
        }
        foreach (var child in Transform.Children)
            child.Object.CollectInChildren(into, includeInactive);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
            child.Object.SetSceneRecursive(scene);
    }

    private void MarkBeingDestroyed()
    {
        IsBeingDestroyed = true;
        foreach (var child in Transform.Children)
            child.Object.MarkBeingDestroyed();
    }

    /// <summary>Destroys the object and its subtree now: OnDisable, tasks end, OnDestroy, then detached.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        IsBeingDestroyed = true;
        // Children first, so that a parent's OnDestroy sees its children already gone.
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            children[i].Object.DestroyNow();
        if (_activeInHierarchy)
        {
            SetActiveInHierarchy(false);
            World.Tasks.StopAllOf(this);
            for (int i = 0; i < _components.Count; i++)
                _components[i].RefreshEnabledState();
        }
        for (int i = _components.Count - 1; i >= 0; i--)
            _components[i].DestroyNow();
        IsDestroyed = true;
        Transform.DetachForDestroy();
        // Swap-remove: destroying a whole scene stays linear in its size.
        var objects = World.Objects;
        var last = objects[^1];
        objects[WorldIndex] = last;
        last.WorldIndex = WorldIndex;
        objects.RemoveAt(objects.Count - 1);
        WorldIndex = -1;
    }
}
