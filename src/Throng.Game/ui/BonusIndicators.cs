using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;
using Throng.Engine.Tweening;

/// <summary>
/// A timed bonus's clock: while the human crowd enjoys a speed-up or a rage, its icon empties like a clock
/// face over the bonus's duration, then pops out. Taking the bonus again restarts the clock without a pop.
/// </summary>
public sealed class BonusTimer : Component
{
    /// <summary>The speed-up's timer kind (the bonus type's number).</summary>
    public const int SpeedUp = 0;

    /// <summary>The rage's timer kind.</summary>
    public const int Rage = 1;

    internal int _bonusType;
    internal Image _image = null!;
    internal BounceTween _bounceTween = null!;

    private static readonly TweenProperty<Image, float> FillAmountOf = new(static i => i.FillAmount, static (i, v) => i.FillAmount = v);

    private bool _isShown;
    private TweenHandle _fill;
    // Made once: a bonus taken mid-level starts its clock without allocating.
    private readonly Action _hideTimer;

    public BonusTimer()
    {
        _hideTimer = HideTimer;
    }

    /// <summary>The human crowd's speed-up timer.</summary>
    public static BonusTimer? SpeedUpInstance => BonusesPanel.Instance?.Timer(SpeedUp);

    /// <summary>The human crowd's rage timer.</summary>
    public static BonusTimer? RageIsntance => BonusesPanel.Instance?.Timer(Rage);

    /// <summary>True while the clock runs.</summary>
    public bool IsShown => _isShown;

    /// <summary>The clock face's share left, 1 (full) to 0.</summary>
    public float FillAmount => _image.FillAmount;

    /// <summary>Which bonus this clock counts.</summary>
    public int BonusType => _bonusType;

    /// <summary>Starts (or restarts) the clock for <paramref name="duration"/> seconds of game time.</summary>
    public void SetTimer(float duration)
    {
        if (!_isShown)
        {
            _isShown = true;
            _bounceTween.Show();
        }
        _fill.Kill();
        _image.FillAmount = 1f;
        _fill = Fill(duration);
    }

    protected override void Start()
    {
        // Made once and dropped before it runs: its tween waits in the pool for the first bonus of the level.
        Fill(0f).Kill();
    }

    private Tweener<float> Fill(float duration) =>
        World.Tweens.To(_image, FillAmountOf, 0f, duration)
            .SetEase(Ease.Linear)
            .OnComplete(_hideTimer)
            .SetRecyclable();

    private void HideTimer()
    {
        _fill = default;
        if (!_isShown)
            return;
        _isShown = false;
        _bounceTween.Hide();
    }
}

/// <summary>
/// The panel of bonus clocks under the leaderboard: it slides in while the human player is among the three
/// leaders and out when it drops below them.
/// </summary>
public sealed class BonusesPanel : Component
{
    internal UIMoveTween _uIMoveTween = null!;
    internal BonusTimer[] _timers = [];

    private Leaderboard? _leaderboard;

    /// <summary>The scene's bonuses panel.</summary>
    public static BonusesPanel? Instance => InstanceTable.OfCurrent<BonusesPanel>();

    /// <summary>The timer of a bonus kind, or null for a kind without one.</summary>
    public BonusTimer? Timer(int bonusType)
    {
        // A loop, not a search with a predicate: the predicate would be made anew at every bonus taken.
        foreach (var timer in _timers)
        {
            if (timer.BonusType == bonusType)
                return timer;
        }
        return null;
    }

    protected override void Awake() => World.Instances.Set(this);

    protected override void Start()
    {
        _leaderboard = Leaderboard.Instace;
        if (_leaderboard == null)
            return;
        _leaderboard.PlayerInTop += _uIMoveTween.Show;
        _leaderboard.PlayerDown += _uIMoveTween.Hide;
    }

    protected override void OnDestroy()
    {
        if (_leaderboard != null)
        {
            _leaderboard.PlayerInTop -= _uIMoveTween.Show;
            _leaderboard.PlayerDown -= _uIMoveTween.Hide;
        }
        World.Instances.Release(this);
    }
}

/// <summary>The full-screen area within which the off-screen arrows stay.</summary>
public sealed class ArrowPanel : Component
{
    /// <summary>The scene's arrow panel.</summary>
    public static ArrowPanel? Instance => InstanceTable.OfCurrent<ArrowPanel>();

    public RectTransform RectTransform { get; private set; } = null!;

    protected override void Awake()
    {
        World.Instances.Set(this);
        RectTransform = GetComponent<RectTransform>()!;
    }

    protected override void OnDestroy() => World.Instances.Release(this);
}

/// <summary>
/// An arrow on the screen's edge towards a crowd that is off screen, with the crowd's points in its colour.
/// It sits where the crowd's screen point is clamped into the panel and points at that point; it hides while
/// the crowd is on screen and goes away for good when the crowd's king dies.
/// </summary>
public sealed class ToCrowdArrow : Component
{
    internal Transform _rotateTransform = null!;
    internal Label _pointsText = null!;
    internal Image _chip = null!;

    /// <summary>The panel's arrows in order; an arrow steps aside along the edge from the earlier ones it would cover.</summary>
    internal IReadOnlyList<ToCrowdArrow>? _siblings;

    private Crowd? _crowd;
    private RectTransform _rectTransform = null!;
    private RectTransform _parent = null!;
    private Vector3 _minPosition;
    private Vector3 _maxPosition;
    private bool _isShown;
    private bool _active;
    private PointsHandler? _onPoints;
    private UnitHandler? _onDied;

    /// <summary>True while the arrow shows (its crowd is off screen).</summary>
    public bool IsShown => _isShown;

    /// <summary>True until the crowd's king dies.</summary>
    public bool IsActive => _active;

    /// <summary>The points as shown.</summary>
    public string Text => _pointsText.Text;

    /// <summary>The angle (degrees about the screen's normal) of the pointing part; 0 points up, -90 right.</summary>
    public float Angle => _rotateTransform.LocalEulerAngles.Z;

    /// <summary>Takes its place in the panel and works out the bounds that keep it inside.</summary>
    public void Init(RectTransform panel)
    {
        _parent = panel;
        Transform.SetParent(panel.Transform, worldPositionStays: false);
        _rectTransform = GetComponent<RectTransform>()!;
        var own = _rectTransform.Rect;
        var area = panel.Rect;
        _minPosition = new Vector3(area.Min - own.Min, 0f);
        _maxPosition = new Vector3(area.Max - own.Max, 0f);
    }

    /// <summary>Starts pointing at <paramref name="crowd"/> and showing its points.</summary>
    public void SetCrowd(Crowd crowd)
    {
        Unsubscribe();
        _crowd = crowd;
        _active = true;
        _chip.Color = crowd.TextColor with { W = 1f };
        _onPoints = v =>
        {
            if (_active)
                _pointsText.Text = NumberTexts.Of(this).Get(v);
        };
        _onDied = _ => Deactivate();
        crowd.PointsChanged += _onPoints;
        crowd.Player.King.Died += _onDied;
        _onPoints(crowd.PointsCount);
        Transform.LocalScale = Vector3.Zero;
        _isShown = false;
    }

    /// <summary>Goes away for good.</summary>
    public void Deactivate()
    {
        // Still subscribed, but deaf, until it goes: leaving a crowd's points event at a king's fall would make
        // the event's list anew.
        _active = false;
        Object.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!_active || _crowd == null)
            return;
        var camera = World.Rendering.MainCamera;
        if (camera == null)
            return;
        var s = camera.WorldToScreenPoint(_crowd.Transform.Position);
        bool flip = s.Z < 0f;
        var local = _parent.Transform.InverseTransformPoint(new Vector3(s.X, s.Y, 0f));
        float x = Math.Clamp(local.X, _minPosition.X, _maxPosition.X);
        float y = Math.Clamp(local.Y, _minPosition.Y, _maxPosition.Y);
        if (flip)
        {
            x = -x;
            y = -y;
        }
        bool inside = _minPosition.X < x && x < _maxPosition.X && _minPosition.Y < y && y < _maxPosition.Y;
        Switch(!inside);
        if (inside)
            return;
        (x, y) = StepAside(x, y);
        Transform.LocalPosition = new Vector3(x, y, Transform.LocalPosition.Z);
        // Point at the crowd's screen point from where the arrow sits, in the screen's plane.
        var from = Transform.Position;
        var d = new Vector2(s.X - from.X, s.Y - from.Y);
        if (flip)
            d = -d;
        if (d.LengthSquared() < 1e-6f)
            return;
        d = Vector2.Normalize(d);
        float a = MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) * (180f / MathF.PI);
        float sign = d.X >= 0f ? 1f : -1f;
        var e = _rotateTransform.LocalEulerAngles;
        _rotateTransform.LocalEulerAngles = new Vector3(e.X, e.Y, -a * sign);
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>
    /// Crowds in nearly the same direction would stack their arrows into one unreadable blot: this arrow slides
    /// along its edge towards the edge's middle (up or down on a side, across at the top or bottom) until it
    /// clears every earlier arrow. Always sliding the same way, it settles even while the others move.
    /// </summary>
    private (float X, float Y) StepAside(float x, float y)
    {
        if (_siblings == null)
            return (x, y);
        var size = _rectTransform.SizeDelta;
        float gap = MathF.Max(size.X, size.Y);
        bool onSide = x <= _minPosition.X || x >= _maxPosition.X;
        float middle = onSide ? (_minPosition.Y + _maxPosition.Y) * 0.5f : (_minPosition.X + _maxPosition.X) * 0.5f;
        float along = onSide ? y : x;
        float way = along > middle ? -1f : 1f;
        for (int pass = 0; pass < _siblings.Count; pass++)
        {
            bool moved = false;
            for (int i = 0; i < _siblings.Count; i++)
            {
                var other = _siblings[i];
                if (other == this)
                    break;
                if (!other._active || !other._isShown)
                    continue;
                var at = other.Transform.LocalPosition;
                if (MathF.Abs(at.X - x) >= gap || MathF.Abs(at.Y - y) >= gap)
                    continue;
                if (onSide)
                    y = at.Y + way * gap;
                else
                    x = at.X + way * gap;
                moved = true;
            }
            if (!moved)
                break;
        }
        return (Math.Clamp(x, _minPosition.X, _maxPosition.X), Math.Clamp(y, _minPosition.Y, _maxPosition.Y));
    }

    private void Switch(bool shown)
    {
        if (shown == _isShown)
            return;
        _isShown = shown;
        Transform.KillTweens();
        Transform.ScaleTo(shown ? 1f : 0f, 0.5f).SetRecyclable();
    }

    private void Unsubscribe()
    {
        if (_crowd != null && Exists(_crowd))
        {
            if (_onPoints != null)
                _crowd.PointsChanged -= _onPoints;
            if (_onDied != null && Exists(_crowd.Player))
                _crowd.Player.King.Died -= _onDied;
        }
        _onPoints = null;
        _onDied = null;
    }
}

/// <summary>Gives every bot crowd an arrow once the game view opens.</summary>
public sealed class ArrowController : Component
{
    internal Func<World, ToCrowdArrow> _arrowPrfab = null!;

    private LevelController? _levelController;
    private readonly List<ToCrowdArrow> _arrows = [];

    /// <summary>The arrows made so far, one per bot crowd.</summary>
    public IReadOnlyList<ToCrowdArrow> Arrows => _arrows;

    private TutorialController? _tutorial;

    protected override void Start()
    {
        // In the tutorial the bots stay hidden, and arrowless, until it releases them.
        _tutorial = TutorialController.Instance;
        if (_tutorial != null)
        {
            _tutorial.ActivateEnemies += OnGameViewShown;
            return;
        }
        _levelController = LevelController.Instance;
        if (_levelController != null)
            _levelController.GameViewShown += OnGameViewShown;
    }

    protected override void OnDestroy()
    {
        if (_tutorial != null)
            _tutorial.ActivateEnemies -= OnGameViewShown;
        if (_levelController != null)
            _levelController.GameViewShown -= OnGameViewShown;
    }

    private void OnGameViewShown()
    {
        var panel = ArrowPanel.Instance;
        var registry = GeneralObjects.Instance;
        if (panel == null || registry == null || _arrows.Count > 0)
            return;
        foreach (var player in registry.Players)
        {
            if (player.IsGamer)
                continue;
            var arrow = _arrowPrfab(World);
            arrow.Init(panel.RectTransform);
            arrow.SetCrowd(player.Crowd);
            arrow._siblings = _arrows;
            _arrows.Add(arrow);
        }
    }
}
