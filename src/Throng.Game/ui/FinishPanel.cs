using System.Collections;
using System.Globalization;
using System.Numerics;
using Throng.Engine.Interface;
using Throng.Engine.Scenes;
using Throng.Engine.Timing;
using Throng.Engine.Tweening;

/// <summary>
/// The end of a level: the shade fades in, the place pops in (a crown for the win), the participants are
/// listed one row at a time (those out with their death mark), and the continue button slides in: it loads
/// the next level after a win and replays the level after a defeat.
/// </summary>
public sealed class FinishPanel : InterfaceElement
{
    internal LeaderboardRaw[] _leaderboardRaws = [];
    internal float _showLeaderboadDelay = 1f;
    internal float _showRawsDelay = 0.25f;
    internal Image _image = null!;
    internal UIMoveTween _continueButtonTween = null!;
    internal PushButton _continueButton = null!;
    internal GameplayPanel? _gameplayPanel;
    internal BounceTween _finishTextBounce = null!;
    internal Label _title = null!;
    internal Label _place = null!;
    internal Image _finishImage = null!;
    internal string _playerRaw = "";
    internal string _rawSprite = "";
    internal UiFinish _texts = null!;

    private Vector4 _backgroundColor;
    private bool _shown;

    /// <summary>The human player's place (1 = first) once shown; 0 before.</summary>
    public int Place { get; private set; }

    /// <summary>The picture over the place: the crown of a win, or a medal of the place's metal.</summary>
    public string PlaceSprite => _finishImage.Sprite;

    /// <summary>True once the result shows (after the win's delay).</summary>
    public bool IsShown => Place > 0;

    /// <summary>The ranking rows.</summary>
    public IReadOnlyList<LeaderboardRaw> Rows => _leaderboardRaws;

    /// <summary>The title as shown.</summary>
    public string Title => _title.Text;

    protected override void Awake()
    {
        _backgroundColor = _image.Color;
        _image.Color = Vector4.Zero;
        _image.Enabled = false;
        foreach (var row in _leaderboardRaws)
            row.Hide();
    }

    protected override void OnLevelWin()
    {
        _continueButton.SetButton(_texts.Continue);
        _title.Text = _texts.Win;
        TimeController.Instance?.SetFixedTimeStep(0.005f);
        Show(_showLeaderboadDelay);
        CameraContolller.Instance?.SetState(CameraState.Finish);
        var gamer = GeneralObjects.Instance?.Gamer;
        gamer?.GetComponent<PlayerController>()?.Stop();
        // The winners turn to face out of their base, as they came in, and dance.
        if (gamer?.PlayerBase != null)
            gamer.Crowd.Transform.RotateTo(gamer.PlayerBase.Transform.Rotation, 1f);
        CallLater(AnimatePlayer, 0.2f);
    }

    /// <summary>The human crowd dances: units cheer at slightly different paces, the king picks one of two dances.</summary>
    public void AnimatePlayer()
    {
        var gamer = GeneralObjects.Instance?.Gamer;
        if (gamer == null)
            return;
        foreach (var unit in gamer.Crowd.CrowdUnits)
        {
            var animator = unit.Object.GetComponentInChildren<Throng.Engine.Animation.Animator>();
            if (animator != null)
            {
                animator.SetBool("Finish", true);
                animator.SetBool("Dance", true);
                animator.SetInteger("DanceNum", 3);
                animator.Speed = Random.Range(0.9f, 1.1f);
            }
            var mover = unit.GetComponent<Throng.Engine.Physics.CharacterMover>();
            if (mover != null)
                mover.Radius = 0.1f;
        }
        var kingAnimator = gamer.King.Object.GetComponentInChildren<Throng.Engine.Animation.Animator>();
        if (kingAnimator != null)
        {
            kingAnimator.SetInteger("DanceNum", Random.RangeInclusive(0, 1));
            kingAnimator.SetTrigger("Dance");
        }
        foreach (var unit in World.FindObjectsOfType<CrowdUnit>())
        {
            if (unit.Movment != null)
                unit.Movment.MoveMode = MoveMode.Increase;
        }
    }

    protected override void OnLevelFeild()
    {
        _continueButton.SetButton(_texts.Retry);
        _title.Text = _texts.Defeat;
        Show(0f);
    }

    public void Show(float delay)
    {
        if (_shown)
            return;
        _shown = true;
        Leaderboard.Instace?.Stop();
        PausePanel.Instance?.Hide();
        StartTask(CorShow(delay));
        _image.Enabled = true;
        _gameplayPanel?.Hide();
    }

    private IEnumerator CorShow(float delay)
    {
        if (delay > 0f)
            yield return Wait.Seconds(delay);
        var image = _image;
        World.Tweens.To(() => image.Color, c => image.Color = c, _backgroundColor, 0.25f).From(Vector4.Zero).SetTarget(image);
        Place = PlaceOfGamer();
        if (Exists(LevelManager.Instance))
            SDKResultSender.Instance?.SendLevelEnd("place_" + Place.ToString(CultureInfo.InvariantCulture));
        Log.Information("Finish: place " + Place.ToString(CultureInfo.InvariantCulture));
        _place.Text = Place >= 1 && Place <= _texts.Places.Count ? _texts.Places[Place - 1] : "";
        _finishImage.Sprite = GameSprites.ForPlace(Place);
        _finishTextBounce.Show();
        var board = Leaderboard.Instace;
        if (board != null)
        {
            int i = 0;
            foreach (var entry in board.Players)
            {
                if (i >= _leaderboardRaws.Length)
                    break;
                ShowRow(_leaderboardRaws[i++], entry.Key, dead: false);
                yield return Wait.Seconds(_showRawsDelay);
            }
            foreach (var player in board.DefeetedPlayers)
            {
                if (i >= _leaderboardRaws.Length)
                    break;
                ShowRow(_leaderboardRaws[i++], player, dead: true);
                yield return Wait.Seconds(_showRawsDelay);
            }
        }
        _continueButtonTween.Show();
    }

    private void ShowRow(LeaderboardRaw row, Player player, bool dead)
    {
        // A beaten participant keeps its death mark on the result: it is out, not ranked.
        if (dead)
            row.SetDeath(player.Name, player.Crowd.TextColor);
        else
            row.Set(player.Name, player.Crowd.TextColor);
        row.SetRawSprite(player.IsGamer ? _playerRaw : _rawSprite);
        row.Show();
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
