using Throng.Engine.Scenes;

/// <summary>Hands out bot names from a pool, never the same name twice in a level.</summary>
public sealed class NamesController : Component
{
    internal PlayerNames _playerNames = new();

    private readonly List<string> _freeNames = [];

    public static NamesController? Instance => InstanceTable.OfCurrent<NamesController>();

    /// <summary>Names not yet handed out.</summary>
    public IReadOnlyList<string> FreeNames => _freeNames;

    /// <summary>A random name from the free pool, removed from it. An empty pool is a set-up error.</summary>
    public string GetRandomName()
    {
        int index = Random.Range(0, _freeNames.Count);
        var name = _freeNames[index];
        _freeNames.RemoveAt(index);
        return name;
    }

    protected override void Awake()
    {
        World.Instances.Set(this);
        _freeNames.Clear();
        _freeNames.AddRange(_playerNames.Names);
    }

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
    }
}
