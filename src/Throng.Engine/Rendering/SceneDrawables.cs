using Throng.Engine.Interface;
using Throng.Engine.Scenes;

namespace Throng.Engine.Rendering;

/// <summary>
/// What a world has to draw, kept up to date as drawables are enabled and disabled, so that a renderer
/// walks lists instead of searching the scene every frame.
/// </summary>
public sealed class SceneDrawables
{
    private SceneDrawables()
    {
    }

    /// <summary>Enabled mesh renderers on active objects.</summary>
    public DrawList<MeshRenderer> MeshRenderers { get; } = new();

    /// <summary>Enabled lights on active objects.</summary>
    public DrawList<Light> Lights { get; } = new();

    /// <summary>Enabled skies on active objects; the first one is drawn.</summary>
    public DrawList<Sky> Skies { get; } = new();

    /// <summary>Enabled particle emitters on active objects.</summary>
    public DrawList<ParticleEmitter> ParticleEmitters { get; } = new();

    /// <summary>Enabled decals on active objects.</summary>
    public DrawList<Decal> Decals { get; } = new();

    /// <summary>Enabled world labels on active objects.</summary>
    public DrawList<WorldLabel> WorldLabels { get; } = new();

    /// <summary>Enabled blob shadows on active objects.</summary>
    public DrawList<BlobShadow> BlobShadows { get; } = new();

    /// <summary>The first enabled sky, or null.</summary>
    public Sky? Sky => Skies.Count > 0 ? Skies[0] : null;

    /// <summary>The drawables of <paramref name="world"/>.</summary>
    public static SceneDrawables Of(World world) => world.Feature(static _ => new SceneDrawables());

    internal int NextRandomSeed() => ++_seedCounter;

    private int _seedCounter;
}

/// <summary>Something kept in a <see cref="DrawList{T}"/>: it remembers its place for a quick removal.</summary>
public interface IDrawListItem
{
    /// <summary>The item's place in its list, -1 while in none; only the list sets it.</summary>
    int DrawSlot { get; set; }
}

/// <summary>
/// An unordered list with constant-time add and remove (the last item fills the gap). Order changes as
/// items leave; nothing drawn from it depends on order.
/// </summary>
public sealed class DrawList<T> where T : class, IDrawListItem
{
    private readonly List<T> _items = [];
    private int _room;

    /// <summary>Number of items.</summary>
    public int Count => _items.Count;

    /// <summary>The item at <paramref name="index"/>.</summary>
    public T this[int index] => _items[index];

    // Items that may be added at once (those made so far): their room is made up front.
    internal void AddRoom(int items)
    {
        _room = Math.Max(0, _room + items);
        _items.EnsureCapacity(_room);
    }

    internal void Add(T item)
    {
        if (item.DrawSlot >= 0)
            return;
        item.DrawSlot = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        int slot = item.DrawSlot;
        if (slot < 0 || slot >= _items.Count || !ReferenceEquals(_items[slot], item))
            return;
        var last = _items[^1];
        _items[slot] = last;
        last.DrawSlot = slot;
        _items.RemoveAt(_items.Count - 1);
        item.DrawSlot = -1;
    }
}
