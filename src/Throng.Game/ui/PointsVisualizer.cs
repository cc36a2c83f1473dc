using System.Collections;
using System.Globalization;
using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;
using Throng.Engine.Tweening;

/// <summary>
/// A crowd's points floating over it, white with a dark rim on any ground. It counts towards each new
/// value; off screen it only remembers the value and shows it at once when the crowd comes back in view.
/// While the human crowd buys, the label rises out of the buy display's way ("ToBuyPosition").
/// </summary>
public sealed class PointsVisualizer : Component
{
    internal Crowd _crowd = null!;
    internal WorldLabel _amount = null!;
    internal float _fillDuration = 0.5f;
    internal float _height = 3f;
    internal float _buyHeight = 5f;

    private float _currentValue;
    private float _targetValue;
    private int _pastValue = Crowd.EmptyCrowdPoints;
    private Tween? _pointsTween;
    private TaskHandle _pointsCoroutine;
    private PointsHandler? _onPoints;

    /// <summary>The label as shown.</summary>
    public string Text => _amount.Text;

    /// <summary>The points of the crowd this label floats over.</summary>
    public Crowd Crowd => _crowd;

    protected override void Start()
    {
        _onPoints = OnPointsChanged;
        _crowd.PointsChanged += _onPoints;
        _pastValue = _crowd.PointsCount;
        _currentValue = _targetValue = _pastValue;
        Write(_pastValue);
    }

    protected override void LateUpdate()
    {
        // Over the crowd's middle, upright, whatever the leader turns; gone while the crowd is (a hidden bot).
        Transform.Position = _crowd.Transform.Position + new Vector3(0f, _height, 0f);
        _amount.Enabled = _crowd.Object.ActiveInHierarchy;
    }

    protected override void OnDestroy()
    {
        if (_onPoints != null && Exists(_crowd))
            _crowd.PointsChanged -= _onPoints;
    }

    /// <summary>The human crowd started buying: the label rises above the buy display.</summary>
    public void ToBuy() => World.Tweens.To(() => _height, h => _height = h, _buyHeight, 0.3f).SetTarget(this);

    /// <summary>Buying stopped: the label comes back down.</summary>
    public void ToDefault() => World.Tweens.To(() => _height, h => _height = h, _defaultHeight, 0.3f).SetTarget(this);

    private float _defaultHeight;

    protected override void Awake() => _defaultHeight = _height;

    private void OnPointsChanged(int value)
    {
        _pastValue = value;
        if (!Object.ActiveInHierarchy)
            return;
        _targetValue = value;
        _pointsTween?.Kill();
        if (_pointsCoroutine.IsRunning)
            StopTask(_pointsCoroutine);
        _pointsTween = World.Tweens.To(() => _currentValue, v => _currentValue = v, _targetValue, _fillDuration).SetTarget(this);
        _pointsCoroutine = StartTask(CorCount());
    }

    private IEnumerator CorCount()
    {
        float limit = _fillDuration + 0.1f;
        float span = 0f;
        var wait = Wait.Seconds(0.07f);
        while (span <= limit)
        {
            span += Time.DeltaTime;
            Write((int)_currentValue);
            yield return wait;
        }
        Write((int)_currentValue);
    }

    private void Write(int value) => _amount.Text = value.ToString(CultureInfo.InvariantCulture);
}
