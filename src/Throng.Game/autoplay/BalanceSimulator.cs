using System.Globalization;
using System.Text;
using System.Threading.Tasks;

/// <summary>What the balance simulator plays: levels <see cref="FirstLevel"/> to <see cref="LastLevel"/>,
/// <see cref="Runs"/> automatic runs of each, seeded from <see cref="Seed"/>.</summary>
public sealed record SimulationRequest(int FirstLevel, int LastLevel, int Runs, int Seed)
{
    /// <summary>Frame limit of one run (ten minutes of game when null).</summary>
    public int? Frames { get; init; }

    /// <summary>Runs played at once; every core when null.</summary>
    public int? Parallelism { get; init; }

    /// <summary>The number of runs in all.</summary>
    public int TotalRuns => (LastLevel - FirstLevel + 1) * Runs;

    /// <summary>The seed of run <paramref name="run"/> of level <paramref name="level"/>: distinct per level and
    /// run, and the same for the same request, so a table can be played again.</summary>
    public int RunSeed(int level, int run) => unchecked(Seed * 7919 + level * 1009 + run);

    /// <summary>Reads a level list written "N" or "A-B" (1 ≤ A ≤ B).</summary>
    public static bool TryParseLevels(string text, out int first, out int last)
    {
        first = last = 0;
        var parts = text.Split('-');
        if (parts.Length > 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first)
            || !int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out last))
            return false;
        return first >= 1 && last >= first;
    }
}

/// <summary>One row of the balance table: how the automatic pilot fared on one level.</summary>
/// <param name="Level">The level number.</param>
/// <param name="Runs">Runs played.</param>
/// <param name="WinRate">Share of runs the pilot won, 0 to 1.</param>
/// <param name="MeanSeconds">Mean length of a run in game seconds.</param>
/// <param name="SpreadSeconds">Standard deviation of the length.</param>
/// <param name="MeanPlace">Mean final place of the pilot (1 = first).</param>
/// <param name="MeanCoinsLeft">Mean coins the pilot had left unspent at the end.</param>
/// <param name="Unfinished">Runs that reached the frame limit before the level ended.</param>
public sealed record LevelBalance(int Level, int Runs, double WinRate, double MeanSeconds, double SpreadSeconds, double MeanPlace,
    double MeanCoinsLeft, int Unfinished);

/// <summary>
/// Plays many headless levels with the automatic pilot, in parallel on every core, and sums them up per
/// level. Each run is a world of its own on its own thread, so runs never see each other; the table depends
/// only on the request, never on the order in which runs finish.
/// </summary>
public static class BalanceSimulator
{
    /// <summary>The columns of the CSV file, in order.</summary>
    public static readonly string[] Columns = ["level", "runs", "win_rate", "mean_seconds", "spread_seconds", "mean_place", "coins_left", "unfinished"];

    /// <summary>Plays every run of <paramref name="request"/>; <paramref name="runDone"/> is called (from any
    /// thread) after each run.</summary>
    public static IReadOnlyList<LevelBalance> Run(GameData data, SimulationRequest request, Action<AutopilotReport>? runDone = null,
        CancellationToken cancel = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(request.FirstLevel, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(request.LastLevel, request.FirstLevel);
        ArgumentOutOfRangeException.ThrowIfLessThan(request.Runs, 1);

        var reports = new AutopilotReport[request.TotalRuns];
        var options = new ParallelOptions
        {
            MaxDegreeOfParallelism = request.Parallelism ?? Environment.ProcessorCount,
            CancellationToken = cancel,
        };
        Parallel.For(0, reports.Length, options, index =>
        {
            int level = request.FirstLevel + index / request.Runs;
            int run = index % request.Runs;
            var report = AutopilotRun.Play(data, level, request.RunSeed(level, run), request.Frames);
            reports[index] = report;
            runDone?.Invoke(report);
        });

        var rows = new List<LevelBalance>();
        for (int level = request.FirstLevel; level <= request.LastLevel; level++)
        {
            var runs = reports.AsSpan((level - request.FirstLevel) * request.Runs, request.Runs);
            rows.Add(Summarise(level, runs));
        }
        return rows;
    }

    /// <summary>The row of one level's runs.</summary>
    public static LevelBalance Summarise(int level, ReadOnlySpan<AutopilotReport> runs)
    {
        if (runs.IsEmpty)
            return new LevelBalance(level, 0, 0, 0, 0, 0, 0, 0);
        int wins = 0, unfinished = 0;
        double seconds = 0, place = 0, coins = 0;
        foreach (var run in runs)
        {
            if (run.Result == AutopilotResult.Win)
                wins++;
            if (run.Result == AutopilotResult.Unfinished)
                unfinished++;
            seconds += run.Seconds;
            place += run.Place;
            coins += run.Participants.Count > 0 ? run.Participants[0].Coins : 0;
        }
        int n = runs.Length;
        double mean = seconds / n;
        double squares = 0;
        foreach (var run in runs)
            squares += (run.Seconds - mean) * (run.Seconds - mean);
        return new LevelBalance(level, n, (double)wins / n, mean, Math.Sqrt(squares / n), place / n, coins / n, unfinished);
    }

    /// <summary>The rows as CSV text, the header line first.</summary>
    public static string ToCsv(IReadOnlyList<LevelBalance> rows)
    {
        var text = new StringBuilder();
        text.AppendJoin(',', Columns).Append('\n');
        foreach (var row in rows)
            text.AppendJoin(',', Cells(row)).Append('\n');
        return text.ToString();
    }

    /// <summary>A row's cells as the CSV file writes them (invariant culture, fixed decimals).</summary>
    public static string[] Cells(LevelBalance row) =>
    [
        row.Level.ToString(CultureInfo.InvariantCulture),
        row.Runs.ToString(CultureInfo.InvariantCulture),
        row.WinRate.ToString("0.000", CultureInfo.InvariantCulture),
        row.MeanSeconds.ToString("0.0", CultureInfo.InvariantCulture),
        row.SpreadSeconds.ToString("0.0", CultureInfo.InvariantCulture),
        row.MeanPlace.ToString("0.00", CultureInfo.InvariantCulture),
        row.MeanCoinsLeft.ToString("0.0", CultureInfo.InvariantCulture),
        row.Unfinished.ToString(CultureInfo.InvariantCulture),
    ];
}
