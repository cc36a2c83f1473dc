/// <summary>What a king's death means for the level.</summary>
public enum LevelOutcome
{
    /// <summary>The level goes on.</summary>
    None,

    /// <summary>The human player is the last participant standing.</summary>
    Win,

    /// <summary>The human player's king died, or a bot is the last one standing.</summary>
    Defeat,
}

/// <summary>What one of the three leading rows of the board shows.</summary>
public enum BoardRowKind
{
    /// <summary>A participant still in the game, by its place.</summary>
    Participant,

    /// <summary>No participant for this place: the one that went out last, with death markers.</summary>
    Defeated,

    /// <summary>Nobody at all: an "X" placeholder.</summary>
    Empty,
}

/// <summary>
/// The live standings of a level: every participant still in the game with its points, highest first, and
/// the participants that are out, the most recent first. It also holds the end-of-level rule.
/// </summary>
/// <remarks>
/// Re-ordering is a stable ascending sort followed by a reversal, so participants with equal points come
/// out in the reverse of their previous order: two tied participants trade places at every re-ordering.
/// </remarks>
public sealed class LeaderboardStandings<TParticipant> where TParticipant : class
{
    private readonly List<KeyValuePair<TParticipant, int>> _players = [];
    private readonly List<KeyValuePair<TParticipant, int>> _sorted = [];
    private readonly List<TParticipant> _defeetedPlayers = [];

    /// <summary>Participants still in the game with their points, in display order (first = leading).</summary>
    public IReadOnlyList<KeyValuePair<TParticipant, int>> Players => _players;

    /// <summary>Participants that are out, the most recent first.</summary>
    public IReadOnlyList<TParticipant> DefeetedPlayers => _defeetedPlayers;

    /// <summary>Empties the standings (the list of those out stays).</summary>
    public void Clear() => _players.Clear();

    /// <summary>True once <paramref name="participant"/> is out (its king died).</summary>
    public bool IsOut(TParticipant participant) => _defeetedPlayers.Contains(participant);

    /// <summary>True while <paramref name="participant"/> is in the standings.</summary>
    public bool Contains(TParticipant participant) => IndexOf(participant) >= 0;

    /// <summary>
    /// Admits a participant with its points without re-ordering: it goes last (an existing entry keeps its
    /// place and takes the points). The board admits each participant so, then runs one points update for it.
    /// </summary>
    public void Add(TParticipant participant, int points)
    {
        int index = IndexOf(participant);
        if (index >= 0)
            _players[index] = new KeyValuePair<TParticipant, int>(participant, points);
        else
            _players.Add(new KeyValuePair<TParticipant, int>(participant, points));
        // Room for every admitted participant to go out, made as they come, not at the first fall.
        _defeetedPlayers.EnsureCapacity(_players.Count + _defeetedPlayers.Count);
    }

    /// <summary>
    /// Sets the points of a participant (an existing entry keeps its position, a new one goes last), then
    /// re-orders the standings by points.
    /// </summary>
    public void SetPoints(TParticipant participant, int points)
    {
        int index = IndexOf(participant);
        if (index >= 0)
            _players[index] = new KeyValuePair<TParticipant, int>(participant, points);
        else
            _players.Add(new KeyValuePair<TParticipant, int>(participant, points));
        Reorder();
    }

    /// <summary>
    /// Takes a participant whose king died out of the standings and decides the level: the last one left
    /// wins or loses it, and the human player's own death loses it at once.
    /// </summary>
    /// <returns>
    /// <see cref="LevelOutcome.None"/> also when the participant was not in the standings (its death was
    /// already counted), so a repeated notice can never end the level twice.
    /// </returns>
    public LevelOutcome Defeat(TParticipant participant, Func<TParticipant, bool> isGamer)
    {
        int index = IndexOf(participant);
        if (index < 0)
            return LevelOutcome.None;
        _players.RemoveAt(index);
        _defeetedPlayers.Insert(0, participant);
        if (_players.Count == 1)
            return isGamer(_players[0].Key) ? LevelOutcome.Win : LevelOutcome.Defeat;
        return isGamer(participant) ? LevelOutcome.Defeat : LevelOutcome.None;
    }

    /// <summary>The 0-based place of <paramref name="participant"/>; the number of entries when it is not listed.</summary>
    public int PlaceOf(TParticipant? participant)
    {
        int index = participant == null ? -1 : IndexOf(participant);
        return index < 0 ? _players.Count : index;
    }

    /// <summary>What leading row <paramref name="row"/> shows, and for whom.</summary>
    public BoardRowKind LeadingRow(int row, out TParticipant? participant)
    {
        if (row < _players.Count)
        {
            participant = _players[row].Key;
            return BoardRowKind.Participant;
        }
        if (_defeetedPlayers.Count > 0)
        {
            participant = _defeetedPlayers[0];
            return BoardRowKind.Defeated;
        }
        participant = null;
        return BoardRowKind.Empty;
    }

    private int IndexOf(TParticipant participant)
    {
        for (int i = 0; i < _players.Count; i++)
        {
            if (ReferenceEquals(_players[i].Key, participant))
                return i;
        }
        return -1;
    }

    private void Reorder()
    {
        // Insertion sort is stable and the board holds a handful of entries.
        _sorted.Clear();
        foreach (var entry in _players)
        {
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].Value > entry.Value)
                at--;
            _sorted.Insert(at, entry);
        }
        _players.Clear();
        for (int i = _sorted.Count - 1; i >= 0; i--)
            _players.Add(_sorted[i]);
        _sorted.Clear();
    }
}
