using Throng.Engine.Physics;
using Throng.Engine.Scenes;

/// <summary>
/// The contact trigger of a unit or king: touching another unit's trigger tells the unit (which may
/// engage); a king's own trigger only receives, it never starts a contact itself.
/// </summary>
public sealed class UnitTrigger : CollisionObject
{
    /// <summary>Layers whose objects a unit trigger ignores.</summary>
    public static readonly int[] IgnoredLayers = [21, 7, 25];

    internal Unit _unit = null!;
    internal bool _isKing;
    internal Collider[] _forIgnoreColliders = [];
    internal Collider? _myCollider;

    /// <summary>The unit this trigger belongs to.</summary>
    public Unit Unit => _unit;

    public bool IsKing => _isKing;

    /// <summary>Puts the trigger on its crowd's physics layer.</summary>
    public void Set(int layer) => Object.Layer = layer;

    public override void CollisionControll(Collider collider, bool enter)
    {
        var other = collider.Object;
        int layer = other.Layer;
        if (layer == 21 || layer == 7 || layer == 25 || _isKing)
            return;
        var trigger = other.GetComponent<UnitTrigger>();
        if (trigger != null)
        {
            if (enter)
                _unit.UnitEnter(trigger._unit);
            else
                _unit.UnitExit(trigger._unit);
            return;
        }
        if (Log.IsEnabled(Throng.Engine.Platform.LogLevel.Debug))
            Log.Debug(string.Format(
            "{0} don't needed collision {1}. Is enter: {2}; My layer: {3}, Another layer: {4}",
            Object.Name, other.Name, enter, Object.Layer, layer));
    }

    protected override void Awake()
    {
        _myCollider ??= GetComponent<Collider>();
        if (_myCollider == null)
            return;
        foreach (var ignored in _forIgnoreColliders)
            World.Physics.IgnoreCollision(_myCollider, ignored, true);
    }
}
