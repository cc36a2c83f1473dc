using System.Numerics;
using Throng.Engine.Scenes;

/// <summary>
/// The live standings panel of a level and its referee: it keeps every participant still in the game by its
/// crowd's points, draws the three leaders in three rows and, when the human player is not among them, a
/// fourth "YOU" row with its place; when a king dies it decides whether the level is won, lost or goes on.
/// </summary>
/// <remarks>
/// The rows lag each change by one second. The level can only end through the board after <see cref="Show"/>
/// has run, since only then is it listening to the kings.
/// </remarks>
public sealed class Leaderboard : Component
{
    /// <summary>The opaque red of an empty row.</summary>
    public static readonly Vector4 EmptyRowColor = new(1f, 0f, 0f, 1f);

    internal LeaderboardRaw[] _raws = [];

    /// <summary>The visible panel (its rows' parent); hidden until the board is shown.</summary>
    internal SceneObject _panel = null!;
    internal string _playerSprite = "";
    internal string _rawSprite = "";
    internal bool _showOnLevelStarted;

    private readonly LeaderboardStandings<Player> _standings = new();
    private readonly List<Subscription> _subscriptions = [];
    private readonly Action _updateBoard;
    // What follows the points in each participant's row (" - NAME"), made when the board is shown.
    private readonly Dictionary<Player, string> _rowSuffixes = [];
    // Each participant's "is out" line for every count of crowds left, made with the board's texts.
    private readonly Dictionary<Player, string[]> _outLines = [];
    // Made with the board at level load, not at the first fall.
    private readonly Func<Player, bool> _isGamer = static p => p.IsGamer;
    private const string YouSuffix = " - YOU";
    private LevelController? _levelController;
    private bool _isStopped;
    private bool _playerInTop;
    private bool _isShown;

    public Leaderboard()
    {
        _updateBoard = UpdateBoard;
    }

    /// <summary>The scene's leaderboard.</summary>
    public static Leaderboard? Instace => InstanceTable.OfCurrent<Leaderboard>();

    /// <summary>The human player has entered the three leading rows.</summary>
    public event SimpleHandler? PlayerInTop;

    /// <summary>The human player has left the three leading rows.</summary>
    public event SimpleHandler? PlayerDown;

    /// <summary>The human player's 0-based place, set by every board update.</summary>
    public int PlayerPlace { get; private set; }

    /// <summary>Every participant still in the game with its points, leading first.</summary>
    public IReadOnlyList<KeyValuePair<Player, int>> Players => _standings.Players;

    /// <summary>The participants that are out, the most recent first.</summary>
    public IReadOnlyList<Player> DefeetedPlayers => _standings.DefeetedPlayers;

    /// <summary>True once the board is frozen.</summary>
    public bool IsStopped => _isStopped;

    /// <summary>Slides the board in, builds the standings afresh from the registry and shows them at once.</summary>
    public void Show()
    {
        _isShown = true;
        _panel.SetActive(true);
        // A second show must not listen to every king twice, or one death would be counted twice.
        Unsubscribe();
        _standings.Clear();
        var registry = GeneralObjects.Instance;
        if (registry != null)
        {
            PrepareTexts(registry.Players);
            foreach (var player in registry.Players)
            {
                // Admitted without re-ordering: the one points update below re-orders, so tied crowds
                // come out in the order that one re-ordering per admission gives.
                _standings.Add(player, player.Crowd.PointsCount);
                var subscription = new Subscription(this, player);
                _subscriptions.Add(subscription);
                OnPointsChanged(player);
            }
        }
        UpdateBoard();
    }

    /// <summary>
    /// The texts of every points count a crowd of this level can reach: the empty crowd's points and a crowd
    /// of the most units it can hold (its capacity, the top capacity tier, or a pack of additional units on
    /// the most the packs come to), all of the top unit tier in a rage.
    /// </summary>
    private void PrepareTexts(IReadOnlyList<Player> players)
    {
        var settings = GameSettings.Settings;
        if (settings == null)
            return;
        int best = 0;
        foreach (var tier in settings.UnitSetting.Tiers)
            best = Math.Max(best, Math.Max(tier.Points, tier.RagePoints));
        int units = settings.AdditionalUnitsSettings.LimitCount + settings.AdditionalUnitsSettings.Count.Max;
        foreach (var tier in settings.CrowdSetting.CrowdTiers)
            units = Math.Max(units, tier.Capacity);
        var texts = NumberTexts.Of(this);
        int mostOfAll = Crowd.EmptyCrowdPoints;
        foreach (var player in players)
        {
            var crowd = player.Crowd;
            int most = Crowd.EmptyCrowdPoints + Math.Min(Math.Max(units, crowd.Capacity), crowd.Points.Count - 1) * best;
            most = Math.Clamp(most, Crowd.EmptyCrowdPoints, Crowd.MaxPoints);
            texts.Prepare(most, "", RowSuffix(player));
            mostOfAll = Math.Max(mostOfAll, most);
        }
        texts.Prepare(mostOfAll, "", YouSuffix);
        foreach (var player in players)
        {
            for (int left = 0; left <= players.Count; left++)
                OutLine(player, left);
        }
        // The bare counts too: the points over the crowds and the arrows to crowds off screen show them.
        texts.Prepare(mostOfAll);
    }

    private string OutLine(Player player, int left)
    {
        if (!_outLines.TryGetValue(player, out var lines) || lines.Length <= left)
        {
            Array.Resize(ref lines, left + 1);
            _outLines[player] = lines;
        }
        return lines[left] ??= player.Name + " is out (" + left.ToString(System.Globalization.CultureInfo.InvariantCulture) + " left)";
    }

    private string RowSuffix(Player player)
    {
        if (!_rowSuffixes.TryGetValue(player, out var suffix))
        {
            suffix = " - " + player.Name;
            _rowSuffixes.Add(player, suffix);
        }
        return suffix;
    }

    /// <summary>Slides the board out; the standings and subscriptions stay.</summary>
    public void Hide()
    {
        _isShown = false;
        _panel.SetActive(false);
    }

    /// <summary>Freezes the board: no more updates and no more decisions.</summary>
    public void Stop() => _isStopped = true;

    /// <summary>Redraws the four rows from the standings.</summary>
    public void UpdateBoard()
    {
        if (_isStopped)
            return;
        _panel.SetActive(false);
        var gamer = GeneralObjects.Instance?.Gamer;
        bool gamerInTop = false;
        for (int k = 0; k < 3 && k < _raws.Length; k++)
        {
            var row = _raws[k];
            switch (_standings.LeadingRow(k, out var participant))
            {
                case BoardRowKind.Participant:
                    var crowd = participant!.Crowd;
                    row.Set(NumberTexts.Of(this).Get(crowd.PointsCount, "", RowSuffix(participant)), crowd.TextColor);
                    if (participant.IsGamer)
                    {
                        row.SetRawSprite(_playerSprite);
                        gamerInTop = true;
                    }
                    else
                    {
                        row.SetRawSprite(_rawSprite);
                    }
                    break;
                case BoardRowKind.Defeated:
                    row.SetDeath(participant!.Name, participant.Crowd.TextColor);
                    break;
                default:
                    row.Set("X", "", EmptyRowColor);
                    break;
            }
        }
        PlayerPlace = _standings.PlaceOf(gamer);
        if (_raws.Length > 3)
        {
            var you = _raws[3];
            if (gamerInTop)
            {
                if (!_playerInTop)
                    PlayerInTop?.Invoke();
                _playerInTop = true;
                you.Hide();
            }
            else
            {
                if (_playerInTop)
                    PlayerDown?.Invoke();
                _playerInTop = false;
                you.Show();
                if (gamer != null)
                {
                    you.Set(NumberTexts.Of(this).Get(gamer.Crowd.PointsCount, "", YouSuffix), gamer.Crowd.TextColor);
                    you.SetPlace(PlayerPlace);
                }
            }
        }
        _panel.SetActive(_isShown);
    }

    /// <summary>True while the panel is shown.</summary>
    public bool IsShown => _isShown;

    protected override void Awake() => World.Instances.Set(this);

    protected override void Start()
    {
        if (!_isShown)
            _panel.SetActive(false);
        _levelController = LevelController.Instance;
        if (_levelController != null)
            _levelController.LevelStarted += OnLevelStarted;
    }

    protected override void OnDestroy()
    {
        if (_levelController != null)
            _levelController.LevelStarted -= OnLevelStarted;
        Unsubscribe();
        // The participants' row texts go with the level; the next level has other names.
        var texts = NumberTexts.Of(this);
        foreach (var suffix in _rowSuffixes.Values)
            texts.Forget("", suffix);
        World.Instances.Release(this);
    }

    private void OnLevelStarted()
    {
        _levelController!.LevelStarted -= OnLevelStarted;
        if (_showOnLevelStarted)
            Show();
    }

    private void OnPointsChanged(Player player)
    {
        // A crowd can still lose points after its king fell (its last units going); listing it again would
        // leave a participant that never dies, and the level could never end.
        if (_isStopped || _standings.IsOut(player))
            return;
        _standings.SetPoints(player, player.Crowd.PointsCount);
        CallLater(_updateBoard, 1f);
    }

    private void OnKingDied(Player player)
    {
        if (_isStopped)
            return;
        bool listed = _standings.Contains(player);
        var outcome = _standings.Defeat(player, _isGamer);
        if (!listed)
            return;
        Log.Information(OutLine(player, _standings.Players.Count));
        CallLater(_updateBoard, 1f);
        switch (outcome)
        {
            case LevelOutcome.Win:
                LevelController.Instance?.WinLevel();
                break;
            case LevelOutcome.Defeat:
                LevelController.Instance?.DefeetLevel();
                break;
        }
    }

    private void Unsubscribe()
    {
        foreach (var subscription in _subscriptions)
            subscription.Dispose();
        _subscriptions.Clear();
    }

    /// <summary>The board's two handlers on one participant's crowd and king.</summary>
    private sealed class Subscription : IDisposable
    {
        private readonly Player _player;
        private readonly PointsHandler _onPoints;
        private readonly UnitHandler _onDied;

        public Subscription(Leaderboard board, Player player)
        {
            _player = player;
            _onPoints = _ => board.OnPointsChanged(player);
            _onDied = _ => board.OnKingDied(player);
            player.Crowd.PointsChanged += _onPoints;
            player.King.Died += _onDied;
        }

        public void Dispose()
        {
            _player.Crowd.PointsChanged -= _onPoints;
            _player.King.Died -= _onDied;
        }
    }
}
