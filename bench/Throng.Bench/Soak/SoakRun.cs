using System.Diagnostics;
using System.Globalization;
using Throng.Engine.Platform;

namespace Throng.Bench.Soak;

/// <summary>
/// Plays many whole levels headless with the automatic pilot, over random seeds and every level in turn,
/// checking the game's invariants after every frame: <c>dotnet run -c Release --project bench/Throng.Bench --
/// --soak [--levels 100] [--seed 1] [--frames 36000]</c>. Prints one summary line; exits 1 if a rule broke,
/// a level threw, an error was logged or memory kept growing after the warm-up.
/// </summary>
public static class SoakRun
{
    /// <summary>Levels whose memory is not judged: the first runs fill the caches the JIT and the data keep.</summary>
    public const int WarmUpLevels = 10;

    /// <summary>How much the managed heap after a level may exceed its after-warm-up size before it counts as growth.</summary>
    public const double AllowedGrowth = 0.10;

    /// <summary>Growth below this many bytes is noise, whatever the ratio.</summary>
    public const long AllowedGrowthBytes = 4L << 20;

    public static int Run(string[] args)
    {
        int levels = Option(args, "--levels", 100);
        int masterSeed = Option(args, "--seed", 1);
        int frames = Option(args, "--frames", AutopilotRun.DefaultFrames);
        var data = GameDataLoader.Load();
        int levelScenes = data.Levels.Levels.Count;
        // A seeded source of seeds: the same command plays the same levels.
        var seeds = new Random(masterSeed);
        var invariants = new GameInvariants();
        var results = new Dictionary<AutopilotResult, int>();
        var heaps = new List<long>();
        int exceptions = 0, errors = 0, warnings = 0;
        long framesPlayed = 0;
        var clock = Stopwatch.StartNew();

        for (int i = 0; i < levels; i++)
        {
            // Every level scene in turn, and one past the last (the level flow's target scene).
            int level = i % (levelScenes + 1) + 1;
            int seed = seeds.Next();
            try
            {
                var report = AutopilotRun.Play(data, level, seed, frames,
                    entry =>
                    {
                        if (entry.Level == LogLevel.Error)
                        {
                            errors++;
                            Console.Error.WriteLine($"level {level} seed {seed}: {entry}");
                        }
                        else if (entry.Level == LogLevel.Warning)
                        {
                            warnings++;
                        }
                    },
                    world =>
                    {
                        invariants.Check(world);
                        framesPlayed++;
                    });
                results[report.Result] = results.GetValueOrDefault(report.Result) + 1;
            }
            catch (Exception e)
            {
                exceptions++;
                Console.Error.WriteLine($"level {level} seed {seed}: {e.GetType().Name}: {e.Message}");
            }
            heaps.Add(SettledHeap());
        }

        foreach (var description in invariants.Descriptions)
            Console.Error.WriteLine(description);
        var (flat, settled, last) = Memory(heaps);
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        string played = string.Join(", ", Enum.GetValues<AutopilotResult>().Select(r => $"{r.ToString().ToLowerInvariant()} {results.GetValueOrDefault(r)}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {levels} levels played ({played}), {framesPlayed} frames ({invariants.MembersChecked} unit and {invariants.IdleChecked} idle pooled object checks), "
            + $"invariant breaks {invariants.Breaks}, exceptions {exceptions}, "
            + $"errors logged {errors}, warnings {warnings}, peak memory {peak / (1024.0 * 1024.0):F0} MB, managed heap {Mb(settled)} MB after warm-up "
            + $"and {Mb(last)} MB at the end ({(flat ? "flat" : "growing")}), {clock.Elapsed.TotalSeconds:F0} s"));
        return invariants.Breaks == 0 && exceptions == 0 && errors == 0 && flat ? 0 : 1;
    }

    /// <summary>The managed heap once garbage is gone, so that levels compare by what they keep.</summary>
    private static long SettledHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Flat when no level after the warm-up kept much more than the largest heap of the warm-up's end.</summary>
    internal static (bool Flat, long Settled, long Last) Memory(IReadOnlyList<long> heaps)
    {
        if (heaps.Count == 0)
            return (true, 0, 0);
        int warm = Math.Min(WarmUpLevels, heaps.Count) - 1;
        long settled = heaps[warm];
        long highest = heaps.Skip(warm).Max();
        bool flat = highest - settled <= Math.Max(AllowedGrowthBytes, (long)(settled * AllowedGrowth));
        return (flat, settled, heaps[^1]);
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture);

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        if (at < 0)
            return fallback;
        if (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < 0)
            throw new ArgumentException($"{name} needs a whole number of 0 or more.");
        return value;
    }
}
