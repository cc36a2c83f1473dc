using System.Numerics;
using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>
/// Builds the level's arena in its first frame: a random map template and a random environment type (its
/// land, its sky and its decorations' looks), then hands over to the player spawner.
/// </summary>
public sealed class MapCreator : Component
{
    internal MapVariants _mapVariants = new();

    /// <summary>The arena the level is played on, by index into the variants; -1 draws one at random.</summary>
    internal int _mapIndex = -1;

    /// <summary>The environment type the level wears; -1 draws one at random.</summary>
    internal int _mapTypeIndex = -1;

    /// <summary>How many of the arena's home bases take part (the player's and one per bot), in scene order;
    /// the others are taken away before the crowds are made. 0 keeps them all.</summary>
    internal int _baseCount;
    internal PlayerSpawner? _playerSpawner;

    public static MapCreator? Instance => InstanceTable.OfCurrent<MapCreator>();

    /// <summary>The map's global rotation: always none.</summary>
    public Quaternion GlobalRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The map built for the level.</summary>
    public SceneObject? BuiltMap { get; private set; }

    /// <summary>The environment type chosen for the level.</summary>
    public int MapType { get; private set; }

    protected override void Awake()
    {
        World.Instances.Set(this);
        var maps = _mapVariants.Maps;
        var mapTemplate = maps[_mapIndex >= 0 ? _mapIndex : Random.Range(0, maps.Length)];
        int type = _mapTypeIndex >= 0 ? _mapTypeIndex : Random.RangeInclusive(0, _mapVariants.MapTypes.Count - 1);
        MapType = type;
        var environment = _mapVariants.MapTypes.Keys[type];
        var sky = _mapVariants.MapTypes.Values[type];
        if (sky != null)
        {
            var skyComponent = World.FindObjectOfType<Sky>() ?? World.CreateObject("Sky").AddComponent<Sky>();
            sky.ApplyTo(skyComponent);
        }
        BuiltMap = mapTemplate.Instantiate(Vector3.Zero, Quaternion.Identity);
        var map = BuiltMap.GetComponent<Map>();
        map?.SetMapType(type);
        var land = environment.Instantiate(Vector3.Zero, Quaternion.Identity);
        if (_baseCount > 0)
            KeepBases(_baseCount);
        GlobalRotation = Quaternion.Identity;
        _playerSpawner?.Init(Quaternion.Identity);
    }

    // A base left out of the level takes no crowd: the spawner only finds the bases still active.
    private void KeepBases(int count)
    {
        var bases = World.FindObjectsOfType<PlayerBase>();
        for (int i = count; i < bases.Count; i++)
            bases[i].Object.SetActive(false);
    }

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
    }
}
