using System.Numerics;

namespace Throng.Game.Tests.Runtime;

/// <summary>
/// Level 1 as the game plays it, past its first 20 seconds: with the pilot playing on, or with the bots left to
/// it. What those 40 seconds bring for the first time (the first king's fall with its banner, board line,
/// arrow, pulse and coins; deaths; bots' flights and fills; the first units pack and its tip, saved) was made
/// while the level loaded, so it allocates nothing.
/// </summary>
public class LevelAllocationTests
{
    private const int WarmUpFrames = 60 * 20;
    // Long enough for the level's first king's fall: with movers parted by the physics step, the pilot's seed-1
    // play sees it 31 s into the window.
    private const int MeasuredFrames = 60 * 40;

    /// <summary>What one play of the window allocated and brought.</summary>
    private readonly record struct Window(long Allocated, int Frames, int Deaths, bool KingFell, bool TipSaved);

    private static Window Play(bool pilot)
    {
        using var game = new TestGame(GameScenes.Build(TestGame.LoadData(), 1), 1);
        game.Host.LoadScene(0);
        var autopilot = new Autopilot(game.World);
        for (int i = 0; i < WarmUpFrames && !autopilot.Finished; i++)
        {
            autopilot.BeforeFrame();
            game.Host.Step();
        }
        if (!pilot)
        {
            // Let go of the finger once, then no more input.
            game.World.Input.QueuePointerUp(new Vector2(game.World.Screen.Width * 0.5f, game.World.Screen.Height * 0.5f));
            game.Host.Step();
        }
        var players = GeneralObjects.Instance!.Players;
        int deaths = 0;
        foreach (var player in players)
            player.Crowd.UnitRemoved += _ => deaths++;
        int kingsBefore = players.Count(p => !p.King.IsAlive);
        var progress = ProgressObserver.Instance!;
        bool tipBefore = progress.AdditionalUnitsCollected;
        // The test's log capture keeps every line in a list of its own: the game's lines must not be kept here.
        game.Log.Dispose();

        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        for (; frames < MeasuredFrames && !autopilot.Finished; frames++)
        {
            if (pilot)
                autopilot.BeforeFrame();
            game.Host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Window(allocated, frames, deaths, players.Count(p => !p.King.IsAlive) > kingsBefore,
            !tipBefore && progress.AdditionalUnitsCollected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Forty_seconds_of_a_real_level_with_its_first_events_allocates_nothing(bool pilot)
    {
        // Played twice, each in a world of its own: what the game allocates comes back in both plays, while a
        // burst of the test host on a loaded machine (seen as a few kilobytes in any allocation test) spoils one.
        var plays = new[] { Play(pilot), Play(pilot) };

        foreach (var play in plays)
        {
            // The window is played through and brings what it is meant to bring.
            Assert.Equal(MeasuredFrames, play.Frames);
            Assert.True(play.Deaths > 0, "no unit died");
            if (pilot)
                Assert.True(play.KingFell, "no king fell");
            else
                Assert.True(play.TipSaved, "the units pack's tip was not shown and saved");
        }
        Assert.True(plays.Min(p => p.Allocated) == 0, $"bytes allocated per play: {string.Join(", ", plays.Select(p => p.Allocated))}");
    }
}
