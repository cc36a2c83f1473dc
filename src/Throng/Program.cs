using System.CommandLine;
using Throng.Engine.Platform;

namespace Throng;

/// <summary>The command line: picks the headless or the window host and wires the game to it.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window on a fixed clock." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames." };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random source.", DefaultValueFactory = _ => 1 };
        var level = new Option<int>("--level") { Description = "Start at this level instead of the saved one." };
        var data = new Option<string?>("--data") { Description = "Read the data files from this folder instead of the one beside the executable." };

        var root = new RootCommand("Throng: lead your crowd, collect coins, outgrow and outfight the bot crowds.")
        {
            headless, frames, seed, level, data,
        };
        root.SetAction(result =>
        {
            var options = new LaunchOptions(
                Headless: result.GetValue(headless),
                Frames: result.GetValue(frames),
                Seed: result.GetValue(seed),
                Level: result.GetValue(level),
                DataFolder: result.GetValue(data));
            return Run(options);
        });
        return root.Parse(args).Invoke();
    }

    private static int Run(LaunchOptions options)
    {
        if (options.Frames is < 0)
        {
            Console.Error.WriteLine("--frames must be 0 or more.");
            return 2;
        }
        if (options.Level < 0)
        {
            Console.Error.WriteLine("--level must be 1 or more (leave it out to start at the saved level).");
            return 2;
        }
        GameData data;
        try
        {
            data = GameDataLoader.Load(options.DataFolder);
        }
        catch (GameDataException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (!options.Headless)
        {
            Console.Error.WriteLine("The window is not available in this build yet; run with --headless.");
            return 2;
        }
        return RunHeadless(options, data);
    }

    private static int RunHeadless(LaunchOptions options, GameData data)
    {
        var host = new HeadlessHost(GameScenes.Build(data, options.Level), options.Seed);
        host.World.Platform = PlatformServices.ForUser();
        host.World.Log.Written += entry => Console.Error.WriteLine(entry.ToString());
        host.LoadScene(0);
        host.Step(options.Frames ?? 60);
        host.World.Shutdown();
        return 0;
    }
}

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions(bool Headless, int? Frames, int Seed, int Level = 0, string? DataFolder = null);
