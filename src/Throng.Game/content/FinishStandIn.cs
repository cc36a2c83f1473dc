using System.Globalization;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;

/// <summary>
/// The end of a level until the finish panel arrives: it freezes the leaderboard, stops the human steering
/// and turns the camera to the finish view on a win, then shows the result with the human player's place and
/// a continue button that loads the next level after a win or replays the level after a defeat.
/// </summary>
public sealed class FinishStandIn : Component
{
    internal SceneObject _panel = null!;
    internal Label _title = null!;
    internal PushButton _continueButton = null!;
    internal float _winDelay;

    private LevelController? _levelController;
    private readonly List<Action> _clickEvent = [];

    /// <summary>The human player's place (1 = first) when the result was shown; 0 before.</summary>
    public int Place { get; private set; }

    /// <summary>True once the result is showing.</summary>
    public bool IsShown => _panel.ActiveSelf;

    protected override void Start()
    {
        _panel.SetActive(false);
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

    private void OnLevelWin()
    {
        Leaderboard.Instace?.Stop();
        CameraContolller.Instance?.SetState(CameraState.Finish);
        GeneralObjects.Instance?.Gamer?.GetComponent<PlayerController>()?.Stop();
        _clickEvent.Add(() => _levelController!.NextLevel());
        CallLater(() => ShowResult(won: true), _winDelay);
    }

    private void OnLevelFailed()
    {
        Leaderboard.Instace?.Stop();
        _clickEvent.Add(() => _levelController!.RestrtLevel());
        ShowResult(won: false);
    }

    private void ShowResult(bool won)
    {
        Place = PlaceOfGamer();
        if (Component.Exists(LevelManager.Instance))
            SDKResultSender.Instance?.SendLevelEnd("place_" + Place.ToString(CultureInfo.InvariantCulture));
        _title.Text = won ? "<b>YOU WIN!</b>" : $"<b>DEFEAT</b>\nplace {Place.ToString(CultureInfo.InvariantCulture)}";
        _continueButton.SetButton(_clickEvent, won ? "CONTINUE" : "RETRY");
        _panel.SetActive(true);
    }

    /// <summary>1 when the human player is the one left; otherwise one more than the participants left.</summary>
    private static int PlaceOfGamer()
    {
        var board = Leaderboard.Instace;
        if (board == null)
            return 0;
        var left = board.Players;
        if (left.Count == 1 && left[0].Key.IsGamer)
            return 1;
        return left.Count + 1;
    }
}
