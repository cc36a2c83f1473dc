/*
 * Plays levels from the first press to the finish panel and on through its continue button,
 * checking both outcomes: victory after the last bot king falls and defeat when the human king
 * falls. A LevelFixture supplies the running game and steers the crowd, while Journal turns the
 * controller's events into a list of text that the tests compare in order. Crowd capacities and
 * bot speed are set through the fixture's data before the level is built, which decides who wins
 * the fights. The last test covers only the two presses that lead into a level.
 */
using System.Numerics;

namespace Throng.Game.Tests.Levels;

public sealed class WholeLevelTests
{
    /// <summary>
    /// Subscribes to the level's events and returns a list that keeps growing as they fire, so it
    /// has to be called before PressStart or the start is missed. The ending events carry the frame
    /// number after an '@', which lets a test prove that two of them fired in the same frame.
    /// </summary>
    private static List<string> Journal(LevelFixture level)
    {
        var journal = new List<string>();
        var controller = level.Level;
        controller.LevelStarted += () => journal.Add("LevelStarted");
        controller.LevelFinish += () => journal.Add($"LevelFinish @{level.Game.World.Time.FrameCount}");
        controller.LevelWin += () => journal.Add($"LevelWin @{level.Game.World.Time.FrameCount}");
        controller.LevelFailed += () => journal.Add($"LevelFailed @{level.Game.World.Time.FrameCount}");
        return journal;
    }

    private static void ClickContinue(LevelFixture level) => level.Game.Pointer.Click("Continue Button");

    [Fact]
    public void Leading_the_crowd_into_weaker_bots_wins_once_the_last_bot_king_dies()
    {
        // Bots are cut to a capacity of 3 and slowed to 0.01 while the human side keeps its own
        // data, so the human crowd can walk up to each bot and outnumber it.
        using var level = new LevelFixture(data: d => LevelFixture.WithCrowds(d, bot: b => LevelFixture.Capacity(b, 3), botSpeed: 0.01f));
        var journal = Journal(level);
        level.PressStart();
        level.Game.Host.StepSeconds(1.5f);
        // Copied to a list so that both bots stay at hand, in a fixed order, for the checks made
        // after they have fallen.
        var bots = level.Bots.ToList();

        Assert.True(level.Defeat(bots[0], 60f), "the first bot king did not fall: " + level.Describe());
        level.Game.Host.StepSeconds(0.5f);
        Assert.Equal(["LevelStarted"], journal);
        // Three players began, so one fallen king leaves two in the standings, and the journal
        // must still hold nothing but the start.
        Assert.Equal(2, Leaderboard.Instace!.Players.Count);

        Assert.True(level.Defeat(bots[1], 60f), "the last bot king did not fall: " + level.Describe());
        level.Game.Host.StepSeconds(0.5f);
        Assert.Equal(3, journal.Count);
        Assert.StartsWith("LevelFinish", journal[1]);
        Assert.StartsWith("LevelWin", journal[2]);
        // The parts after '@' are the frame numbers, so finish and win must come in one frame,
        // with the finish first as the two checks above require.
        Assert.Equal(journal[1].Split('@')[1], journal[2].Split('@')[1]);
        Assert.True(level.Gamer.King.IsAlive);
        Assert.True(InputPanel.Instance!.IsStopped);
        Assert.True(level.Gamer.GetComponent<PlayerController>()!.IsStopped);
        // The list runs from the latest defeat to the earliest, and the finish rows below follow
        // the same order under the winner.
        Assert.Equal([bots[1], bots[0]], Leaderboard.Instace.DefeetedPlayers);

        var finish = level.Game.Host.Find<FinishPanel>();
        // The panel appears some time after the win, so the test waits for it, for at most 300
        // steps.
        Assert.True(level.Game.Host.StepUntil(() => finish.IsShown, 300));
        Assert.Equal(1, finish.Place);
        Assert.Equal(GameSprites.Crown, finish.PlaceSprite);
        Assert.Contains(level.Game.AnalyticsLines(), l => l.Contains("place_1", StringComparison.Ordinal));
        level.Game.Host.StepSeconds(2f);
        // The winner first, then the bots from the last one beaten, each with its death mark.
        var rows = finish.Rows.Where(r => r.Object.ActiveSelf).ToList();
        Assert.Equal(["You", bots[1].Name, bots[0].Name], rows.Select(r => r.Text));
        Assert.Equal([false, true, true], rows.Select(r => r.ShowsDeath));
        Assert.Equal(level.Data.Interface.Finish.Win, finish.Title);
        // The winners dance: units cheer, the king picks one of his two dances.
        Assert.All(level.Gamer.Crowd.CrowdUnits, u => Assert.True(u.Object.GetComponentInChildren<Throng.Engine.Animation.Animator>()!.IsInState("Cheer")));
        var king = level.Gamer.King.Object.GetComponentInChildren<Throng.Engine.Animation.Animator>()!;
        Assert.True(king.IsInState("Dance Spin") || king.IsInState("Dance Sway"));

        ClickContinue(level);
        Assert.True(level.Game.Host.StepUntil(() => level.Game.World.Scenes.ActiveScene.Name == "Level 2", 300));
        Assert.Contains("\"LastLevel\":2", level.Game.ReadProgress());
        Assert.Empty(level.Game.Log.Errors);
    }

    [Fact]
    public void The_human_kings_death_ends_the_level_in_defeat_at_once()
    {
        // The reverse set-up: the human crowd is cut to a capacity of 1 while the bots keep
        // theirs, so walking into one of them costs the human king his life.
        using var level = new LevelFixture(data: d => LevelFixture.WithCrowds(d, human: h => LevelFixture.Capacity(h, 1), botSpeed: 0.01f));
        var journal = Journal(level);
        // Stays at -1 until the Died event stores its frame, so a value of 0 or more means that
        // the event has fired, and it also gives the exact frame expected in the journal.
        long deathFrame = -1;
        level.Gamer.King.Died += _ => deathFrame = level.Game.World.Time.FrameCount;
        level.PressStart();
        level.Game.Host.StepSeconds(1.5f);
        var bot = level.Bots.First();

        // The target is passed as a function, so the bot's position can be read again during the
        // drive.
        level.DriveTowards(() => LevelFixture.CrowdCenter(bot), () => !level.Gamer.King.IsAlive, 60f);
        Assert.True(level.Game.Host.StepUntil(() => deathFrame >= 0, 120), "the human king did not die");
        Assert.Equal(["LevelStarted", $"LevelFinish @{deathFrame}", $"LevelFailed @{deathFrame}"], journal);
        Assert.All(level.Bots, b => Assert.True(b.King.IsAlive));
        Assert.Equal(2, Leaderboard.Instace!.Players.Count);

        var finish = level.Game.Host.Find<FinishPanel>();
        level.Game.Host.Step();
        Assert.True(finish.IsShown);
        // Both bots are still in the standings, so the human player takes the place after them: 2
        // + 1 = 3.
        Assert.Equal(3, finish.Place);
        // A lost third place shows a bronze medal, nothing that looks like the winner's gold.
        Assert.Equal(GameSprites.MedalBronze, finish.PlaceSprite);
        level.Game.Host.StepSeconds(2f);
        var rows = finish.Rows.Where(r => r.Object.ActiveSelf).ToList();
        // The two bots still in, in standings order, then the human player, out.
        Assert.Equal(Leaderboard.Instace.Players.Select(p => p.Key.Name).Append("You"), rows.Select(r => r.Text));
        Assert.Equal([false, false, true], rows.Select(r => r.ShowsDeath));
        Assert.Equal(level.Data.Interface.Finish.Defeat, finish.Title);

        // The retry loads a scene with the same name, \"Level 1\", so a check by name alone could
        // not tell that anything was loaded. The scene object is kept to detect the change.
        var firstScene = level.Game.World.Scenes.ActiveScene;
        ClickContinue(level);
        Assert.True(level.Game.Host.StepUntil(() => level.Game.World.Scenes.ActiveScene != firstScene, 300));
        Assert.Equal("Level 1", level.Game.World.Scenes.ActiveScene.Name);
        Assert.Empty(level.Game.Log.Errors);
    }

    [Fact]
    public void The_first_press_of_all_opens_the_game_view_and_the_next_one_starts_the_level()
    {
        using var level = new LevelFixture();
        var journal = Journal(level);
        bool shown = false;
        level.Level.GameViewShown += () => shown = true;
        // Press and release make one full tap, which opens the view and must leave the journal
        // empty. The second press counts at once, with no frame stepped before the check.
        level.Pointer.Press(new Vector2(100, 800));
        level.Pointer.Release(new Vector2(100, 800));
        Assert.True(shown);
        Assert.Empty(journal);
        level.Pointer.Press(level.ScreenCenter);
        Assert.Equal(["LevelStarted"], journal);
    }
}
