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

        var root = new RootCommand("Throng: lead your crowd, collect coins, outgrow and outfight the bot crowds.")
        {
            headless, frames, seed,
        };
        root.SetAction(result =>
        {
            var options = new LaunchOptions(
                Headless: result.GetValue(headless),
                Frames: result.GetValue(frames),
                Seed: result.GetValue(seed));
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
        if (!options.Headless)
        {
            Console.Error.WriteLine("The window is not available in this build yet; run with --headless.");
            return 2;
        }
        return RunHeadless(options);
    }

    private static int RunHeadless(LaunchOptions options)
    {
        var host = new HeadlessHost(GameScenes.Build(), options.Seed);
        host.World.Log.Written += entry => Console.Error.WriteLine(entry.ToString());
        host.LoadScene(0);
        host.Step(options.Frames ?? 60);
        return 0;
    }
}

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions(bool Headless, int? Frames, int Seed);
