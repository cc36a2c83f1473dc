using System.Collections.Concurrent;
using System.Reflection;

namespace Throng.Engine.Scenes;

/// <summary>
/// Which frame calls a component type overrides, found once per type so that the frame loop calls only
/// the components that do something in a phase.
/// </summary>
internal sealed class ComponentCallbacks
{
    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> Cache = new();

    private ComponentCallbacks(Type type)
    {
        HasAwake = Overrides(type, nameof(Component.Awake));
        HasOnEnable = Overrides(type, nameof(Component.OnEnable));
        HasOnDisable = Overrides(type, nameof(Component.OnDisable));
        HasStart = Overrides(type, nameof(Component.Start));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HasOnDestroy = Overrides(type, nameof(Component.OnDestroy));
        var bounds = type.GetProperty(nameof(Rendering.Renderer.WorldBounds), BindingFlags.Instance | BindingFlags.Public);
        HasOwnBounds = bounds != null && bounds.GetMethod?.GetBaseDefinition().DeclaringType == typeof(Rendering.Renderer)
            && bounds.GetMethod.DeclaringType != typeof(Rendering.Renderer);
    }

    public bool HasAwake { get; }
    public bool HasOnEnable { get; }
    public bool HasOnDisable { get; }
    public bool HasStart { get; }
    public bool HasFixedUpdate { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasOnDestroy { get; }

    /// <summary>A renderer type that works out its own bounds (so they may change while its transform stays).</summary>
    public bool HasOwnBounds { get; }

    public static ComponentCallbacks For(Type type) => Cache.GetOrAdd(type, static t => new ComponentCallbacks(t));

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}

internal enum CallbackKind
{
    FixedUpdate,
    Update,
    LateUpdate,
}

/// <summary>
/// The components that get one per-frame call. Components may join or leave while the list runs: a
/// leaver's slot is cleared at once and the list closes up after the run; joiners are added at the end.
/// </summary>
internal sealed class CallbackList(CallbackKind kind)
{
    private readonly List<Component?> _items = [];
    private bool _hasHoles;
    private int _running;
    private int _room;

    // What the reads ahead found, kept only so that they are made.
    private int _readAhead;

    public int Count => _items.Count;

    /// <summary>
    /// Keeps room for <paramref name="components"/> more components that may join (those made, counted at
    /// their first enabling; negative for those gone): a pooled copy is enabled once as it is made, at level
    /// load, so taking it out of its pool in play finds its place there.
    /// </summary>
    public void AddRoom(int components)
    {
        _room = Math.Max(0, _room + components);
        _items.EnsureCapacity(_room);
    }

    public void Add(Component component)
    {
        ref int slot = ref SlotOf(component);
        if (slot >= 0)
            return;
        slot = _items.Count;
        _items.Add(component);
    }

    public void Remove(Component component)
    {
        ref int slot = ref SlotOf(component);
        if (slot < 0)
            return;
        _items[slot] = null;
        slot = -1;
        _hasHoles = true;
        if (_running == 0)
            Compact();
    }

    public void Run()
    {
        _running++;
        int ahead = 0;
        try
        {
            // Count is read every pass: components enabled during the run are called too if already started.
            for (int i = 0; i < _items.Count; i++)
            {
                var component = _items[i];
                // Components lie scattered in memory: the next one is asked for while this one runs.
                if (i + 1 < _items.Count && _items[i + 1]?.HasStarted == true)
                    ahead++;
                if (component == null || !component.HasStarted)
                    continue;
                switch (kind)
                {
                    case CallbackKind.FixedUpdate: component.RunFixedUpdate(); break;
                    case CallbackKind.Update: component.RunUpdate(); break;
                    default: component.RunLateUpdate(); break;
                }
            }
        }
        finally
        {
            _running--;
        }
        _readAhead = ahead;
        if (_hasHoles && _running == 0)
            Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var component = _items[read];
            if (component == null)
                continue;
            _items[write] = component;
            SlotOf(component) = write;
            write++;
        }
        _items.RemoveRange(write, _items.Count - write);
        _hasHoles = false;
    }

    private ref int SlotOf(Component component)
    {
        switch (kind)
        {
            case CallbackKind.FixedUpdate: return ref component.FixedUpdateSlot;
            case CallbackKind.Update: return ref component.UpdateSlot;
            default: return ref component.LateUpdateSlot;
        }
    }
}
