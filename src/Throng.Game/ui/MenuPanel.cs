using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;
using Throng.Engine.Tweening;

/// <summary>
/// The main menu's start button: a click hides the menu (the button swells, narrows and drops away) and
/// opens the game view. Held, it shows its pressed look.
/// </summary>
public sealed class StartButton : Component
{
    internal Vector3 _hidePosition;
    internal SceneObject? _mainMenuImage;
    internal SceneObject? _clickedImage;

    private ButtonNotifier _button = null!;
    private Sequence? _showHideAniamtion;
    private readonly List<Action> _clickEvent = [];

    /// <summary>True once clicked.</summary>
    public bool IsHidden { get; private set; }

    // At creation, so that a click in the very first frame already opens the game view.
    protected override void Awake()
    {
        _button = GetComponent<ButtonNotifier>()!;
        _hidePosition.X = Transform.LocalPosition.X;
        _clickEvent.Add(Hide);
        _clickEvent.Add(() =>
        {
            Log.Information("Game view shown");
            LevelController.Instance?.StartGameView();
        });
        _button.SetButton(_clickEvent, "");
        _button.PointerDown += OnDown;
        _button.PointerUp += OnUp;
    }

    protected override void OnDestroy()
    {
        _showHideAniamtion?.Kill();
        if (_button != null)
        {
            _button.PointerDown -= OnDown;
            _button.PointerUp -= OnUp;
        }
    }

    public void Hide()
    {
        if (IsHidden)
            return;
        IsHidden = true;
        _mainMenuImage?.SetActive(false);
        // The menu's whole-screen catcher goes at once: the next press belongs to the game view.
        var image = GetComponent<Image>();
        if (image != null)
            image.RaycastTarget = false;
        var badge = Transform.Children.Count > 0 ? Transform.Children[0] : Transform;
        badge.LocalMoveTo(_hidePosition, 0.5f);
        _showHideAniamtion = World.Tweens.NewSequence()
            .Append(badge.ScaleTo(1.1f, 0.15f))
            .Append(badge.ScaleXTo(0f, 0.2f))
            .Insert(1f, badge.ScaleYTo(0f, 0.35f))
            .OnComplete(() => Object.SetActive(false))
            .SetTarget(this);
    }

    private void OnDown() => _clickedImage?.SetActive(true);

    private void OnUp() => _clickedImage?.SetActive(false);
}

/// <summary>
/// The in-play widgets gathered so that the end of the level puts them away together: the upgrades panel,
/// the two counters, the pause button and the leaderboard's slide.
/// </summary>
public sealed class GameplayPanel : Component
{
    internal CoinsAmount? _coinsAmount;
    internal CrowdCapacity? _crowdCapacity;
    internal PauseButton? _pauseButton;
    internal PointsOverCrowds? _points;
    internal BuyUnitButton? _buyUnitButton;

    public void Hide()
    {
        // The finish view comes close to the crowd: its points would fill the screen.
        _points?.Hide();
        UpgradesPanel.Instance?.Hide();
        _coinsAmount?.Hide();
        _crowdCapacity?.Hide();
        _pauseButton?.Hide();
        _buyUnitButton?.Hide();
        Leaderboard.Instace?.Hide();
    }
}
