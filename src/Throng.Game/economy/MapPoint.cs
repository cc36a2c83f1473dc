using Throng.Engine.Rendering;
using Throng.Engine.Scenes;

/// <summary>What a point of a map is for; a label for laying out a map.</summary>
public enum PointType
{
    Base = 0,
    Environment = 1,
    Coin = 2,
}

/// <summary>A marked point of a map. Its marker, seen while laying out the map, is removed at creation.</summary>
public class MapPoint : Component
{
    internal PointType _pointType;

    /// <summary>The marker shown while laying out the map.</summary>
    internal Renderer? _renderer;

    public PointType PointType => _pointType;

    protected override void Awake()
    {
        if (_renderer != null)
        {
            _renderer.Destroy();
            _renderer = null;
        }
    }
}
