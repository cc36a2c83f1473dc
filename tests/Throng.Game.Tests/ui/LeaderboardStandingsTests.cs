/*
 * Checks the ranking rules on plain records, with no arena or frames. SetPoints adds or moves an
 * entry and reorders the list, Defeat takes an entry out and returns the level's outcome, and
 * LeadingRow and PlaceOf read the result. Call order matters, because tied entries swap on a
 * reordering and defeated ones are kept newest first. The entrants are shared static values, but
 * each test that needs standings builds its own.
 */
namespace Throng.Game.Tests.Ui;

public sealed class LeaderboardStandingsTests
{
    private sealed record Entrant(string Name, bool IsGamer = false);

    private static readonly Entrant A = new("A");
    private static readonly Entrant B = new("B");
    private static readonly Entrant C = new("C");
    private static readonly Entrant Me = new("Me", IsGamer: true);

    private static List<string> Order(LeaderboardStandings<Entrant> standings) =>
        standings.Players.Select(p => p.Key.Name).ToList();

    [Fact]
    public void Two_tied_participants_trade_places_at_every_reordering()
    {
        var standings = new LeaderboardStandings<Entrant>();
        // C leads throughout, and only its points change after B joins. The tie reads B, A, then
        // A, B, then B, A: one swap per SetPoints call.
        standings.SetPoints(C, 50);
        standings.SetPoints(A, 10);
        standings.SetPoints(B, 10);
        // The last re-ordering left A before B; the next one turns the tie round.
        Assert.Equal(["C", "B", "A"], Order(standings));
        standings.SetPoints(C, 60);
        Assert.Equal(["C", "A", "B"], Order(standings));
        standings.SetPoints(C, 70);
        Assert.Equal(["C", "B", "A"], Order(standings));
    }

    [Fact]
    public void A_changed_value_keeps_its_entry_and_moves_by_points()
    {
        var standings = new LeaderboardStandings<Entrant>();
        standings.SetPoints(A, 30);
        standings.SetPoints(B, 20);
        standings.SetPoints(Me, 10);
        standings.SetPoints(Me, 40);
        Assert.Equal(["Me", "A", "B"], Order(standings));
        Assert.Equal(40, standings.Players[0].Value);
        Assert.Equal(3, standings.Players.Count);
    }

    [Fact]
    public void The_place_is_the_index_or_the_count_when_out()
    {
        var standings = new LeaderboardStandings<Entrant>();
        var others = Enumerable.Range(0, 5).Select(i => new Entrant("Bot" + i)).ToList();
        for (int i = 0; i < others.Count; i++)
            standings.SetPoints(others[i], 100 - i * 10);
        // The bots hold 100, 90, 80, 70 and 60, so 65 falls between the last two, at index 4.
        standings.SetPoints(Me, 65);
        Assert.Equal(4, standings.PlaceOf(Me));
        Assert.Equal("5TH", PlaceLabel.ForPlace(standings.PlaceOf(Me)));
        standings.Defeat(Me, e => e.IsGamer);
        // Once out, the human gets the count of those left, 5, and null gives the same.
        Assert.Equal(5, standings.PlaceOf(Me));
        Assert.Equal(5, standings.PlaceOf(null));
    }

    /// <summary>
    /// The label is the zero-based place plus one; the cases sit at both ends of the labelled
    /// range, 3 and 9, and just outside it.
    /// </summary>
    [Theory]
    [InlineData(3, "4TH")]
    [InlineData(4, "5TH")]
    [InlineData(9, "10TH")]
    [InlineData(2, null)]
    [InlineData(10, null)]
    [InlineData(-1, null)]
    public void Place_labels(int place, string? label)
    {
        Assert.Equal(label, PlaceLabel.ForPlace(place));
    }

    [Fact]
    public void A_bot_death_with_others_left_goes_on_and_drops_the_bot()
    {
        var standings = Four();
        Assert.Equal(LevelOutcome.None, standings.Defeat(B, e => e.IsGamer));
        // Sorting the names makes this a check of who is left, not of their order.
        Assert.Equal(["A", "C", "Me"], Order(standings).Order().ToList());
        Assert.Equal([B], standings.DefeetedPlayers);
    }

    [Fact]
    public void The_human_kings_death_loses_at_once_while_bots_fight_on()
    {
        var standings = Four();
        Assert.Equal(LevelOutcome.Defeat, standings.Defeat(Me, e => e.IsGamer));
        Assert.Equal(3, standings.Players.Count);
    }

    [Fact]
    public void The_last_bot_to_die_wins_for_the_human()
    {
        var standings = Four();
        Assert.Equal(LevelOutcome.None, standings.Defeat(A, e => e.IsGamer));
        Assert.Equal(LevelOutcome.None, standings.Defeat(B, e => e.IsGamer));
        Assert.Equal(LevelOutcome.Win, standings.Defeat(C, e => e.IsGamer));
        // A fell first and C last, so the newest defeat heads the list.
        Assert.Equal([C, B, A], standings.DefeetedPlayers);
    }

    [Fact]
    public void A_bot_left_alone_wins_over_the_human()
    {
        var standings = new LeaderboardStandings<Entrant>();
        standings.SetPoints(Me, 10);
        standings.SetPoints(A, 10);
        standings.SetPoints(B, 10);
        standings.Defeat(A, e => e.IsGamer);
        // One entrant, B, remains here too, but it is a bot, so the outcome is Defeat and not Win.
        Assert.Equal(LevelOutcome.Defeat, standings.Defeat(Me, e => e.IsGamer));
    }

    [Fact]
    public void A_repeated_death_notice_changes_nothing()
    {
        var standings = Four();
        standings.Defeat(A, e => e.IsGamer);
        standings.Defeat(B, e => e.IsGamer);
        Assert.Equal(LevelOutcome.Win, standings.Defeat(C, e => e.IsGamer));
        // C is already out, so the same notice yields None instead of a second Win.
        Assert.Equal(LevelOutcome.None, standings.Defeat(C, e => e.IsGamer));
        Assert.Equal(3, standings.DefeetedPlayers.Count);
    }

    [Fact]
    public void Empty_leading_rows_show_the_last_one_out_then_placeholders()
    {
        var standings = Four();
        standings.Defeat(A, e => e.IsGamer);
        standings.Defeat(B, e => e.IsGamer);
        Assert.Equal(BoardRowKind.Participant, standings.LeadingRow(0, out _));
        Assert.Equal(BoardRowKind.Participant, standings.LeadingRow(1, out _));
        // Two of four remain and fill rows 0 and 1; row 2 is vacant and takes B, the latest out,
        // not A.
        Assert.Equal(BoardRowKind.Defeated, standings.LeadingRow(2, out var shown));
        Assert.Same(B, shown);

        var empty = new LeaderboardStandings<Entrant>();
        Assert.Equal(BoardRowKind.Empty, empty.LeadingRow(0, out var nobody));
        Assert.Null(nobody);
    }

    /// <summary>
    /// The points all differ, so no tie can swap the starting order A, B, C, Me.
    /// </summary>
    private static LeaderboardStandings<Entrant> Four()
    {
        var standings = new LeaderboardStandings<Entrant>();
        standings.SetPoints(A, 40);
        standings.SetPoints(B, 30);
        standings.SetPoints(C, 20);
        standings.SetPoints(Me, 10);
        return standings;
    }
}
