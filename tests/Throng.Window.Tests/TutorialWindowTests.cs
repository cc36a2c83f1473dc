using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Throng.Window.Tests;

/// <summary>
/// The tutorial level played to its end in the real window with the real X pointer: the automatic pilot
/// decides from what the game shows and prints the pointer actions it wants, the test performs each one with
/// xdotool on the window, and the game reads its pointer from the window alone, as it would a player's.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class TutorialWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The seed of the tutorial played: one of the shorter games (about a minute), which the pilot also wins
    /// when the window shows its pointer a few frames late without the game holding for it.
    /// </summary>
    public const int Seed = 5;

    // Generous: on a loaded machine the window draws fewer frames a second, and the game's fixed step makes
    // the level last longer on the wall clock (about a minute at full speed).
    private static readonly TimeSpan Opening = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan Stage = TimeSpan.FromSeconds(240);

    // A fresh progress folder: the game starts at the tutorial as a new player's does.
    private readonly GameFolder _game = new("throng-tutorial-window-", "data");

    /// <summary>Where the game's F12 saves the window.</summary>
    private string Picture => Path.Combine(_game.Path, "tutorial.png");

    public void Dispose() => _game.Dispose();

    [WindowFact(needsPointer: true)]
    public void The_pilot_plays_the_tutorial_to_its_end_through_the_real_pointer()
    {
        // A set number of frames steps a fixed 1/60 s at the window's usual frame cap: real time on a machine
        // that keeps up, and the same game in slower motion on one that does not. The count only bounds the run.
        using var game = GameProcess.Start("--level", "1", "--seed", $"{Seed}", "--autoplay", "--print-pointer", "--frames", "36000", "--screenshot", Picture);
        game.WaitForLine("Window ready", Opening);
        using var driver = PointerDriver.Start(game, WindowDriver.Window(game, Opening));
        string Failure() => driver.Describe() + "\n" + game.Tail;

        // The pilot presses PLAY and then the ground; the stages of the tutorial follow one another.
        Wait(game, driver, "Game view shown", Opening);
        Wait(game, driver, "Level Started: Level Number: 1", Opening);
        Wait(game, driver, "Tutorial: the upgrades", Stage);
        Wait(game, driver, "Tutorial: the bots come out", Stage);
        string end = Wait(game, driver, "Level Finished: Level Number: 1", Stage);
        Assert.True(end.Contains("Result: place_1", StringComparison.Ordinal), $"the pilot did not win the tutorial: {end}\n{Failure()}");

        // Every press and release the game saw came from the window, and they were the driver's.
        // The pilot tells its counts when the level ends, a moment before or after the result line.
        string told = game.Transcript.Split('\n').FirstOrDefault(l => l.Contains(Told, StringComparison.Ordinal))
            ?? Wait(game, driver, Told, Opening);
        var counts = PointerCounts().Match(told);
        Assert.True(counts.Success, $"the pointer's counts cannot be read: {told}");
        int written = Count(counts, "written"), seen = Count(counts, "seen"), seenReleases = Count(counts, "seenUp");
        var performed = driver.Performed;
        output.WriteLine($"{end}\n{told}\n{driver.Describe()}");
        // PLAY, the first press on the ground, both upgrade buttons and the drags of the walk in between.
        Assert.True(seen >= 5, $"the window showed only {seen} presses\n{Failure()}");
        Assert.True(performed.Presses >= written - 1 && performed.Presses <= written,
            $"the game wrote {written} presses and the driver performed {performed.Presses}\n{Failure()}");
        // Each press the game wrote waited for the window to show the one before it: none was lost on the way.
        Assert.True(seen >= written - 1 && seen <= performed.Presses,
            $"the window showed {seen} presses of the {performed.Presses} the driver performed\n{Failure()}");
        Assert.True(Math.Abs(seen - seenReleases) <= 1, $"{seen} presses but {seenReleases} releases from the window\n{Failure()}");
        Assert.True(performed.Moves > 10, $"the driver moved the pointer only {performed.Moves} times\n{Failure()}");
    }

    private const string Told = "Pilot's pointer:";

    /// <summary>Waits for a log line; a game that never says it fails the test with what the driver did and a picture of the window.</summary>
    private string Wait(GameProcess game, PointerDriver driver, string text, TimeSpan limit)
    {
        try
        {
            return game.WaitForLine(text, limit);
        }
        catch (TimeoutException error)
        {
            throw new TimeoutException(driver.Describe() + "\n" + KeepPicture(game) + "\n" + error.Message, error);
        }
    }

    /// <summary>A picture of the window when the test failed, kept beside the temporary folder (which goes).</summary>
    private string KeepPicture(GameProcess game)
    {
        if (game.HasExited)
            return "No picture: the game has ended.";
        try
        {
            WindowDriver.Shot(game, Picture, TimeSpan.FromSeconds(10));
            string kept = Path.Combine(Path.GetTempPath(), $"throng-tutorial-failed-{Guid.NewGuid():N}.png");
            File.Copy(Picture, kept);
            return $"The window when the test gave up: {kept}";
        }
        catch (Exception error) when (error is TimeoutException or IOException or Xunit.Sdk.XunitException)
        {
            return $"No picture: {error.Message.Split('\n')[0]}";
        }
    }

    private static int Count(Match match, string group) => int.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"(?<written>\d+) presses, \d+ releases, \d+ moves written; from the window: (?<seen>\d+) presses, (?<seenUp>\d+) releases")]
    private static partial Regex PointerCounts();
}
