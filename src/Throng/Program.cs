/*
 * Turns the command line into a LaunchOptions record, checks its options against one another and
 * runs the game headless, under a headless automatic pilot, or in a window. Main declares the
 * options and parses them; the root action fills the record and hands it to Run, which refuses bad
 * combinations before it loads data or opens a window. What each path returns becomes the exit
 * code: 2 for a usage or game data error, 3 when the window host cannot be made, 0 after a
 * headless run, and the host's own code after a windowed one. Log entries go to standard error,
 * leaving standard output to the pilot's JSON line or its printed pointer actions.
 */
using System.CommandLine;
using Throng.Engine.Platform;
using Throng.Engine.Raylib;
using Throng.Engine.Scenes;
using Throng.Showcase;

namespace Throng;

/// <summary>The command line: picks the headless or the window host and wires the game to it.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window on a fixed clock." };
        // Nullable, so that leaving it out differs from 0: null gives 60 frames headless and no
        // fixed step in the window, while 0 stays 0.
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames." };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random source.", DefaultValueFactory = _ => 1 };
        // Has no default factory, so leaving it out reads as 0, which the code below treats as
        // "not given".
        var level = new Option<int>("--level") { Description = "Start at this level instead of the saved one." };
        var data = new Option<string?>("--data") { Description = "Read the data files from this folder instead of the one beside the executable." };
        var width = new Option<int>("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 540 };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 960 };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start filling the screen (F11 toggles)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window here: after the last of --frames, or on F12." };
        var scene = new Option<string?>("--scene") { Description = "Run another scene list instead of the game: \"showcase\"." };
        var msaa = new Option<bool>("--msaa") { Description = "Smooth edges with 4x multisampling (slower on software rendering)." };
        var uncapped = new Option<bool>("--uncapped") { Description = "Draw as fast as the machine allows (no frame cap, no vsync) and log the frame's cost split at the end." };
        var autoplay = new Option<bool>("--autoplay") { Description = "An automatic pilot plays the level (--level, default 1); with --headless it plays to its end or --frames, then one JSON line reports it." };
        var printPointer = new Option<bool>("--print-pointer")
        {
            Description = "With --autoplay in the window: the pilot does not press itself but prints each pointer action it wants "
                + "(\"pointer move|down|up X Y\", window pixels from the top-left) for a driver such as xdotool to perform on the window; "
                + "the game reads its pointer from the window alone.",
        };
        var verbose = new Option<bool>("--verbose") { Description = "Also print the debug lines (per-contact chatter)." };

        var root = new RootCommand("Throng: lead your crowd, collect coins, outgrow and outfight the bot crowds.")
        {
            headless, frames, seed, level, data, width, height, fullscreen, screenshot, scene, msaa, uncapped, autoplay, printPointer, verbose,
        };
        root.Add(SimulateCommand.Create(data));
        // Runs when the root command itself is invoked, not a subcommand; the number it returns is
        // what Invoke hands back.
        root.SetAction(result =>
        {
            var options = new LaunchOptions(
                Headless: result.GetValue(headless),
                Frames: result.GetValue(frames),
                Seed: result.GetValue(seed))
            {
                Level = result.GetValue(level),
                DataFolder = result.GetValue(data),
                Width = result.GetValue(width),
                Height = result.GetValue(height),
                Fullscreen = result.GetValue(fullscreen),
                Screenshot = result.GetValue(screenshot),
                Scene = result.GetValue(scene),
                Msaa = result.GetValue(msaa),
                Uncapped = result.GetValue(uncapped),
                Autoplay = result.GetValue(autoplay),
                PrintPointer = result.GetValue(printPointer),
                Verbose = result.GetValue(verbose),
            };
            return Run(options);
        });
        // Parsing is kept apart from invoking so that errors can be answered here in one line;
        // Invoke would answer them in the library's own way. With "--frames abc" the type name in
        // the message becomes "a whole number" and the exit code is 2.
        var parsed = root.Parse(args);
        // Every usage error, bad syntax or bad value, is one line and exit code 2.
        if (parsed.Errors.Count > 0)
            return UsageError(string.Join(" ", parsed.Errors.Select(e => Plain(e.Message))) + " (--help lists the options)");
        return parsed.Invoke();
    }

    // The parser names the .NET type it wanted; a player wants to hear "a whole number".
    private static string Plain(string message) => message
        .Replace("as expected type 'System.Nullable`1[System.Int32]'", "as a whole number", StringComparison.Ordinal)
        .Replace("as expected type 'System.Int32'", "as a whole number", StringComparison.Ordinal);

    private static int UsageError(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }

    /// <summary>
    /// Makes the checks the parser does not, and the first that fails decides the message:
    /// "--print-pointer --headless" is told about the missing --autoplay first.
    /// </summary>
    private static int Run(LaunchOptions options)
    {
        // The pattern is false for null, so a left-out --frames passes, as does 0.
        if (options.Frames is < 0)
        {
            Console.Error.WriteLine("--frames must be 0 or more.");
            return 2;
        }
        // Only negative numbers are refused, because 0 is what a left-out --level reads as.
        if (options.Level < 0)
        {
            Console.Error.WriteLine("--level must be 1 or more (leave it out to start at the saved level).");
            return 2;
        }
        // Holds for headless runs too, since their world is given the same size.
        if (options.Width <= 0 || options.Height <= 0)
        {
            Console.Error.WriteLine("--width and --height must be positive.");
            return 2;
        }
        if (options.Screenshot != null && options.Headless)
            return UsageError("--screenshot needs the window, and --headless draws nothing: leave out one of them.");
        // The comparison is case-sensitive. Past this check Scene is either null or the showcase's
        // name, so the choice of scenes below has two cases.
        if (options.Scene != null && options.Scene != ShowcaseScene.Name)
        {
            Console.Error.WriteLine($"Unknown scene '{options.Scene}'; the one there is: {ShowcaseScene.Name}.");
            return 2;
        }

        if (options.Autoplay && options.Scene != null)
        {
            Console.Error.WriteLine("--autoplay plays the game, not a --scene.");
            return 2;
        }
        if (options.PrintPointer && !options.Autoplay)
            return UsageError("--print-pointer prints the automatic pilot's pointer: add --autoplay.");
        // Must come before the branch to RunAutoplay, which does not read PrintPointer and would
        // drop the option without a word.
        if (options.PrintPointer && options.Headless)
            return UsageError("--print-pointer needs the window for its pointer, and --headless has none: leave out one of them.");
        // Leaves before the scene list is built, as this path loads the game data itself. Autoplay
        // in a window goes on to RunWindow instead.
        if (options.Autoplay && options.Headless)
            return RunAutoplay(options);

        IReadOnlyList<SceneDefinition> scenes;
        if (options.Scene == ShowcaseScene.Name)
        {
            // Reads no game data, so --data and --level have no effect here.
            scenes = ShowcaseScene.Scenes();
        }
        else
        {
            try
            {
                scenes = GameScenes.Build(GameDataLoader.Load(options.DataFolder), options.Level);
            }
            catch (GameDataException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }
        return options.Headless ? RunHeadless(options, scenes) : RunWindow(options, scenes);
    }

    private static int RunHeadless(LaunchOptions options, IReadOnlyList<SceneDefinition> scenes)
    {
        var host = new HeadlessHost(scenes, options.Seed, options.Width, options.Height);
        host.World.Platform = PlatformServices.ForUser();
        // Subscribed before the scene loads, so that entries logged while loading are printed too.
        host.World.Log.Written += entry => Console.Error.WriteLine(entry.ToString());
        host.World.Log.DebugEnabled = options.Verbose;
        host.LoadScene(0);
        host.Step(options.Frames ?? 60);
        host.World.Shutdown();
        return 0;
    }

    private static int RunAutoplay(LaunchOptions options)
    {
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
        // A left-out level (0) becomes 1 here. Frames is passed on as it is, null meaning no limit
        // was given.
        var report = AutopilotRun.Play(data, options.Level == 0 ? 1 : options.Level, options.Seed, options.Frames,
            entry => Console.Error.WriteLine(entry.ToString()));
        Console.WriteLine(report.ToJson());
        // The exit code does not depend on how the level went; that is for the JSON line to tell.
        return 0;
    }

    private static int RunWindow(LaunchOptions options, IReadOnlyList<SceneDefinition> scenes)
    {
        var world = new World(scenes, options.Seed, options.Width, options.Height)
        {
            Platform = PlatformServices.ForUser(),
        };
        world.Log.Written += entry => Console.Error.WriteLine(entry.ToString());
        world.Log.DebugEnabled = options.Verbose;
        var window = new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Msaa = options.Msaa,
            Uncapped = options.Uncapped,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            // A run of a set number of frames steps a fixed 1/60 s, so its pictures repeat exactly.
            FixedFrameSeconds = options.Frames != null ? 1f / 60f : null,
        };
        // Declared outside the try so that only making the host is covered: an
        // InvalidOperationException thrown later, during the run, is not turned into exit code 3.
        RaylibHost host;
        try
        {
            host = new RaylibHost(world, window);
        }
        catch (InvalidOperationException error)
        {
            Console.Error.WriteLine(error.Message);
            return 3;
        }
        using (host)
        {
            // In a window the pilot plays where everyone can watch, with the same pointer events.
            PrintedPilotHand? printed = null;
            // Tested before plain Autoplay, because Run lets PrintPointer through only together
            // with Autoplay.
            if (options.PrintPointer)
            {
                printed = new PrintedPilotHand(world, Console.Out);
                host.BeforeFrame = PrintedPilot(world, printed);
                var hand = printed;
                // Reads the window's pointer anew at each call. If the hand last wrote "move 100
                // 200" and the window still reports 90, 200, the distance of 10 is over the half
                // pixel allowed, so the world is held.
                host.HoldWorld = () => hand.Holds(host.WindowPointer);
            }
            else if (options.Autoplay)
            {
                host.BeforeFrame = new Autopilot(world).BeforeFrame;
            }
            // The callbacks are set by now, so the pilot is in place from the first frame.
            host.LoadScene(0);
            int code = host.Run();
            // Logged at the end of the run as well as at the end of the level, so a run stopped
            // early still gets its counts.
            if (printed != null)
                world.Log.Information(printed.Describe());
            // Comes inside the using block, so the world shuts down before its host is disposed.
            world.Shutdown();
            return code;
        }
    }

    /// <summary>
    /// The pilot with a hand that prints its pointer for a driver outside; when the level ends the log says how
    /// many of its actions came back through the window.
    /// </summary>
    private static Action PrintedPilot(World world, PrintedPilotHand hand)
    {
        var pilot = new Autopilot(world, hand);
        // Captured by the returned callback and so kept between frames; it limits the report to
        // one line however long Finished stays true.
        bool told = false;
        return () =>
        {
            // The hand goes first: it takes in what the window showed and may end its wait, so the
            // pilot decides on this frame's Busy, not the last one's.
            hand.BeforeFrame();
            pilot.BeforeFrame();
            if (pilot.Finished && !told)
            {
                told = true;
                world.Log.Information(hand.Describe());
            }
        };
    }
}

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions(bool Headless, int? Frames, int Seed)
{
    public int Level { get; init; }
    public string? DataFolder { get; init; }
    /// <summary>
    /// Repeats the default of --width, as Height does for --height; Main sets both, so these count
    /// only for a record built without them.
    /// </summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public string? Screenshot { get; init; }
    public string? Scene { get; init; }
    public bool Msaa { get; init; }
    public bool Uncapped { get; init; }
    public bool Autoplay { get; init; }
    public bool PrintPointer { get; init; }
    public bool Verbose { get; init; }
}
