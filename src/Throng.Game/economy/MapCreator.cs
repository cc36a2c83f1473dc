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
        var mapTemplate = maps[Random.Range(0, maps.Length)];
        int type = Random.RangeInclusive(0, _mapVariants.MapTypes.Count - 1);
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
        GlobalRotation = Quaternion.Identity;
        _playerSpawner?.Init(Quaternion.Identity);
    }

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
    }
}
