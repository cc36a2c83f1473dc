/*
 * Create declares the options and binds them to Run, which does the work and returns the exit
 * code: 0 for success, 2 for a bad argument or game data that fails to load, and 1 if the CSV file
 * cannot be written. Run checks the arguments before it loads anything, simulates behind a
 * progress bar, prints the table and then writes the file if asked. Error messages and progress go
 * to standard error, so standard output can be redirected to keep just the table.
 */
using System.CommandLine;
using System.Globalization;
using Spectre.Console;

namespace Throng;

/// <summary>
/// <c>throng simulate</c>: the balance simulator. Plays headless levels with the automatic pilot on every
/// core, shows a progress bar, and prints per level the pilot's win rate, the length of a level, the pilot's
/// final place and the coins it left unspent; <c>--csv FILE</c> writes the same rows.
/// </summary>
public static class SimulateCommand
{
    /// <summary>The subcommand with its options.</summary>
    public static Command Create(Option<string?> dataOption)
    {
        var levels = new Option<string>("--levels") { Description = "Levels to play, one number or a range such as 1-10.", DefaultValueFactory = _ => "1-10" };
        var runs = new Option<int>("--runs") { Description = "Runs of each level.", DefaultValueFactory = _ => 50 };
        var seed = new Option<int>("--seed") { Description = "Seed of the first run; the same arguments give the same table.", DefaultValueFactory = _ => 1 };
        // Nullable and without a default factory, so leaving it out reaches the request as null
        // and not as a number.
        var frames = new Option<int?>("--frames") { Description = "Frame limit of one run (36,000: ten minutes of game)." };
        var csv = new Option<string?>("--csv") { Description = "Also write the rows to this CSV file." };
        var command = new Command("simulate", "Play levels headless with the automatic pilot and print a balance table.")
        {
            levels, runs, seed, frames, csv, dataOption,
        };
        command.SetAction(result => Run(result.GetValue(levels)!, result.GetValue(runs), result.GetValue(seed), result.GetValue(frames),
            result.GetValue(csv), result.GetValue(dataOption)));
        return command;
    }

    private static int Run(string levels, int runs, int seed, int? frames, string? csv, string? dataFolder)
    {
        if (!SimulationRequest.TryParseLevels(levels, out int first, out int last))
        {
            Console.Error.WriteLine($"--levels must be a level number or a range such as 1-10, not '{levels}'.");
            return 2;
        }
        if (runs < 1)
        {
            Console.Error.WriteLine("--runs must be 1 or more.");
            return 2;
        }
        // The pattern does not match null, so an omitted limit passes, while 0 and negative
        // numbers are refused.
        if (frames is < 1)
        {
            Console.Error.WriteLine("--frames must be 1 or more.");
            return 2;
        }
        GameData data;
        try
        {
            data = GameDataLoader.Load(dataFolder);
        }
        catch (GameDataException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        var request = new SimulationRequest(first, last, runs, seed) { Frames = frames };
        // Filled inside the progress callback below. Start returns after the callback has
        // finished, so the table and the CSV see the complete rows.
        IReadOnlyList<LevelBalance> rows = [];
        // A second console bound to standard error, for the progress bar alone; the table uses the
        // default console.
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error) });
        console.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .Start(context =>
            {
                var task = context.AddTask($"Levels {first}-{last}, {runs} runs each", maxValue: request.TotalRuns);
                // The simulator's callback moves the bar by one, against a maximum of the
                // request's total runs.
                rows = BalanceSimulator.Run(data, request, _ => task.Increment(1));
            });

        var table = new Table().Border(TableBorder.Rounded);
        table.AddColumns("level", "runs", "wins", "mean s", "± s", "place", "coins", "unfinished");
        foreach (var row in rows)
        {
            var cells = BalanceSimulator.Cells(row);
            // Index 2 is the "wins" column, so this depends on Cells keeping the order of the
            // headings above. The rate is a fraction: 0.64 is shown as "64 %". The CSV is made
            // from the rows themselves and is not affected.
            cells[2] = (row.WinRate * 100).ToString("0", CultureInfo.InvariantCulture) + " %";
            table.AddRow(cells);
        }
        AnsiConsole.Write(table);

        // The table is already printed here, so a file that cannot be written does not cost the
        // user the results.
        if (csv != null)
        {
            try
            {
                string full = Path.GetFullPath(csv);
                // The text goes to a uniquely named file in the target's own folder and is then
                // moved over the target. A write that fails halfway leaves an existing CSV as it
                // was, and two runs writing to the same path do not share a temporary file.
                string temporary = full + "." + Guid.NewGuid().ToString("N") + ".tmp";
                File.WriteAllText(temporary, BalanceSimulator.ToCsv(rows));
                File.Move(temporary, full, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"--csv: cannot write '{csv}': {e.Message}");
                return 1;
            }
        }
        return 0;
    }
}
