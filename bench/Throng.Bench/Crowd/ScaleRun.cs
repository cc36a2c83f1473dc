using System.Diagnostics;
using System.Globalization;
using Throng.Engine.Platform;

namespace Throng.Bench.Crowds;

/// <summary>
/// The <c>--scale</c> run: five crowds at 375, 750, 1,500 and 3,000 units, walking and fighting, the game's
/// own worst case (six crowds at the top capacity tier, fighting) and level 1 with and without the pilot,
/// one JSON line per case on the standard output, then the cost ratios between sizes. Each case is timed over whole frames after a warm-up
/// that brings pools, lists and task records to their working size and lasts long enough for the runtime to
/// finish optimising the hot code.
/// </summary>
public static class ScaleRun
{
    private const int WarmUpFrames = 300;
    private const double WarmUpSeconds = 2.0;
    private const double RuntimeWarmUpSeconds = 5.0;
    private const int MinimumFrames = 120;
    private const double MeasureSeconds = 3.0;

    /// <summary>How long the runtime must have compiled nothing before a case is timed.</summary>
    private const double QuietCompilerSeconds = 1.0;

    /// <summary>The longest a case waits for the runtime to stop compiling.</summary>
    private const double LongestWarmUpSeconds = 30.0;

    /// <summary>The most crowds a level has.</summary>
    private const int WorstCaseCrowds = 6;

    /// <summary>Runs every case and prints its line; returns the process exit code.</summary>
    public static int Run()
    {
        WarmUpRuntime();
        var cases = new List<(int Crowds, int Units, ScaleMode Mode, string Name)>();
        foreach (var mode in new[] { ScaleMode.Walking, ScaleMode.Fighting })
        {
            foreach (int units in new[] { 375, 750, 1500, 3000 })
                cases.Add((5, units, mode, mode.ToString().ToLowerInvariant()));
        }
        cases.Add((WorstCaseCrowds, WorstCaseCrowds * TopCapacity(), ScaleMode.Fighting, "worst-case-fighting"));

        var costs = new Dictionary<(ScaleMode, int), double>();
        foreach (var (crowds, units, mode, name) in cases)
        {
            var result = Measure(crowds, units, mode);
            if (crowds == 5)
                costs[(mode, units)] = result.MsPerFrame;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"units\":{units},\"crowds\":{crowds},\"mode\":\"{name}\",\"msPerFrame\":{result.MsPerFrame:F3},\"bytesPerFrame\":{result.BytesPerFrame:F1},\"simSecondsPerWallSecond\":{result.RealTimeFactor:F1},\"frames\":{result.Frames},\"deaths\":{result.Deaths}}}"));
        }
        RunLevels();
        foreach (var mode in new[] { ScaleMode.Walking, ScaleMode.Fighting })
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// {mode}: cost(1500)/cost(750) = {costs[(mode, 1500)] / costs[(mode, 750)]:F2}, cost(3000)/cost(1500) = {costs[(mode, 3000)] / costs[(mode, 1500)]:F2}"));
        }
        return 0;
    }

    /// <summary>Level 1 with and without the pilot (the allocation check of a real level).</summary>
    public static int RunLevels()
    {
        foreach (bool pilot in new[] { true, false })
        {
            var level = MeasureLevel(pilot);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"units\":{level.Units},\"crowds\":{level.Crowds},\"mode\":\"{(pilot ? "level-1-pilot" : "level-1-bots")}\",\"msPerFrame\":{level.Result.MsPerFrame:F3},\"bytesPerFrame\":{level.Result.BytesPerFrame:F1},\"simSecondsPerWallSecond\":{level.Result.RealTimeFactor:F1},\"frames\":{level.Result.Frames},\"deaths\":{level.Result.Deaths}}}"));
        }
        return 0;
    }

    /// <summary>Runs one case of five crowds and prints its line (for profiling a single case).</summary>
    public static int RunOne(ScaleMode mode, int units)
    {
        WarmUpRuntime();
        var result = Measure(5, units, mode);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"units\":{units},\"mode\":\"{mode}\",\"msPerFrame\":{result.MsPerFrame:F3},\"bytesPerFrame\":{result.BytesPerFrame:F1}}}"));
        return 0;
    }

    /// <summary>Runs the game's own worst case alone (six crowds at the top tier, fighting) and prints its line.</summary>
    public static int RunWorst()
    {
        WarmUpRuntime();
        int units = WorstCaseCrowds * TopCapacity();
        var result = Measure(WorstCaseCrowds, units, ScaleMode.Fighting);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"units\":{units},\"crowds\":{WorstCaseCrowds},\"mode\":\"worst-case-fighting\",\"msPerFrame\":{result.MsPerFrame:F3},\"bytesPerFrame\":{result.BytesPerFrame:F1},\"deaths\":{result.Deaths}}}"));
        return 0;
    }

    private static int TopCapacity() => GameDataLoader.Load().Settings.CrowdSetting.CrowdTiers[^1].Capacity;

    /// <summary>
    /// Plays both modes untimed before the first case. The runtime optimises hot code in the background, on the
    /// same pinned core, and only once no new code has been met for a moment; the first case of a run, meeting
    /// every path for the first time, was timed at up to several times its cost later in the same run.
    /// </summary>
    private static void WarmUpRuntime()
    {
        foreach (var mode in new[] { ScaleMode.Walking, ScaleMode.Fighting })
        {
            var arena = new ScaleArena(5, 75, mode);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < RuntimeWarmUpSeconds)
                arena.Frame();
        }
    }

    private static Result Measure(int crowds, int units, ScaleMode mode)
    {
        var arena = new ScaleArena(crowds, units / crowds, mode);
        // Frames enough for the working sizes, and time enough for the runtime to optimise what this size
        // meets first (see WarmUpRuntime).
        // The runtime also optimises the arena's set-up code (run once per unit) a moment after it ran, on
        // the same pinned core; timed while that goes on, a case read up to a seventh slower, by a share that
        // changed from run to run. So the warm-up lasts until the runtime has compiled nothing for a while.
        int warmUp = 0;
        var warmUpClock = Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        double lastCompiled = 0;
        while (warmUp < WarmUpFrames || warmUpClock.Elapsed.TotalSeconds < WarmUpSeconds
               || (warmUpClock.Elapsed.TotalSeconds - lastCompiled < QuietCompilerSeconds && warmUpClock.Elapsed.TotalSeconds < LongestWarmUpSeconds))
        {
            arena.Frame();
            warmUp++;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                lastCompiled = warmUpClock.Elapsed.TotalSeconds;
            }
        }
        arena.CheckMode(warmUp);
        int deathsBefore = arena.Deaths;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        double simStart = arena.SimulatedSeconds;
        var countersStart = arena.QueryCounters;
        var stepStart = arena.StepTimes;
        var separationsStart = arena.Separations;
        long bytesStart = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (frames < MinimumFrames || clock.Elapsed.TotalSeconds < MeasureSeconds)
        {
            arena.Frame();
            frames++;
        }
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesStart;
        long compiledWhileTimed = System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore;
        double wall = clock.Elapsed.TotalSeconds;
        arena.CheckMode(warmUp + frames);
        var counters = arena.QueryCounters;
        Console.WriteLine($"// census: {arena.Census()}{(mode == ScaleMode.Walking ? $", formations clear of solids by {arena.SolidClearance:F1} m" : "")}, deaths per unit per frame {(double)(arena.Deaths - deathsBefore) / frames / arena.Units:F4}, warm-up {warmUp} frames, {compiledWhileTimed} methods compiled while timed");
        long queries = Math.Max(1, counters.Queries - countersStart.Queries);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {units} {mode}: {(double)queries / frames / arena.Units:F2} grid queries per unit per frame, {(double)(counters.Visited - countersStart.Visited) / queries:F1} entries looked at and {(double)(counters.Returned - countersStart.Returned) / queries:F1} returned per query"));
        var step = arena.StepTimes;
        var separations = arena.Separations;
        long steps = Math.Max(1, step.Steps - stepStart.Steps);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {units} {mode}: per step {(double)(separations.Pairs - separationsStart.Pairs) / steps:F1} pairs of movers overlapping, {(double)(separations.Movers - separationsStart.Movers) / steps:F1} movers pushed apart, {(double)(separations.Passes - separationsStart.Passes) / steps:F2} passes"));
        double perStep = 1e6 / Stopwatch.Frequency / Math.Max(1, step.Steps - stepStart.Steps);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {units} {mode}: physics step {(step.Shapes + step.Pairs + step.Overlaps + step.Separation + step.Notices - stepStart.Shapes - stepStart.Pairs - stepStart.Overlaps - stepStart.Separation - stepStart.Notices) * perStep:F1} us: shapes {(step.Shapes - stepStart.Shapes) * perStep:F1}, pairs {(step.Pairs - stepStart.Pairs) * perStep:F1}, overlaps {(step.Overlaps - stepStart.Overlaps) * perStep:F1}, separation {(step.Separation - stepStart.Separation) * perStep:F1}, contacts and notices {(step.Notices - stepStart.Notices) * perStep:F1}"));
        return new Result(
            wall * 1000.0 / frames,
            (double)bytes / frames,
            (arena.SimulatedSeconds - simStart) / wall,
            frames,
            arena.Deaths - deathsBefore);
    }

    /// <summary>
    /// Level 1 as the game plays it (seed 1): the pilot starts it, then either keeps playing or lets go and
    /// leaves the bots to it. Measured from 20 s into the level, for 30 s of game (or to its end).
    /// </summary>
    private static (Result Result, int Units, int Crowds) MeasureLevel(bool pilot)
    {
        var host = new HeadlessHost(GameScenes.Build(GameDataLoader.Load(), 1), 1);
        host.World.Platform = PlatformServices.Temporary();
        host.LoadScene(0);
        var autopilot = new Autopilot(host.World);
        const int warmUp = 60 * 20;
        const int measured = 60 * 30;
        for (int i = 0; i < warmUp && !autopilot.Finished; i++)
        {
            autopilot.BeforeFrame();
            host.Step();
        }
        if (!pilot)
        {
            // Let go of the finger once, then no more input.
            host.World.Input.QueuePointerUp(new System.Numerics.Vector2(host.World.Screen.Width * 0.5f, host.World.Screen.Height * 0.5f));
            host.Step();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        double simStart = host.World.Time.ScaledSeconds;
        // The clock is made before the count starts: its 40 bytes are the bench's, not the level's.
        var clock = new Stopwatch();
        long bytesStart = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        int frames = 0;
        for (; frames < measured && !autopilot.Finished; frames++)
        {
            if (pilot)
                autopilot.BeforeFrame();
            host.Step();
        }
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesStart;
        int units = 0;
        int crowds = 0;
        foreach (var player in GeneralObjects.Instance!.Players)
        {
            units += player.Crowd.UnitsCount;
            crowds++;
        }
        var result = new Result(clock.Elapsed.TotalMilliseconds / frames, (double)bytes / frames,
            (host.World.Time.ScaledSeconds - simStart) / clock.Elapsed.TotalSeconds, frames, 0);
        host.World.Shutdown();
        return (result, units, crowds);
    }

    private readonly record struct Result(double MsPerFrame, double BytesPerFrame, double RealTimeFactor, int Frames, int Deaths);
}
