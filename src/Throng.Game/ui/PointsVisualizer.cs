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
    private static readonly TweenProperty<PointsVisualizer, float> Height = new(static p => p._height, static (p, h) => p._height = h);
    private static readonly TweenProperty<PointsVisualizer, float> CurrentValue = new(static p => p._currentValue, static (p, v) => p._currentValue = v);

    internal Crowd _crowd = null!;
    internal WorldLabel _amount = null!;
    internal float _fillDuration = 0.5f;
    internal float _height = 3f;
    internal float _buyHeight = 5f;

    private float _currentValue;
    private float _targetValue;
    private int _pastValue = Crowd.EmptyCrowdPoints;
    private TweenHandle _pointsTween;
    private TaskHandle _pointsCoroutine;
    private PointsHandler? _onPoints;
    // Every unit that joins or dies recounts the label: one routine and one wait, reused.
    private StepRoutine? _countRoutine;
    private WaitSeconds? _countWait;
    private float _countSpan;
    private int _written = int.MinValue;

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
    public void ToBuy() => World.Tweens.To(this, Height, _buyHeight, 0.3f).SetRecyclable();

    /// <summary>Buying stopped: the label comes back down.</summary>
    public void ToDefault() => World.Tweens.To(this, Height, _defaultHeight, 0.3f).SetRecyclable();

    private float _defaultHeight;

    protected override void Awake() => _defaultHeight = _height;

    private void OnPointsChanged(int value)
    {
        _pastValue = value;
        if (!Object.ActiveInHierarchy)
            return;
        _targetValue = value;
        _pointsTween.Kill();
        if (_pointsCoroutine.IsRunning)
            StopTask(_pointsCoroutine);
        _pointsTween = World.Tweens.To(this, CurrentValue, _targetValue, _fillDuration).SetRecyclable();
        _countRoutine ??= new StepRoutine(CountStep);
        _pointsCoroutine = StartTask(_countRoutine.Restart());
    }

    /// <summary>Writes the counting value every 0.07 s until the count has had time to settle.</summary>
    private bool CountStep(StepRoutine routine)
    {
        if (routine.State == StepState.Fresh)
        {
            routine.State = StepState.Resumed;
            _countSpan = 0f;
        }
        Write((int)_currentValue);
        if (_countSpan > _fillDuration + 0.1f)
            return false;
        _countSpan += Time.DeltaTime;
        routine.Current = _countWait ??= Wait.Seconds(0.07f);
        return true;
    }

    private void Write(int value)
    {
        // A value already on show keeps its text: no new string while the count stands still.
        if (value == _written)
            return;
        _written = value;
        _amount.Text = NumberTexts.Of(this).Get(value);
    }
}
