/*
 * Runs the leaderboard against live crowds: units are added or kings killed, time is stepped, and
 * the rows, events and level results are read back. Setup gives every test a started level with
 * one human crowd and a chosen number of bots, and the caller disposes the arena. A crowd opens at
 * 10 points and Fill raises that by its count. Row texts follow a change after one second, so
 * tests step past that before reading them, while deaths reach the level within the half second
 * stepped after them.
 */
using System.Numerics;
using Throng.Game.Tests.CameraInput;

namespace Throng.Game.Tests.Ui;

public sealed class LeaderboardTests
{
    /// <summary>The human crowd and <paramref name="bots"/> bot crowds far apart, registered and with the level started.</summary>
    private static (ControlArena Arena, Crowd Human, List<Crowd> Bots, Leaderboard Board) Setup(int bots)
    {
        var arena = new ControlArena();
        var human = arena.AddCrowd(bot: false, Vector3.Zero);
        var others = new List<Crowd>();
        for (int i = 0; i < bots; i++)
            others.Add(arena.AddCrowd(bot: true, new Vector3(40f * (i + 1), 0f, 40f)));
        arena.Step();
        arena.StartLevel();
        return (arena, human, others, Leaderboard.Instace!);
    }

    private static string Row(Leaderboard board, int row) => board._raws[row].Text;

    [Fact]
    public void The_board_shows_at_the_level_start_and_its_rows_lag_a_change_by_one_second()
    {
        var (arena, human, bots, board) = Setup(2);
        using var _ = arena;
        Assert.True(board.IsShown);
        ControlArena.Fill(bots[1], 5);
        arena.StepSeconds(0.9f);
        Assert.DoesNotContain("15 - ", Row(board, 0));
        // This change falls inside the first one's wait. At 0.9 + 0.2 = 1.1 seconds the row
        // already reads 10 + 5 + 1 = 16, so a later change does not restart the wait.
        ControlArena.Fill(bots[1], 1);
        arena.StepSeconds(0.2f);
        // The row shows the crowd's points of the moment the update runs, not those of the change.
        Assert.Equal("16 - " + bots[1].Player.Name, Row(board, 0));
        Assert.Same(bots[1].Player, board.Players[0].Key);
    }

    [Fact]
    public void Two_tied_crowds_trade_rows_at_each_change_of_a_third()
    {
        var (arena, human, bots, board) = Setup(2);
        using var _ = arena;
        // The human goes to 15 and stays first, which leaves rows 1 and 2 to the bots tied at 10.
        ControlArena.Fill(human, 5);
        arena.StepSeconds(1.1f);
        string first = Row(board, 1);
        ControlArena.Fill(human, 1);
        arena.StepSeconds(1.1f);
        string second = Row(board, 1);
        ControlArena.Fill(human, 1);
        arena.StepSeconds(1.1f);
        Assert.NotEqual(first, second);
        Assert.Equal(first, Row(board, 1));
        // Sorting the pair accepts either bot as the first to show.
        Assert.Equal(["10 - " + bots[0].Player.Name, "10 - " + bots[1].Player.Name], new[] { first, second }.Order());
    }

    [Fact]
    public void The_human_player_fifth_of_six_gets_the_you_row_with_its_place()
    {
        var (arena, human, bots, board) = Setup(5);
        using var _ = arena;
        var raised = new List<string>();
        board.PlayerInTop += () => raised.Add("in");
        board.PlayerDown += () => raised.Add("down");
        // The human reaches 14 and the bots 12, 14, 16, 18 and 20. Three are ahead, and the tie
        // with the second bot puts the human at index 4.
        ControlArena.Fill(human, 4);
        for (int i = 0; i < bots.Count; i++)
            ControlArena.Fill(bots[i], 2 + i * 2);
        arena.StepSeconds(1.1f);
        Assert.Equal(4, board.PlayerPlace);
        var you = board._raws[3];
        Assert.True(you.Object.ActiveSelf);
        Assert.Equal("14 - YOU", you.Text);
        Assert.Equal("5TH", you.PlaceText);

        // At 17 the human passes the bot on 16 and stands behind 20 and 18, at index 2, so its own
        // leading row takes the player sprite and the extra row goes.
        ControlArena.Fill(human, 3);
        arena.StepSeconds(1.1f);
        Assert.Equal(2, board.PlayerPlace);
        Assert.False(you.Object.ActiveSelf);
        Assert.Equal(board._playerSprite, board._raws[2]._rawImage.Sprite);
        Assert.Equal(board._rawSprite, board._raws[1]._rawImage.Sprite);
        // The lowest bot moves from 12 to 13, which reorders the board without moving the human,
        // so no event may follow.
        ControlArena.Fill(bots[0], 1);
        arena.StepSeconds(1.1f);
        // Six tied crowds open as F, D, B, A, C, E (one re-ordering per admission): the human player (A,
        // registered first) opens fourth, outside the top rows, so only entering them at third is told.
        Assert.Equal(["in"], raised);
    }

    [Fact]
    public void Empty_leading_rows_show_the_last_one_out_with_its_marks()
    {
        var (arena, human, bots, board) = Setup(3);
        using var _ = arena;
        bots[0].King.Kill();
        // Half a second between the kills keeps the order of the two falls distinct.
        arena.StepSeconds(0.5f);
        bots[1].King.Kill();
        arena.StepSeconds(1.5f);
        Assert.Equal(2, board.Players.Count);
        Assert.Equal([bots[1].Player, bots[0].Player], board.DefeetedPlayers);
        Assert.False(board._raws[1].ShowsDeath);
        Assert.True(board._raws[2].ShowsDeath);
        Assert.Equal(bots[1].Player.Name, Row(board, 2));
    }

    [Fact]
    public void Deaths_decide_the_level_bot_after_bot_until_the_human_stands_alone()
    {
        var (arena, human, bots, board) = Setup(3);
        using var _ = arena;
        var results = new List<string>();
        arena.Level.LevelWin += () => results.Add("win");
        arena.Level.LevelFailed += () => results.Add("defeat");
        bots[0].King.Kill();
        bots[1].King.Kill();
        arena.StepSeconds(0.5f);
        Assert.Empty(results);
        bots[2].King.Kill();
        arena.StepSeconds(0.5f);
        Assert.Equal(["win"], results);
    }

    [Fact]
    public void A_crowd_whose_king_fell_is_not_listed_again_when_its_points_change_so_the_level_still_ends()
    {
        var (arena, human, bots, board) = Setup(2);
        using var _ = arena;
        var results = new List<string>();
        arena.Level.LevelWin += () => results.Add("win");
        // The two units added here give the crowd one to lose after its king's death.
        ControlArena.Fill(bots[0], 2);
        arena.StepSeconds(1.1f);
        bots[0].King.Kill();
        arena.StepSeconds(0.5f);
        // Its last units go after the king fell: its points change once more.
        bots[0].RemoveUnit(bots[0].CrowdUnits[0]);
        arena.StepSeconds(1.1f);
        Assert.DoesNotContain(board.Players, p => p.Key == bots[0].Player);
        Assert.Equal(2, board.Players.Count);
        Assert.True(arena.Game.Log.Contains(Throng.Engine.Platform.LogLevel.Information, bots[0].Player.Name + " is out"));

        bots[1].King.Kill();
        arena.StepSeconds(0.5f);
        Assert.Equal(["win"], results);
    }

    [Fact]
    public void The_human_kings_death_loses_at_once_and_later_deaths_change_nothing()
    {
        var (arena, human, bots, board) = Setup(2);
        using var _ = arena;
        var results = new List<string>();
        arena.Level.LevelWin += () => results.Add("win");
        arena.Level.LevelFailed += () => results.Add("defeat");
        human.King.Kill();
        arena.StepSeconds(0.5f);
        Assert.Equal(["defeat"], results);
        Assert.True(board.IsStopped);

        bots[0].King.Kill();
        arena.StepSeconds(0.5f);
        Assert.Equal(["defeat"], results);
        // Both bots are still listed, so a death after the stop no longer takes anyone off the
        // board.
        Assert.Equal(2, board.Players.Count);
    }

    [Fact]
    public void Showing_the_board_again_does_not_count_a_death_twice()
    {
        var (arena, human, bots, board) = Setup(2);
        using var _ = arena;
        var results = new List<string>();
        arena.Level.LevelFinish += () => results.Add("finish");
        // The level start has already shown the board; this second showing must still leave one
        // entry per death and one finish.
        board.Show();
        bots[0].King.Kill();
        arena.StepSeconds(0.5f);
        Assert.Empty(results);
        Assert.Single(board.DefeetedPlayers);
        bots[1].King.Kill();
        arena.StepSeconds(0.5f);
        Assert.Equal(["finish"], results);
    }
}
