using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>
/// The material slots of a figure's body, as the colour table fills them: slot i paints the renderers
/// listed for it. A game material becomes one shared renderer material, so every unit of a crowd is drawn
/// with the same material and the renderer batches them.
/// </summary>
public sealed class RendererMaterials : Component, IMaterialSlots
{
    internal MeshRenderer[][] _slots = [];
    private GameMaterial[] _materials = [];

    /// <summary>The game materials by slot; assigning repaints the slots' renderers.</summary>
    public GameMaterial[] Materials
    {
        // One entry per slot, so the colour table can put its material at any slot index.
        get => _materials.Length == _slots.Length ? _materials : _materials = new GameMaterial[_slots.Length];
        set
        {
            _materials = value;
            for (int i = 0; i < _slots.Length && i < value.Length; i++)
            {
                if (value[i] == null)
                    continue;
                var material = For(value[i]);
                foreach (var renderer in _slots[i])
                    renderer.Material = material;
            }
        }
    }

    // The slot array is made with the body (pooled bodies are made at the level's start), not at its first colour.
    protected override void Awake()
    {
        if (_materials.Length != _slots.Length)
            _materials = new GameMaterial[_slots.Length];
    }

    /// <summary>Changes one slot in the renderer's own array: a unit that changes crowds allocates nothing.</summary>
    public void SetMaterial(int slot, GameMaterial material)
    {
        var materials = Materials;
        materials[slot] = material;
        Materials = materials;
    }

    /// <summary>The renderer material that draws <paramref name="material"/> in the current world (one per
    /// game material and world: a material changed in one game never shows in another).</summary>
    public static Material For(GameMaterial material)
    {
        var shared = World.Current.Instances.GetOrAdd(static () => new SharedMaterials());
        if (!shared.TryGetValue(material, out var made))
        {
            made = new Material(material.Name, material.Color);
            shared.Add(material, made);
        }
        return made;
    }

    private sealed class SharedMaterials() : Dictionary<GameMaterial, Material>(ReferenceEqualityComparer.Instance);
}
