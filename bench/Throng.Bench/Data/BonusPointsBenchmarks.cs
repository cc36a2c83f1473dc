using System.Globalization;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Throng.Engine.Platform;

namespace Throng.Bench.Data;

/// <summary>
/// An arena with very many bonus points: reading and checking the data files, then building the arena
/// and tearing it down as the end of a level does. Both should grow linearly with the points.
/// </summary>
/// <remarks>
/// Measured (Release, one core of the build machine): Load 85, 187, 400 ms and BuildAndTearDown 5.6, 19,
/// 77 ms for 10,000, 40,000 and 160,000 points. Before children were detached from the end of their
/// parent's list, BuildAndTearDown took 89, 755 and 15,497 ms: each destroyed child searched the list from
/// the front.
/// </remarks>
[SimpleJob(RunStrategy.Monitoring, iterationCount: 3, warmupCount: 1)]
[MemoryDiagnoser]
public class BonusPointsBenchmarks
{
    private string _folder = "";
    private GameData _data = null!;

    [Params(10_000, 40_000, 160_000)]
    public int BonusPoints { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "throng-bench-bonus-" + BonusPoints.ToString(CultureInfo.InvariantCulture));
        Copy(GameDataLoader.DefaultFolder, _folder);
        foreach (string arena in Directory.GetFiles(Path.Combine(_folder, MapDataLoader.ArenasFolder), "*.json"))
        {
            var root = JsonNode.Parse(File.ReadAllText(arena))!.AsObject();
            // The first authored point is clear of everything; a small grid around it stays clear too.
            var first = root["BonusPoints"]![0]!.AsArray();
            float x = first[0]!.GetValue<float>();
            float z = first[1]!.GetValue<float>();
            var points = new JsonArray();
            for (int i = 0; i < BonusPoints; i++)
                points.Add(new JsonArray(x + i % 50 * 0.01f, z + i / 50 % 50 * 0.01f));
            root["BonusPoints"] = points;
            File.WriteAllText(arena, root.ToJsonString());
        }
        _data = GameDataLoader.Load(_folder);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    /// <summary>Every data file read and checked, the arenas with their bonus points among them.</summary>
    [Benchmark]
    public int Load() => GameDataLoader.Load(_folder).Maps.Maps.Sum(m => m.BonusPoints.Count);

    /// <summary>The first arena built into a world and the world shut down, which destroys it.</summary>
    [Benchmark]
    public int BuildAndTearDown()
    {
        var host = new HeadlessHost();
        var map = new MapBuilder(_data.Maps).MapTemplate(_data.Maps.Maps[0]).Instantiate();
        int points = map.Transform.Find(MapBuilder.BonusPointsName)!.ChildCount;
        host.World.Shutdown();
        return points;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        foreach (string folder in Directory.GetDirectories(from))
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
