using System.Collections;
using System.Numerics;
using Throng.Engine.Physics;
using Throng.Engine.Timing;
using Throng.Engine.Tweening;

/// <summary>
/// A crowd's pacing zone around its leader: units inside slow down while the participant moves and speed up
/// when it stops; a unit that leaves and stays out for a moment switches to the mode for units outside. For
/// the human player the zone shrinks to nothing while the finger is lifted (every unit leaves it) and grows
/// back on the next touch.
/// </summary>
public sealed class CrowdBorder : CollisionObject
{
    private const float DecreaseInterval = 0.5f;

    internal Player? _player;
    internal MoveMode _defaultMoveMode = MoveMode.Increase;
    internal MoveMode _outMode = MoveMode.Superincrease;
    internal float _increaseDelay;
    internal float _scaleSeconds = 1f;

    private readonly List<CrowdUnit> _unitsInside = [];
    private readonly UnitHandler _onUnitDied;
    private readonly WaitSeconds _decreaseWait = Wait.Seconds(DecreaseInterval);
    // Units leave the zone many times a second while the finger is lifted: the waits are reused.
    private readonly DelayedCalls<(CrowdUnit Unit, Crowd? Crowd)> _leaves;
    private Vector3 _defaultScale = Vector3.One;
    private InputPanel? _inputPanel;
    private LevelController? _levelController;
    private bool _subscribed;

    public CrowdBorder()
    {
        _onUnitDied = OnUnitDied;
        _leaves = new(Leave);
    }

    /// <summary>The crowd's units inside the zone.</summary>
    public IReadOnlyList<CrowdUnit> UnitsInside => _unitsInside;

    /// <summary>Forgets <paramref name="crowdUnit"/> if it is listed inside (a unit joining a crowd starts outside).</summary>
    public void RemoveUnit(CrowdUnit crowdUnit)
    {
        if (_unitsInside.Remove(crowdUnit))
            crowdUnit.Died -= _onUnitDied;
    }

    /// <summary>Every unit inside gets the fast mode (true) or the zone's default mode (false).</summary>
    public void SetEncrease(bool value)
    {
        var mode = value ? MoveMode.Increase : _defaultMoveMode;
        for (int i = 0; i < _unitsInside.Count; i++)
            _unitsInside[i].MoveMode = mode;
    }

    public override void CollisionControll(Collider collider, bool enter)
    {
        var other = collider.Object;
        var marker = other.GetComponent<UnitCrowdTrigger>();
        if (marker == null)
        {
            if (Log.IsEnabled(Throng.Engine.Platform.LogLevel.Debug))
                Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Crowd border don't needed collision {0}. Is enter: {1}", other.Name, enter));
            return;
        }
        var unit = marker.CrowdUnit;
        if (_player == null || unit.CurrentCrowd != _player.Crowd)
            return;
        if (enter)
        {
            if (!_unitsInside.Contains(unit))
            {
                _unitsInside.Add(unit);
                unit.Died += _onUnitDied;
            }
            unit.MoveMode = _defaultMoveMode;
            return;
        }
        Exit(unit);
    }

    /// <summary>
    /// <paramref name="crowdUnit"/>'s contact trigger was switched off (it waits for a hit). A switched-off
    /// trigger ends its contacts without a notice, so the zone takes the unit as gone out now: else a unit
    /// carried off by its fight would stay listed inside wherever it stood, and every step of the participant
    /// would stop it dead there. Back on inside the zone, its trigger's fresh contact lists it again.
    /// </summary>
    public void TriggerSwitchedOff(CrowdUnit crowdUnit)
    {
        if (_player != null && crowdUnit.CurrentCrowd == _player.Crowd)
            Exit(crowdUnit);
    }

    protected override void Start()
    {
        if (_player != null)
        {
            // Room for the whole crowd to be inside and leave at once, made before the level's first fight: as
            // many as the formation has places for, since upgrades and packs of units grow the crowd in play.
            int capacity = Math.Max(_player.Crowd.Capacity, _player.Crowd.Points.Count - 1);
            _unitsInside.EnsureCapacity(capacity);
            _leaves.Reserve(capacity);
            _player.Stopped += OnStopped;
            _player.Moving += OnMoving;
        }
        StartTask(CorDecrease());
        // Its pace keeps running, so the room for every unit's leave task stays with the border.
        if (_player != null)
            World.Tasks.Reserve(this, _leaves.Idle + 1);
        _defaultScale = Transform.LocalScale;
        if (_player != null && _player.IsGamer)
        {
            _inputPanel = InputPanel.Instance;
            if (_inputPanel != null)
            {
                _inputPanel.TapDownPoint += OnTapDownPoint;
                _inputPanel.TapUpPoint += OnTapUpPoint;
            }
        }
        _levelController = LevelController.Instance;
        if (_levelController != null)
            _levelController.LevelWin += OnLevelWin;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        Transform.KillTweens();
        if (!_subscribed)
            return;
        if (_player != null)
        {
            _player.Stopped -= OnStopped;
            _player.Moving -= OnMoving;
        }
        if (_inputPanel != null)
        {
            _inputPanel.TapDownPoint -= OnTapDownPoint;
            _inputPanel.TapUpPoint -= OnTapUpPoint;
        }
        if (_levelController != null)
            _levelController.LevelWin -= OnLevelWin;
        for (int i = 0; i < _unitsInside.Count; i++)
            _unitsInside[i].Died -= _onUnitDied;
        _unitsInside.Clear();
    }

    private void Exit(CrowdUnit unit)
    {
        if (!_unitsInside.Remove(unit))
            return;
        unit.Died -= _onUnitDied;
        if (Object.ActiveInHierarchy)
            StartTask(_leaves.After(_increaseDelay, (unit, _player?.Crowd)));
    }

    private void OnStopped() => SetEncrease(true);

    private void OnMoving() => SetEncrease(false);

    private void OnTapUpPoint(Vector3 point)
    {
        Transform.KillTweens();
        Transform.ScaleTo(Vector3.Zero, _scaleSeconds).SetRecyclable();
    }

    private void OnTapDownPoint(Vector3 point)
    {
        Transform.KillTweens();
        Transform.ScaleTo(_defaultScale, _scaleSeconds).SetRecyclable();
    }

    private void OnLevelWin()
    {
        _levelController!.LevelWin -= OnLevelWin;
        SetEncrease(true);
        Object.Destroy();
    }

    private void OnUnitDied(Unit unit)
    {
        unit.Died -= _onUnitDied;
        if (unit is CrowdUnit crowdUnit)
            _unitsInside.Remove(crowdUnit);
    }

    private void Leave((CrowdUnit Unit, Crowd? Crowd) leave)
    {
        var unit = leave.Unit;
        // A unit that died or changed crowds meanwhile is no longer this border's to pace.
        if (!_unitsInside.Contains(unit) && unit.CurrentCrowd == leave.Crowd && !unit.InPool)
            unit.MoveMode = _outMode;
    }

    private IEnumerator CorDecrease()
    {
        while (true)
        {
            if (_player != null && _player.IsMoving)
            {
                for (int i = 0; i < _unitsInside.Count; i++)
                    _unitsInside[i].MoveMode = MoveMode.Decrease;
            }
            yield return _decreaseWait;
        }
    }
}
