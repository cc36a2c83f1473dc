using Throng.Engine.Platform;
using Throng.Engine.Scenes;

namespace Throng.Game.Tests;

/// <summary>
/// A game on the headless host with a storage folder of its own (never the user's). Its singletons live in
/// its own world, so tests running side by side do not see each other's.
/// </summary>
public sealed class TestGame : IDisposable
{
    /// <param name="folder">The storage folder; another game's folder plays a restart of that game.</param>
    public TestGame(IReadOnlyList<SceneDefinition>? scenes = null, int seed = 1, float frameSeconds = 1f / 60f, string? folder = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "throng-test-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(scenes, seed, frameSeconds: frameSeconds);
        Pointer = new Pointer(Host);
        World.Platform = PlatformServices.ForFolder(Folder);
        Log = World.Log.Capture();
    }

    public HeadlessHost Host { get; }

    /// <summary>The player's pointer on this game.</summary>
    public Pointer Pointer { get; }
    public World World => Host.World;
    public string Folder { get; }
    public LogCapture Log { get; }

    public string ProgressPath => Path.Combine(Folder, ProgressObserver.FileName);

    /// <summary>The progress file's text, or null if there is none.</summary>
    public string? ReadProgress() => File.Exists(ProgressPath) ? File.ReadAllText(ProgressPath) : null;

    public void WriteProgress(string text)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(ProgressPath, text);
    }

    /// <summary>The analytics lines written so far.</summary>
    public string[] AnalyticsLines()
    {
        string path = Path.Combine(Folder, AnalyticsSink.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    private static readonly Lazy<GameData> SharedData = new(() => GameDataLoader.Load(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The game's default data files, loaded once per test run and shared by every test: the records are
    /// immutable, so a test that needs other values makes a variation with <c>with</c>.
    /// </summary>
    public static GameData LoadData() => SharedData.Value;

    /// <summary>The data with unit tier <paramref name="index"/> changed by <paramref name="change"/>.</summary>
    public static GameData WithUnitTier(GameData data, int index, Func<UnitTier, UnitTier> change)
    {
        var tiers = data.Settings.UnitSetting.Tiers.Select((t, i) => i == index ? change(t) : t).ToList();
        return data with { Settings = data.Settings with { UnitSetting = new UnitSetting { Tiers = tiers } } };
    }

    /// <summary>The progress text of a given level in the file's exact form.</summary>
    public static string ProgressText(int level, bool vibrate = true, bool rage = false, bool speedUp = false, bool units = false) =>
        $"{{\"LastLevel\":{level},\"Vibrate\":{Lower(vibrate)},\"RageCollected\":{Lower(rage)},\"SpeedUpCollected\":{Lower(speedUp)},"
        + $"\"AdditionalUnitsCollected\":{Lower(units)},\"_currentVersion\":0.304}}";

    public void Dispose()
    {
        Log.Dispose();
        try
        {
            if (Directory.Exists(Folder))
                Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private static string Lower(bool value) => value ? "true" : "false";
}

/// <summary>Small scene lists built in code for the tests.</summary>
public static class FixtureScenes
{
    /// <summary>An empty loader at 0 and <paramref name="levels"/> level scenes, each holding a marker object.</summary>
    public static List<SceneDefinition> Levels(int levels, Action<World, int>? build = null)
    {
        var scenes = new List<SceneDefinition> { new("Loader", _ => { }) };
        for (int i = 1; i <= levels; i++)
        {
            int index = i;
            scenes.Add(new SceneDefinition($"Level {index}", world =>
            {
                world.CreateObject($"Marker {index}");
                build?.Invoke(world, index);
            }));
        }
        return scenes;
    }
}
