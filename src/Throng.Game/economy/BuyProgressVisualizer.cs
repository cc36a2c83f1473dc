using System.Globalization;
using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;
using Throng.Engine.Tweening;

/// <summary>
/// The human player's buy display: the price still to fill, a ring that fills as the unit under way is
/// bought, and a sign while the crowd is full. It pops in while the human crowd stands on its base.
/// </summary>
public sealed class BuyProgressVisualizer : Component
{
    /// <summary>Seconds of the full sign's and the ring's scale changes.</summary>
    public const float ScaleTime = 0.5f;

    /// <summary>Seconds of one move of the ring's fill.</summary>
    public const float FillTime = 0.1f;

    internal SceneObject? _isFullObject;
    internal SceneObject? _progressObject;
    internal Image? _outerImage;
    internal Image? _progressImage;
    internal Label? _textPrice;

    /// <summary>Seconds of the pop in and out of <see cref="Show"/> and <see cref="Hide"/>.</summary>
    internal float _bounceTime = 0.25f;

    private static readonly TweenProperty<Image, float> FillAmount = new(static i => i.FillAmount, static (i, v) => i.FillAmount = v);

    private Player? _player;
    private TweenHandle _progressTween;
    private bool _isFull = true;
    private bool _isShown;
    private bool _progressHidden = true;
    private bool _levelStarted;
    private bool _showWhenStarted;
    private LevelController? _levelController;

    /// <summary>The human player's display.</summary>
    public static BuyProgressVisualizer? Instance => InstanceTable.OfCurrent<BuyProgressVisualizer>();

    public bool IsShown => _isShown;
    public bool IsFull => _isFull;
    public string PriceText => _textPrice?.Text ?? "";
    public float Fill => _progressImage?.FillAmount ?? 0f;

    public void SetPlayer(Player player)
    {
        _player = player;
        if (player.IsGamer)
            World.Instances.Set(this);
    }

    public void Show()
    {
        // On the menu the crowd stands on its base, but the display would sit over the PLAY button:
        // it waits for the level to start.
        if (!_levelStarted)
        {
            _showWhenStarted = true;
            return;
        }
        if (_isShown)
            return;
        _isShown = true;
        Bounce(1f);
    }

    public void Hide()
    {
        _showWhenStarted = false;
        if (!_isShown)
            return;
        _isShown = false;
        Bounce(0f);
        _isFull = true;
    }

    public void SetPrice(int price)
    {
        if (_textPrice != null)
            _textPrice.Text = price.ToString(CultureInfo.InvariantCulture);
    }

    public void SetFull()
    {
        if (_isFull)
            return;
        _isFull = true;
        _progressHidden = true;
        ScaleTo(_isFullObject, 1f, 0f);
        _progressObject?.SetActive(false);
    }

    public void SetProgress()
    {
        _progressObject?.SetActive(true);
        if (_progressHidden && _progressObject != null)
        {
            var t = _progressObject.Transform;
            t.KillTweens();
            t.LocalScale = Vector3.Zero;
            t.ScaleTo(1f, ScaleTime).SetRecyclable();
        }
        _progressHidden = false;
        _isFull = false;
        ScaleTo(_isFullObject, 0f, 0f);
    }

    public void HideAll()
    {
        if (_isFull)
            ScaleTo(_isFullObject, 0f, delay: ScaleTime);
        _isFull = false;
        _progressHidden = true;
    }

    public void SetDeafult()
    {
        _progressTween.Kill();
        if (_progressImage != null)
            _progressImage.FillAmount = 0f;
    }

    public void MoveAt(float percent)
    {
        _progressTween.Kill();
        if (_progressImage is { } image)
            _progressTween = World.Tweens.To(image, FillAmount, percent, FillTime).SetRecyclable();
    }

    protected override void Awake()
    {
        if (_outerImage != null)
            _outerImage.Transform.LocalScale = Vector3.Zero;
    }

    protected override void Start()
    {
        _levelController = LevelController.Instance;
        if (_levelController == null)
            _levelStarted = true;
        else
            _levelController.LevelStarted += OnLevelStarted;
    }

    private void OnLevelStarted()
    {
        _levelStarted = true;
        if (_showWhenStarted)
            Show();
    }

    protected override void OnDestroy()
    {
        if (_levelController != null)
            _levelController.LevelStarted -= OnLevelStarted;
        World.Instances.Release(this);
    }

    private void Bounce(float scale)
    {
        // The outer ring carries the whole display: it starts shrunk to nothing and pops in and out.
        if (_outerImage == null)
            return;
        var t = _outerImage.Transform;
        t.KillTweens();
        t.ScaleTo(scale, _bounceTime).SetUpdate(ignoreTimeScale: true).SetRecyclable();
    }

    private static void ScaleTo(SceneObject? target, float scale, float delay)
    {
        if (target == null)
            return;
        var t = target.Transform;
        t.KillTweens();
        t.ScaleTo(scale, ScaleTime).SetDelay(delay).SetRecyclable();
    }
}
