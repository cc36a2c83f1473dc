/*
 * Checks GameInvariants from both sides: normal play must give no breaks, and each fault planted
 * by hand must be counted and described. LevelWithUnits prepares the same starting level for both
 * tests, and Faults supplies the damage together with a piece of the message it should cause.
 */
namespace Throng.Game.Tests.Autoplay;

/// <summary>The soak's invariant checks, on a real level whose crowds are given units and then broken on purpose.</summary>
public class GameInvariantsTests
{
    /// <summary>
    /// The game is returned open, so the caller has to dispose it. The crowds belong to that game
    /// and are of use only while it lives.
    /// </summary>
    private static (TestGame Game, Crowd Gamer, Crowd Bot) LevelWithUnits()
    {
        var game = new TestGame(GameScenes.Build(TestGame.LoadData(), 1));
        game.Host.LoadScene(0);
        game.Host.Step(5);
        var players = GeneralObjects.Instance!.Players;
        var gamer = GeneralObjects.Instance.Gamer!.Crowd;
        var bot = players.First(p => p != GeneralObjects.Instance.Gamer).Crowd;
        // Three units each, because the planted faults reach for members 0, 1 and 2 of the
        // player's crowd.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(gamer.TryAddUnit(false, null, emmidiete: true, callPoints: true));
            Assert.True(bot.TryAddUnit(false, null, emmidiete: true, callPoints: true));
        }
        game.Host.Step();
        return (game, gamer, bot);
    }

    [Fact]
    public void A_level_played_as_the_game_plays_it_breaks_no_rule()
    {
        var (game, _, _) = LevelWithUnits();
        using (game)
        {
            // One checker is kept for all frames, so a break in any of the 120 frames still shows
            // in the final count.
            var invariants = new GameInvariants();
            for (int i = 0; i < 120; i++)
            {
                game.Host.Step();
                invariants.Check(game.World);
            }

            Assert.Equal(0, invariants.Breaks);
        }
    }

    /// <summary>
    /// Each row holds a label, the damage to do and a fragment of the expected description. The
    /// damage takes the crowds as parameters because no level exists yet when the rows are made.
    /// Rewording a message in GameInvariants means changing its fragment here.
    /// </summary>
    public static TheoryData<string, Action<Crowd, Crowd>, string> Faults => new()
    {
        {
            "a unit admitted by a second crowd without leaving the first",
            (gamer, bot) => bot.TryAddUnit(false, gamer.CrowdUnits[0], emmidiete: true, callPoints: false),
            "is listed twice"
        },
        {
            "a member sent back to its pool without leaving its crowd",
            (gamer, _) => gamer.CrowdUnits[1].BackToPool(),
            "as idle while a crowd still lists it"
        },
        {
            "a member's slot handed to nobody",
            (gamer, _) => gamer.CrowdUnits[2].CrowdPoint!.SetCrowdUnit(null),
            "does not hold its slot"
        },
        {
            "a member's worth changed behind its crowd's back",
            (gamer, _) =>
            {
                // The unit is changed directly while it keeps its slot, and the crowd is not told,
                // so the crowd's total stops matching the sum over its members.
                var unit = gamer.CrowdUnits[0];
                unit.Set(unit.CrowdPoint!, 2, gamer.LayerNumber, gamer.Number, false, savePosition: true);
            },
            "its members make"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_planted_fault_is_counted_and_described(string what, Action<Crowd, Crowd> plant, string described)
    {
        var (game, gamer, bot) = LevelWithUnits();
        using (game)
        {
            var invariants = new GameInvariants();
            // A clean check first proves that the breaks counted later come from the planted fault
            // and not from the setup.
            invariants.Check(game.World);
            Assert.Equal(0, invariants.Breaks);

            // No frame is stepped between the damage and the check, so the game gets no chance to
            // react to the broken state.
            plant(gamer, bot);
            invariants.Check(game.World);

            Assert.True(invariants.Breaks > 0, what);
            // One fault may break several rules at once, so it is enough that any description
            // matches; on failure all of them are printed.
            Assert.True(invariants.Descriptions.Any(d => d.Contains(described, StringComparison.Ordinal)), string.Join("\n", invariants.Descriptions));
        }
    }
}
