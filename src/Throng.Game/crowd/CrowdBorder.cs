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
    private Vector3 _defaultScale = Vector3.One;
    private InputPanel? _inputPanel;
    private LevelController? _levelController;
    private bool _subscribed;

    public CrowdBorder()
    {
        _onUnitDied = OnUnitDied;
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
        if (!_unitsInside.Remove(unit))
            return;
        unit.Died -= _onUnitDied;
        if (Object.ActiveInHierarchy)
            StartTask(CorLeave(unit));
    }

    protected override void Start()
    {
        if (_player != null)
        {
            _player.Stopped += OnStopped;
            _player.Moving += OnMoving;
        }
        StartTask(CorDecrease());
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

    private void OnStopped() => SetEncrease(true);

    private void OnMoving() => SetEncrease(false);

    private void OnTapUpPoint(Vector3 point)
    {
        Transform.KillTweens();
        Transform.ScaleTo(Vector3.Zero, _scaleSeconds);
    }

    private void OnTapDownPoint(Vector3 point)
    {
        Transform.KillTweens();
        Transform.ScaleTo(_defaultScale, _scaleSeconds);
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

    private IEnumerator CorLeave(CrowdUnit unit)
    {
        var crowd = _player?.Crowd;
        yield return Wait.Seconds(_increaseDelay);
        // A unit that died or changed crowds meanwhile is no longer this border's to pace.
        if (!_unitsInside.Contains(unit) && unit.CurrentCrowd == crowd && !unit.InPool)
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
