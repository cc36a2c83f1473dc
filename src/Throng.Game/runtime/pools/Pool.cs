using Throng.Engine.Scenes;

namespace Pools;

/// <summary>
/// Keeps idle copies of a template so that objects that come and go (coins, units, labels, effects) are
/// reused instead of created and destroyed. Idle copies are inactive children of the trash collector.
/// </summary>
/// <remarks>
/// Elements are taken from the back of the idle list and returned to its front: start-up copies still idle
/// are used first, the last created first, and returned elements come out again in the order they were
/// returned. An empty pool grows by one copy per request.
/// </remarks>
public class Pool : Component, IPool
{
    internal Template? _element;
    internal int _startPoolSize;

    // The idle list as a ring: front (returned elements) to back (the next handed out). Both ends and the
    // double-return check are O(1) and allocate nothing once the pool has reached its size.
    private IPoolElement[] _poolElements = new IPoolElement[8];
    private readonly HashSet<IPoolElement> _idle = new(ReferenceEqualityComparer.Instance);
    private int _front;
    private int _count;
    // Copies made ahead (Reserve), kept out of the idle ring: one is taken only where a copy would be made.
    private readonly List<(IPoolElement Element, SceneObject Copy)> _spares = [];
    private int _made;

    /// <summary>Number of idle elements.</summary>
    public int ElementsCount => _count;

    /// <summary>The idle elements from front to back (the next handed out last).</summary>
    internal IReadOnlyList<IPoolElement> IdleElements
    {
        get
        {
            var list = new IPoolElement[_count];
            for (int i = 0; i < _count; i++)
                list[i] = _poolElements[(_front + i) % _poolElements.Length];
            return list;
        }
    }

    /// <summary>The idle element at <paramref name="index"/> from the front (0) to the back; allocates nothing.</summary>
    internal IPoolElement IdleAt(int index) => _poolElements[(_front + index) % _poolElements.Length];

    public virtual void SetPoolElement(Template element) => _element = element;

    public virtual void AddElement(IPoolElement element)
    {
        if (!_idle.Add(element))
            throw new InvalidOperationException("Element alredy contains in Pool " + Object.Name);
        EnsureRoom();
        _front = (_front - 1 + _poolElements.Length) % _poolElements.Length;
        _poolElements[_front] = element;
        _count++;
    }

    public virtual IPoolElement GetElement()
    {
        if (_count == 0)
            AddNewElement();
        int back = (_front + _count - 1) % _poolElements.Length;
        var element = _poolElements[back];
        element.Rebind();
        _poolElements[back] = null!;
        _count--;
        _idle.Remove(element);
        return element;
    }

    /// <summary>
    /// Makes the start-up copies. A template without an <see cref="IPoolElement"/> is refused here, also when
    /// no copy is wanted yet, so that a set-up fault shows when the level starts and not at the first take.
    /// </summary>
    protected override void Start()
    {
        if (_startPoolSize <= 0)
        {
            CheckTemplate();
            return;
        }
        for (int i = 0; i < _startPoolSize; i++)
            AddNewElement();
    }

    /// <summary>
    /// Makes spare copies until the pool has made <paramref name="total"/> in all, so that a level whose peak
    /// is known when it starts makes no copy in play. A spare is handed out only when the pool is empty, where
    /// a new copy would be made, and its colliders are numbered then: the game plays as if it were made then.
    /// </summary>
    public void Reserve(int total)
    {
        while (_made < total)
            _spares.Add(MakeCopy());
        // The idle ring and set hold them all once they are back, as many as there are at once.
        _idle.EnsureCapacity(total);
        EnsureRoom(total);
    }

    private void CheckTemplate()
    {
        var template = _element ?? throw new InvalidOperationException($"Pool '{Object.Name}' has no element template.");
        var probe = template.Instantiate(TrashCollector.Instance?.Transform);
        probe.SetActive(false);
        bool pooled = probe.GetComponent<IPoolElement>() != null;
        probe.Destroy();
        if (!pooled)
            throw new InvalidOperationException(template.Name + " doesn't contains IPoolElement inteface");
    }

    private void AddNewElement()
    {
        IPoolElement element;
        if (_spares.Count > 0)
        {
            var spare = _spares[^1];
            _spares.RemoveAt(_spares.Count - 1);
            World.Physics.Renumber(spare.Copy);
            element = spare.Element;
        }
        else
        {
            element = MakeCopy().Element;
        }
        EnsureRoom();
        _poolElements[(_front + _count) % _poolElements.Length] = element;
        _count++;
        _idle.Add(element);
    }

    private (IPoolElement Element, SceneObject Copy) MakeCopy()
    {
        var template = _element ?? throw new InvalidOperationException($"Pool '{Object.Name}' has no element template.");
        var copy = template.Instantiate(TrashCollector.Instance?.Transform);
        copy.SetActive(false);
        var element = copy.GetComponent<IPoolElement>();
        if (element == null)
        {
            copy.Destroy();
            throw new InvalidOperationException(template.Name + " doesn't contains IPoolElement inteface");
        }
        element.SetPool(this);
        _made++;
        return (element, copy);
    }

    private void EnsureRoom(int room = 0)
    {
        if (_count < _poolElements.Length && room <= _poolElements.Length)
            return;
        var grown = new IPoolElement[Math.Max(room, _poolElements.Length * 2)];
        for (int i = 0; i < _count; i++)
            grown[i] = _poolElements[(_front + i) % _poolElements.Length];
        _poolElements = grown;
        _front = 0;
    }
}
