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
    private readonly List<IPoolElement> _poolElements = [];

    /// <summary>Number of idle elements.</summary>
    public int ElementsCount => _poolElements.Count;

    /// <summary>The idle elements, the next to be handed out last.</summary>
    internal IReadOnlyList<IPoolElement> IdleElements => _poolElements;

    public virtual void SetPoolElement(Template element) => _element = element;

    public virtual void AddElement(IPoolElement element)
    {
        if (_poolElements.Contains(element))
            throw new InvalidOperationException("Element alredy contains in Pool " + Object.Name);
        _poolElements.Insert(0, element);
    }

    public virtual IPoolElement GetElement()
    {
        if (_poolElements.Count == 0)
            CreateNewElement();
        var element = _poolElements[^1];
        element.Rebind();
        _poolElements.RemoveAt(_poolElements.Count - 1);
        return element;
    }

    /// <summary>Makes the start-up copies.</summary>
    protected override void Start()
    {
        for (int i = 0; i < _startPoolSize; i++)
            CreateNewElement();
    }

    private void CreateNewElement()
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
        _poolElements.Add(element);
        element.SetPool(this);
    }
}
