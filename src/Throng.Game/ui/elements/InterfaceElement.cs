using Throng.Engine.Animation;
using Throng.Engine.Timing;
using Throng.Engine.Scenes;

/// <summary>
/// The base of interface elements that react to the level's events: each level event calls one of its
/// handlers, which do nothing here.
/// </summary>
public abstract class InterfaceElement : Component
{
    protected Animator? _animator;
    private LevelController? _levelController;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _levelController = LevelController.Instance;
        if (_levelController == null)
            return;
        _levelController.LevelStarted += OnLevelStart;
        _levelController.LevelFailed += OnLevelFeild;
        _levelController.LevelWin += OnLevelWin;
        _levelController.LevelFinish += OnLevelFinish;
        _levelController.GameViewShown += OnGameViewShown;
    }

    protected override void OnDestroy()
    {
        if (_levelController == null)
            return;
        _levelController.LevelStarted -= OnLevelStart;
        _levelController.LevelFailed -= OnLevelFeild;
        _levelController.LevelWin -= OnLevelWin;
        _levelController.LevelFinish -= OnLevelFinish;
        _levelController.GameViewShown -= OnGameViewShown;
    }

    protected virtual void OnGameViewShown() { }

    protected virtual void OnLevelStart() { }

    protected virtual void OnLevelFeild() { }

    protected virtual void OnLevelWin() { }

    protected virtual void OnLevelFinish() { }
}

/// <summary>
/// An element shown and hidden by its own animation state machine ("Show" and "Hide" triggers). Its machine
/// rests a second after each clip so a shown element costs nothing.
/// </summary>
public class ShowHideElement : InterfaceElement
{
    internal bool _startHidden = true;
    protected bool _isShown;

    /// <summary>True while shown (or showing).</summary>
    public bool IsShown => _isShown;

    protected override void Awake() => _isShown = !_startHidden;

    protected override void Start()
    {
        base.Start();
        if (_animator != null)
            _animator.ClipEnded += OnClipEnded;
    }

    public virtual void Show()
    {
        Animator().Enabled = true;
        if (_isShown)
            return;
        StopAllTasks();
        Animator().SetTrigger("Show");
        _isShown = true;
    }

    public virtual void Hide()
    {
        Animator().Enabled = true;
        if (!_isShown)
            return;
        StopAllTasks();
        Animator().SetTrigger("Hide");
        _isShown = false;
    }

    /// <summary>Called when a show or hide clip ends: the machine rests a second later.</summary>
    public virtual void RequestRest()
    {
        StopAllTasks();
        if (Object.ActiveInHierarchy)
            StartTask(CorRest());
    }

    public virtual void DeactivateDelay()
    {
        if (_animator != null)
            _animator.Enabled = false;
    }

    private System.Collections.IEnumerator CorRest()
    {
        yield return Wait.Seconds(1f);
        DeactivateDelay();
    }

    private void OnClipEnded(AnimatorClipEnd _) => RequestRest();

    private Animator Animator() => _animator ??= GetComponent<Animator>()
        ?? throw new InvalidOperationException($"'{Object.Name}' shows and hides by an animator it does not have.");
}
