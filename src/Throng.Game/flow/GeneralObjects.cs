using Throng.Engine.Scenes;

/// <summary>
/// The registry of the level's participants: every <see cref="Player"/> in order of registration, the human
/// player (<see cref="Gamer"/>) and the crowd numbers that pick each crowd's colours and physics layer.
/// </summary>
/// <remarks>
/// The human crowd is number 0 whenever it registers; bots get 1, 2, 3, … in the order they register. A
/// defeated participant stays listed.
/// </remarks>
public sealed class GeneralObjects : Component
{
    private readonly List<Player> _players = [];
    private int _lastNum = 1;

    /// <summary>The registry of the current level.</summary>
    public static GeneralObjects? Instance => InstanceTable.OfCurrent<GeneralObjects>();

    /// <summary>All participants in order of registration.</summary>
    public IReadOnlyList<Player> Players => _players;

    /// <summary>The human player, once registered.</summary>
    public Player? Gamer { get; private set; }

    /// <summary>Participants whose king has not died yet.</summary>
    public int ParticipantsInPlay
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _players.Count; i++)
            {
                var king = _players[i].King;
                if (king != null && !king.DeathCompleted)
                    count++;
            }
            return count;
        }
    }

    /// <summary>Lists <paramref name="player"/> and gives its crowd a number: 0 for the gamer, else the next bot number.</summary>
    public void AddPlayer(Player player)
    {
        _players.Add(player);
        if (player == Gamer)
        {
            player.Crowd.SetCrowdNumber(0);
            return;
        }
        player.Crowd.SetCrowdNumber(_lastNum);
        _lastNum++;
    }

    /// <summary>Records the human player (the interface's capacity counter initialises itself here once it exists).</summary>
    public void SetGamer(Player player) => Gamer = player;

    protected override void Awake() => World.Instances.Set(this);

    protected override void OnDestroy()
    {
        World.Instances.Release(this);
        // No tween may outlive the level objects it animates.
        World.Tweens.KillAll();
    }
}
