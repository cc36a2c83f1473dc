/*
 * Covers the balance simulation from request to table: reading the level list, giving each run a
 * seed, summing up reports into a row per level and writing the rows as CSV. The arithmetic is
 * checked on made-up reports, and only the last test plays real levels, cut short to keep it
 * quick.
 */
namespace Throng.Game.Tests.Autoplay;

public sealed class BalanceSimulatorTests
{
    [Theory]
    [InlineData("3", true, 3, 3)]
    [InlineData("1-10", true, 1, 10)]
    [InlineData("4-4", true, 4, 4)]
    [InlineData("0", false, 0, 0)]
    [InlineData("5-2", false, 0, 0)]
    [InlineData("1-", false, 0, 0)]
    [InlineData("-3", false, 0, 0)]
    [InlineData("1-2-3", false, 0, 0)]
    [InlineData("a-b", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    public void Level_lists_read_as_one_number_or_a_range(string text, bool valid, int first, int last)
    {
        // The bounds are compared only for valid text; what they hold after a refusal is left
        // open.
        Assert.Equal(valid, SimulationRequest.TryParseLevels(text, out int readFirst, out int readLast));
        if (valid)
            Assert.Equal((first, last), (readFirst, readLast));
    }

    [Fact]
    public void Every_run_of_a_request_has_its_own_seed()
    {
        // Levels 1 to 10 with 50 runs each give 500 runs. The set drops duplicates, so a single
        // shared seed makes its count fall short.
        var request = new SimulationRequest(1, 10, 50, 1);
        var seeds = new HashSet<int>();
        for (int level = 1; level <= 10; level++)
        {
            for (int run = 0; run < 50; run++)
                seeds.Add(request.RunSeed(level, run));
        }
        Assert.Equal(request.TotalRuns, seeds.Count);
        // The request's own seed must feed into the run seeds, or another seed would replay the
        // same games.
        Assert.NotEqual(request.RunSeed(1, 0), (request with { Seed = 2 }).RunSeed(1, 0));
    }

    [Fact]
    public void A_row_sums_up_wins_lengths_places_and_coins_left()
    {
        // These reports all say level 1 while Summarise is told 3, so the row's level must come
        // from the argument.
        AutopilotReport Run(AutopilotResult result, int place, double seconds, int coins) =>
            new(1, 0, result, place, seconds, [new AutopilotParticipant("You", coins, 10, 0, 0, 0, result != AutopilotResult.Defeat)]);
        AutopilotReport[] runs =
        [
            Run(AutopilotResult.Win, 1, 100, 40),
            Run(AutopilotResult.Defeat, 4, 200, 0),
            Run(AutopilotResult.Unfinished, 2, 600, 20),
            Run(AutopilotResult.Win, 1, 100, 60),
        ];
        var row = BalanceSimulator.Summarise(3, runs);
        Assert.Equal(3, row.Level);
        Assert.Equal(4, row.Runs);
        // The unfinished run counts as played but not as won: 2 wins out of 4. Its 600 seconds,
        // place and coins enter the means as well.
        Assert.Equal(0.5, row.WinRate, 6);
        Assert.Equal(250, row.MeanSeconds, 6);
        // Lengths 100, 200, 600, 100 around 250: squares 22500, 2500, 122500, 22500.
        Assert.Equal(Math.Sqrt(170000 / 4.0), row.SpreadSeconds, 6);
        // Places 1, 4, 2 and 1 add up to 8 over 4 runs; the coins add up to 120.
        Assert.Equal(2, row.MeanPlace, 6);
        Assert.Equal(30, row.MeanCoinsLeft, 6);
        Assert.Equal(1, row.Unfinished);
        // Splitting into two parts removes the header and keeps the final line break. The spread,
        // the root of 42500, is about 206.16 and is written as 206.2.
        Assert.Equal("3,4,0.500,250.0,206.2,2.00,30.0,1\n", BalanceSimulator.ToCsv([row]).Split('\n', 2)[1]);
    }

    [Fact]
    public void The_same_request_gives_the_same_table_however_many_runs_play_at_once()
    {
        var data = TestGame.LoadData();
        // Two levels with two runs each, stopped after 600 frames, which is 10 seconds. No level
        // ends that soon, so both runs of each row count as unfinished.
        var request = new SimulationRequest(1, 2, 2, 5) { Frames = 600 };
        int done = 0;
        // The callback must come once per run; the interlocked count stays right even if it is
        // called from several threads.
        var alone = BalanceSimulator.Run(data, request with { Parallelism = 1 }, _ => Interlocked.Increment(ref done));
        var together = BalanceSimulator.Run(data, request with { Parallelism = 4 });
        Assert.Equal(request.TotalRuns, done);
        Assert.Equal(BalanceSimulator.ToCsv(alone), BalanceSimulator.ToCsv(together));
        Assert.Equal([1, 2], alone.Select(r => r.Level));
        Assert.All(alone, r => Assert.Equal(2, r.Unfinished));
    }
}
