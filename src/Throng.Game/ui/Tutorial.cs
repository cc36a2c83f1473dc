using System.Numerics;
using Throng.Engine.Scenes;

/// <summary>
/// The first-tap hint: shows up a little after the game view opens and goes away for good at the first press.
/// A press during the show delay means it never shows.
/// </summary>
public sealed class Tutorial : Component
{
    internal float _showDelay;

    private bool _isCompleted;
    private InputPanel? _inputPanel;
    private LevelController? _levelController;

    /// <summary>True once the player has pressed; the hint never shows again.</summary>
    public bool IsCompleted => _isCompleted;

    protected override void Start()
    {
        _inputPanel = InputPanel.Instance;
        _levelController = LevelController.Instance;
        if (_inputPanel != null)
            _inputPanel.TapDownPoint += OnTapDownPoint;
        if (_levelController != null)
            _levelController.GameViewShown += OnGameViewShown;
        Object.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_inputPanel != null)
            _inputPanel.TapDownPoint -= OnTapDownPoint;
        if (_levelController != null)
            _levelController.GameViewShown -= OnGameViewShown;
    }

    private void OnGameViewShown() => CallLater(ShowIfNotCompleted, _showDelay);

    private void ShowIfNotCompleted()
    {
        if (!_isCompleted)
            Object.SetActive(true);
    }

    private void OnTapDownPoint(Vector3 point)
    {
        _isCompleted = true;
        Object.SetActive(false);
        if (_inputPanel != null)
            _inputPanel.TapDownPoint -= OnTapDownPoint;
    }
}
