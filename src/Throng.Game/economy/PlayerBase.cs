/*
 * Ties one participant's crowd to a platform, a unit buyer and a row of buildings. SetPlayer must
 * run first, since contacts are ignored until an owner is set. From then on, each collider of the
 * owner's crowd that enters or leaves changes a count, which drives the sinking and rising of the
 * mesh and starts or stops the buyer. Separately, the crowd's upgrade events advance two tier
 * counters that decide which buildings show and how they look.
 */
using Throng.Engine.Physics;
using Throng.Engine.Scenes;
using Throng.Engine.Tweening;

/// <summary>
/// A participant's home base: a platform that sinks while the owner's crowd stands on it, where the unit
/// buyer grows the crowd; a row of buildings that rise with capacity upgrades and change their look with
/// unit tier upgrades; and the spawn point of the owner's crowd.
/// </summary>
public sealed class PlayerBase : CollisionObject
{
    /// <summary>Physics layer whose contacts the base ignores.</summary>
    public const int IgnoredLayer = 24;

    internal Transform? _spawnPoint;
    internal Transform? _mesh;
    internal Transform? _pressedPoint;
    internal float _pressDuration;
    internal Building[] _buildings = [];
    internal UnitBuyer? _unitBuyer;
    internal BuyProgressVisualizer? _buyProgressVisualizer;

    private Player? _player;
    private int _untisInside;
    /// <summary>
    /// Index of the next building to show, so it also equals the number of capacity upgrades seen
    /// so far.
    /// </summary>
    private int _capacityTier;
    private int _unitsTier;
    private bool _isPressed;
    private Tween? _pressAnimation;
    private Tween? _unPressAnimation;

    public Player? Player => _player;
    public Transform SpawnPoint => _spawnPoint ?? Transform;
    public UnitBuyer? UnitBuyer => _unitBuyer;
    public bool IsPressed => _isPressed;

    /// <summary>Number of the owner crowd's colliders on the platform.</summary>
    public int UnitsInside => _untisInside;

    public void SetPlayer(Player player)
    {
        _player = player;
        player.Crowd.CapacityUpgraded += OnCapacityUpgraded;
        player.Crowd.UnitsUpgraded += OnUnitsUpgraded;
        foreach (var building in _buildings)
            building.SetTier(_unitsTier);
        _unitBuyer?.SetPlayer(player);
        if (player.IsGamer)
        {
            // The search includes inactive objects, so a hidden visualizer is still found; one
            // assigned beforehand is kept.
            _buyProgressVisualizer ??= World.FindObjectOfType<BuyProgressVisualizer>(includeInactive: true);
            _buyProgressVisualizer?.SetPlayer(player);
        }
        player.SetBase(this);
    }

    public override void CollisionControll(Collider collider, bool enter)
    {
        if (collider.Object.Layer == IgnoredLayer)
            return;
        var crowd = collider.GetComponent<Crowd>();
        if (crowd == null || _player == null || crowd.Player != _player)
            return;
        if (enter)
        {
            if (!_isPressed)
                Press();
            _untisInside++;
            _unitBuyer?.StartBuyUnits();
        }
        else
        {
            _untisInside--;
            // Only the last collider out raises the platform: with two inside, the first exit
            // leaves 1 and the mesh stays down.
            if (_untisInside == 0)
                Unpress();
            _unitBuyer?.StopBuyTask();
        }
    }

    protected override void Awake()
    {
        if (_mesh == null || _pressedPoint == null)
            return;
        var rest = _mesh.Position;
        // Both tweens are kept alive after finishing because Press and Unpress restart them;
        // OnDestroy has to kill them.
        _pressAnimation = _mesh.MoveTo(_pressedPoint.Position, _pressDuration).SetAutoKill(false).Pause();
        _unPressAnimation = _mesh.MoveTo(rest, _pressDuration).From(_pressedPoint.Position).SetAutoKill(false);
    }

    protected override void OnDestroy()
    {
        // The crowd may already be destroyed by now, so it is checked before its events are
        // touched.
        if (_player != null && Exists(_player.Crowd))
        {
            _player.Crowd.CapacityUpgraded -= OnCapacityUpgraded;
            _player.Crowd.UnitsUpgraded -= OnUnitsUpgraded;
        }
        _pressAnimation?.Kill();
        _unPressAnimation?.Kill();
    }

    private void Press()
    {
        _isPressed = true;
        // The opposite tween is paused first, so that two tweens never move the mesh at once.
        _unPressAnimation?.Pause();
        _pressAnimation?.Restart();
        if (_player is { IsGamer: true })
        {
            BuyProgressVisualizer.Instance?.Show();
        }
    }

    private void Unpress()
    {
        _isPressed = false;
        _pressAnimation?.Pause();
        _unPressAnimation?.Restart();
        if (_player is { IsGamer: true })
        {
            BuyProgressVisualizer.Instance?.Hide();
        }
    }

    /// <summary>
    /// The first upgrade shows building 0, the second building 1, so the array needs an entry for
    /// every capacity upgrade.
    /// </summary>
    private void OnCapacityUpgraded()
    {
        _buildings[_capacityTier].Show();
        _capacityTier++;
    }

    /// <summary>
    /// The tier is counted from events, not read from the shop, so each event must mean exactly one
    /// tier.
    /// </summary>
    private void OnUnitsUpgraded()
    {
        _unitsTier++;
        foreach (var building in _buildings)
            building.SetTier(_unitsTier);
    }
}
