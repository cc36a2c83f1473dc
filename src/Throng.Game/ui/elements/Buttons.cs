using System.Numerics;
using Throng.Engine.Input;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;

/// <summary>A button with a click list its subclass fills: the push button on the same object runs it.</summary>
public abstract class ClickedButton : Component
{
    protected readonly List<Action> _clickEvent = [];
    protected PushButton _button = null!;

    /// <summary>The push button this one drives.</summary>
    public PushButton Button => _button;

    protected override void Awake() => _button = GetComponent<PushButton>()
        ?? throw new InvalidOperationException($"'{Object.Name}' needs a push button.");

    /// <summary>Adds the subclass's callback and installs the list, leaving the label as it is.</summary>
    protected void Install(Action callback)
    {
        _clickEvent.Add(callback);
        _button.SetButton(_clickEvent, "");
    }
}

/// <summary>A push button that also tells when it is pressed and released, even while it ignores presses.</summary>
public sealed class ButtonNotifier : PushButton
{
    public event SimpleHandler? PointerDown;

    public event SimpleHandler? PointerUp;

    public override void OnPointerDown(in PointerEvent pointerEvent)
    {
        base.OnPointerDown(pointerEvent);
        PointerDown?.Invoke();
    }

    public override void OnPointerUp(in PointerEvent pointerEvent)
    {
        base.OnPointerUp(pointerEvent);
        PointerUp?.Invoke();
    }
}

/// <summary>
/// Fits its rectangle to the screen's safe area once, at creation: the share of the screen that no notch,
/// rounded corner or system bar covers. On the desktop that is the margin the interface data gives.
/// </summary>
public sealed class SafeArea : Component
{
    /// <summary>The safe rectangle in pixels (x, y, width, height), or null for the whole screen less the margin.</summary>
    internal Vector4? _safeArea;

    /// <summary>Margin on each side, as a share of the screen's shorter side, when no safe rectangle is given.</summary>
    internal float _margin;

    protected override void Awake()
    {
        float w = World.Screen.Width;
        float h = World.Screen.Height;
        float m = _margin * MathF.Min(w, h);
        var area = _safeArea ?? new Vector4(m, m, w - 2f * m, h - 2f * m);
        var rect = GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(area.X / w, area.Y / h);
        rect.AnchorMax = new Vector2((area.X + area.Z) / w, (area.Y + area.W) / h);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>
/// The finish panel's button: once the level's result is known it leads on to the next level after a win,
/// or replays the level after a defeat. Only the first result counts, so one click never does both.
/// </summary>
public sealed class ContinueButton : ClickedButton
{
    private LevelController? _levelController;

    protected override void Start()
    {
        _levelController = LevelController.Instance;
        if (_levelController == null)
            return;
        _levelController.LevelWin += OnLevelWin;
        _levelController.LevelFailed += OnLevelFailed;
    }

    protected override void OnDestroy()
    {
        if (_levelController == null)
            return;
        _levelController.LevelWin -= OnLevelWin;
        _levelController.LevelFailed -= OnLevelFailed;
    }

    private void OnLevelWin() => Choose(() => LevelController.Instance?.NextLevel());

    private void OnLevelFailed() => Choose(() => LevelController.Instance?.RestrtLevel());

    private void Choose(Action action)
    {
        if (_clickEvent.Count > 0)
            return;
        Install(action);
    }
}

/// <summary>Replays the level from whatever screen holds it; from the pause panel it first lets go of the pause.</summary>
public sealed class RestartButton : ClickedButton
{
    protected override void Start() => Install(Restart);

    private void Restart()
    {
        var pause = PausePanel.Instance;
        if (pause != null && pause.IsShown)
            pause.Hide();
        LevelController.Instance?.RestrtLevel();
    }
}
