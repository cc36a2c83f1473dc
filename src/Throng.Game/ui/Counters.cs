using System.Collections;
using System.Globalization;
using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;
using Throng.Engine.Tweening;

/// <summary>
/// A screen counter's hidden and shown places: it waits beside the screen until the level starts, then
/// slides in; the gameplay panel slides it out at the end.
/// </summary>
public abstract class SlidingCounter : Component
{
    internal float _xBias;
    private Vector3 _targetPosition;
    private Vector3 _startPosition;
    private LevelController? _levelController;

    /// <summary>True once slid in.</summary>
    public bool IsShown { get; private set; }

    protected override void Start()
    {
        _targetPosition = Transform.LocalPosition;
        _startPosition = _targetPosition + new Vector3(_xBias, 0f, 0f);
        Transform.LocalPosition = _startPosition;
        _levelController = LevelController.Instance;
        if (_levelController != null)
            _levelController.LevelStarted += OnLevelStarted;
    }

    protected override void OnDestroy()
    {
        if (_levelController != null)
            _levelController.LevelStarted -= OnLevelStarted;
    }

    public void Show()
    {
        IsShown = true;
        Transform.LocalMoveTo(_targetPosition, 0.5f).SetTarget(Transform).SetRecyclable();
    }

    public void Hide()
    {
        IsShown = false;
        Transform.LocalMoveTo(_startPosition, 0.5f).SetTarget(Transform).SetRecyclable();
    }

    protected virtual void OnLevelStarted() => Show();
}

/// <summary>
/// The human player's coins with a coin icon. It counts towards each new value over 1 / time-to-set seconds
/// (at most 20 steps a second), green and with the icon swollen while counting up, red while counting down;
/// a gain pops a "+ N" label and a light tap.
/// </summary>
public sealed class CoinsAmount : SlidingCounter
{
    internal Label _amount = null!;
    internal float _timeToSet = 2f;
    internal Image _moneyImage = null!;
    internal float _increaseScale = 1.3f;
    internal Vector4 _increaseColor;
    internal Vector4 _decreaseColor;
    internal Vector4 _defaultColor;
    internal UiColors _colors = null!;
    internal float _addedBias = 100f;

    private readonly List<CoinsAdded> _coinsAddedPool = [];
    private float _currentAmount;
    private int _targetAmount;
    private TaskHandle _countTask;
    private TaskHandle _scaleCoroutine;
    private StepRoutine? _countRoutine;
    private StepRoutine? _scaleRoutine;
    private float _countTime;
    private float _countStart;
    private float _countSpan;
    private float _scaleTo;
    private Player? _player;

    /// <summary>The number on display.</summary>
    public string Text => _amount.Text;

    /// <summary>The labels popped so far (live or resting).</summary>
    public IReadOnlyList<CoinsAdded> Added => _coinsAddedPool;

    protected override void Start()
    {
        base.Start();
        StartTask(CorStart());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_player != null)
            _player.CoinsCountChanged -= OnCoinsChanged;
    }

    private IEnumerator CorStart()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        _player = GeneralObjects.Instance?.Gamer;
        if (_player == null)
            yield break;
        _player.CoinsCountChanged += OnCoinsChanged;
        CoinsAdded.Prewarm(_coinsAddedPool, World, _moneyImage.Transform, _colors, _amount.FontSize * 0.8f, _addedBias);
        _amount.Text = "0";
        OnCoinsChanged(_player.CoinsCount);
    }

    private void OnCoinsChanged(int current)
    {
        if (_targetAmount < current)
        {
            var added = CoinsAdded.Take(_coinsAddedPool, World, _moneyImage.Transform, _colors, _amount.FontSize * 0.8f, _addedBias);
            added.Set(NumberTexts.Of(this).Get(current - _targetAmount, "+ "));
            VibrateController.Instance?.VibrateLight();
        }
        if (_countTask.IsRunning)
            StopTask(_countTask);
        if (_scaleCoroutine.IsRunning)
            StopTask(_scaleCoroutine);
        _targetAmount = current;
        // Every coin recounts: one routine, reused.
        _countRoutine ??= new StepRoutine(CountStep);
        _countTask = StartTask(_countRoutine.Restart());
    }

    /// <summary>One frame of the count towards <see cref="_targetAmount"/>, at the end of the frame.</summary>
    private bool CountStep(StepRoutine routine)
    {
        if (routine.State == StepState.Fresh)
        {
            routine.State = StepState.Resumed;
            _countTime = 0f;
            _countStart = _currentAmount;
            _countSpan = 0f;
        }
        int target = _targetAmount;
        float start = _countStart;
        if (_countTime <= 1f)
        {
            float dt = Time.DeltaTime;
            _countTime += dt * _timeToSet;
            _countSpan += dt;
            if (target > start)
            {
                _amount.Color = _increaseColor;
                Scale(_increaseScale);
            }
            else if (target < start)
            {
                _amount.Color = _decreaseColor;
            }
            if (_countSpan >= 0.05f)
            {
                _currentAmount = start + (target - start) * MathF.Min(_countTime, 1f);
                _amount.Text = NumberTexts.Of(this).Get((int)_currentAmount);
                _countSpan = 0f;
            }
            routine.Current = Wait.EndOfFrame;
            return true;
        }
        _currentAmount = target;
        if (target != (int)start)
            _amount.Text = NumberTexts.Of(this).Get(target);
        Scale(1f);
        _amount.Color = _defaultColor;
        return false;
    }

    private void Scale(float to)
    {
        // Asked again each frame of a count: the icon already on its way there keeps going.
        if (_scaleCoroutine.IsRunning && _scaleTo == to)
            return;
        if (_scaleCoroutine.IsRunning)
            StopTask(_scaleCoroutine);
        _scaleTo = to;
        _scaleRoutine ??= new StepRoutine(ScaleStep);
        _scaleCoroutine = StartTask(_scaleRoutine.Restart());
    }

    /// <summary>One frame of the icon's swell or shrink towards <see cref="_scaleTo"/>.</summary>
    private bool ScaleStep(StepRoutine routine)
    {
        var t = _moneyImage.Transform;
        var target = new Vector3(_scaleTo);
        if (Vector3.Distance(t.LocalScale, target) < 0.00001f)
            return false;
        t.LocalScale = Vector3.Lerp(t.LocalScale, target, Math.Clamp(Time.DeltaTime * 5f, 0f, 1f));
        routine.Current = Wait.EndOfFrame;
        return true;
    }
}

/// <summary>
/// The human crowd's units and capacity ("12/20"), with a crowd icon. Units beyond the capacity (from a
/// bonus) show in light green; a gain pops "+N" and the icon; the capacity counts up after an upgrade.
/// </summary>
public sealed class CrowdCapacity : SlidingCounter
{
    internal Label _textCapaciy = null!;
    internal Transform _addedTransfom = null!;
    internal float _fillDuration = 0.5f;
    internal Transform _icon = null!;
    internal float _iconScale = 1.35f;
    internal float _iconScaleDuration = 0.15f;
    internal UiColors _colors = null!;
    internal float _addedBias = 100f;

    private readonly List<CoinsAdded> _addedPool = [];
    private Crowd? _playerCrowd;
    private float _currentCapacity;
    private float _currentUnitsCount;
    private static readonly TweenProperty<CrowdCapacity, float> CurrentCapacity = new(static c => c._currentCapacity, static (c, v) => c._currentCapacity = v);
    private TweenHandle _unitsCapacityTween;
    private TaskHandle _pointsCoroutine;
    private Action? _shrinkIcon;
    private readonly Dictionary<long, string> _texts = [];

    /// <summary>The scene's capacity counter.</summary>
    public static CrowdCapacity? Instance => InstanceTable.OfCurrent<CrowdCapacity>();

    /// <summary>The label as written, markup included.</summary>
    public string Text => _textCapaciy.Text;

    /// <summary>The labels popped so far (live or resting).</summary>
    public IReadOnlyList<CoinsAdded> Added => _addedPool;

    /// <summary>Takes the human crowd once the participants registry knows it.</summary>
    public void Init()
    {
        var crowd = GeneralObjects.Instance?.Gamer?.Crowd;
        if (crowd == null || ReferenceEquals(crowd, _playerCrowd))
            return;
        _playerCrowd = crowd;
        CoinsAdded.Prewarm(_addedPool, World, _addedTransfom, _colors, _textCapaciy.FontSize * 0.8f, _addedBias);
        crowd.UnitsAdded += OnUnits;
        crowd.UnitsRemoved += OnUnits;
        crowd.CapacityUpgraded += UpdateData;
        _currentUnitsCount = crowd.UnitsCount;
        UpdateData();
    }

    protected override void Awake() => World.Instances.Set(this);

    protected override void Start()
    {
        base.Start();
        Init();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_playerCrowd != null)
        {
            _playerCrowd.UnitsAdded -= OnUnits;
            _playerCrowd.UnitsRemoved -= OnUnits;
            _playerCrowd.CapacityUpgraded -= UpdateData;
        }
        World.Instances.Release(this);
    }

    protected override void OnLevelStarted()
    {
        Init();
        UpdateData();
        Show();
    }

    public void UpdateData()
    {
        if (_playerCrowd == null)
            return;
        PrepareTexts();
        _unitsCapacityTween.Kill();
        if (_pointsCoroutine.IsRunning)
            StopTask(_pointsCoroutine);
        _unitsCapacityTween = World.Tweens.To(this, CurrentCapacity, _playerCrowd.Capacity, _fillDuration).SetRecyclable();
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
            Write();
            yield return wait;
        }
        Write();
    }

    private void OnUnits(int batch)
    {
        var crowd = _playerCrowd!;
        if (_currentUnitsCount < crowd.UnitsCount)
        {
            var added = CoinsAdded.Take(_addedPool, World, _addedTransfom, _colors, _textCapaciy.FontSize * 0.8f, _addedBias);
            added.Set(NumberTexts.Of(this).Get(batch, "+"));
            _icon.KillTweens();
            _icon.ScaleTo(_iconScale, _iconScaleDuration).OnComplete(_shrinkIcon ??= () => _icon.ScaleTo(1f, _iconScaleDuration).SetRecyclable()).SetRecyclable();
        }
        _currentUnitsCount = crowd.UnitsCount;
        Write();
    }

    private void Write()
    {
        if (_playerCrowd == null)
            return;
        _textCapaciy.Text = TextOf(_playerCrowd.UnitsCount, (int)_currentCapacity);
    }

    // "units/capacity", green past the capacity; each made once, those of a new capacity all at once when it is
    // set, so a count going up and down as units come and die writes no new text.
    private string TextOf(int units, int capacity)
    {
        bool over = units > _playerCrowd!.Capacity;
        long key = ((long)units << 32) | ((long)(uint)capacity << 1) | (over ? 1L : 0L);
        if (!_texts.TryGetValue(key, out var text))
        {
            string unitsText = units.ToString(CultureInfo.InvariantCulture);
            if (over)
                unitsText = "<#80ff80>" + unitsText + "</color>";
            text = unitsText + "/" + capacity.ToString(CultureInfo.InvariantCulture);
            _texts.Add(key, text);
        }
        return text;
    }

    // The most units the crowd can hold: its capacity, or a pack of additional units taken at their limit.
    private void PrepareTexts()
    {
        int most = _playerCrowd!.Capacity;
        if (GameSettings.Settings?.AdditionalUnitsSettings is { } extra)
            most = Math.Max(most, extra.LimitCount + extra.Count.Max);
        for (int units = 0; units <= most; units++)
            TextOf(units, _playerCrowd.Capacity);
        // The "+N" of units taken at once: a pack of additional units at most.
        NumberTexts.Of(this).Prepare(most, "+");
    }
}
