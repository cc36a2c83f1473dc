using System.Numerics;
using Throng.Engine.Animation;
using Throng.Engine.Scenes;
using Throng.Engine.Tweening;

/// <summary>
/// The pause button: it waits off the screen's side until the level starts, then slides in and grows. Its
/// click (installed by the scene) opens the pause panel.
/// </summary>
public sealed class PauseButton : Component
{
    internal float _showDuration = 0.4f;
    internal float _xBias = 300f;
    internal Vector3 _hideScale = new(0.3f);

    private Vector3 _defaultPosition;
    private Vector3 _hidePosition;
    private LevelController? _levelController;

    protected override void Start()
    {
        _levelController = LevelController.Instance;
        if (_levelController != null)
            _levelController.LevelStarted += OnLevelStarted;
        _defaultPosition = Transform.LocalPosition;
        _hidePosition = _defaultPosition + new Vector3(_xBias, 0f, 0f);
        Transform.LocalScale = _hideScale;
        Transform.LocalPosition = _hidePosition;
    }

    protected override void OnDestroy()
    {
        if (_levelController != null)
            _levelController.LevelStarted -= OnLevelStarted;
    }

    public void Show()
    {
        Transform.LocalMoveTo(_defaultPosition, _showDuration).SetUpdate(true);
        Transform.ScaleTo(1f, _showDuration).SetUpdate(true);
    }

    public void Hide()
    {
        Transform.LocalMoveTo(_hidePosition, _showDuration).SetUpdate(true);
        Transform.ScaleTo(_hideScale, _showDuration).SetUpdate(true);
    }

    private void OnLevelStarted()
    {
        Transform.LocalMoveTo(_defaultPosition, _showDuration);
        Transform.ScaleTo(1f, _showDuration);
    }
}

/// <summary>
/// The pause panel: a shade over the game with resume, restart and quit. Showing it stops the game's clock
/// (time scale 0); its own animation runs on the real clock. Esc opens and closes it as the pause button does.
/// </summary>
public sealed class PausePanel : ShowHideElement
{
    internal SceneObject? _bottomPanel;
    internal string _key = "Escape";

    /// <summary>The scene's pause panel, once it has been shown.</summary>
    public static PausePanel? Instance => InstanceTable.OfCurrent<PausePanel>();

    protected override void Awake()
    {
        base.Awake();
        World.Instances.Set(this);
        _bottomPanel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        World.Instances.Release(this);
    }

    public override void Show()
    {
        // After the result no pause: the finish panel owns the screen.
        if (Leaderboard.Instace?.IsStopped == true)
            return;
        Object.SetActive(true);
        base.Show();
        TimeController.Instance?.SetPauseOn();
        Log.Information("Paused");
    }

    public override void Hide()
    {
        bool wasShown = _isShown;
        if (!Object.ActiveSelf)
            return;
        base.Hide();
        TimeController.Instance?.SetPauseOff();
        // Gone at once: the shade must not hold the next press.
        Object.SetActive(false);
        if (wasShown)
            Log.Information("Resumed");
    }

    /// <summary>The pause key, heard from the panel's keeper (the panel itself sleeps while hidden).</summary>
    internal void OnKey()
    {
        if (_isShown)
            Hide();
        else
            Show();
    }

    /// <summary>The "Show" and "Hide" clips: the panel's body pops in and shrinks away, on the real clock.</summary>
    public static AnimatorGraph Graph { get; } = BuildGraph();

    public const string BodyName = "Body";

    private static AnimatorGraph BuildGraph()
    {
        var hidden = new AnimationClipBuilder("Pause Hidden", 0.1f)
            .Scale(BodyName, (0f, Vector3.Zero), (0.1f, Vector3.Zero))
            .Build();
        var show = new AnimationClipBuilder("Pause Show", 0.3f)
            .Scale(BodyName, (0f, Vector3.Zero), (0.2f, new Vector3(1.08f)), (0.3f, Vector3.One))
            .Build();
        var hide = new AnimationClipBuilder("Pause Hide", 0.2f)
            .Scale(BodyName, (0f, Vector3.One), (0.2f, Vector3.Zero))
            .Build();
        return new AnimatorGraphBuilder("Pause Panel")
            .Trigger("Show")
            .Trigger("Hide")
            .Layer("Base", layer => layer
                .State("Hidden", hidden)
                .State("Show", show)
                .State("Hide", hide)
                .Default("Hidden")
                .FromAnyState("Show", t => t.WhenTriggered("Show"))
                .FromAnyState("Hide", t => t.WhenTriggered("Hide")))
            .Build();
    }
}

/// <summary>Listens for the pause key every frame (the panel it opens may be asleep).</summary>
public sealed class PauseKey : Component
{
    internal PausePanel _panel = null!;

    protected override void Update()
    {
        if (World.Input.WasKeyPressed(_panel._key))
            _panel.OnKey();
    }
}

/// <summary>
/// The vibration switch on the pause panel: a click flips the game's vibration and saves it at once; the
/// label says which way it stands.
/// </summary>
public sealed class VibrateButton : Component
{
    internal Throng.Engine.Interface.Label _label = null!;
    internal string _onText = "VIBRATION: ON";
    internal string _offText = "VIBRATION: OFF";

    /// <summary>The label as shown.</summary>
    public string Text => _label.Text;

    protected override void Start() => UpdateState();

    public void SetVibration()
    {
        var settings = InstanceTable.OfCurrent<GameSettingsScriptable>();
        if (settings != null)
        {
            settings.Vibrate = !settings.Vibrate;
            ProgressObserver.Save();
            Log.Information(settings.Vibrate ? "Vibration on" : "Vibration off");
        }
        UpdateState();
    }

    public void UpdateState()
    {
        var settings = InstanceTable.OfCurrent<GameSettingsScriptable>();
        _label.Text = settings == null || settings.Vibrate ? _onText : _offText;
    }
}
