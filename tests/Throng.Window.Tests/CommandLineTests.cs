/*
 * Starts the built game as a child process and judges it by its exit code, its printed lines and
 * the files it leaves behind. Each test goes through GameProcess.Run, which waits for the process
 * to end and returns the exit code with a transcript of standard output and standard error
 * together. xUnit constructs the class anew for each test case, so each row of the theory has its
 * own folder: made in the constructor, passed to the game through Environment, deleted in Dispose.
 */
namespace Throng.Window.Tests;

/// <summary>The executable's command line, run as a player would start it (no display needed).</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Past this, Run kills the game and throws a TimeoutException, so a hang fails the test
    /// instead of blocking the suite.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "throng-command-line-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests()
    {
        // Both folders must exist even if the game writes nothing, because the tests list them
        // afterwards and listing a missing folder throws.
        Directory.CreateDirectory(Path.Combine(_folder, "data"));
        Directory.CreateDirectory(Path.Combine(_folder, "tmp"));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The game's saves and temporary folders go to folders of this test's own.
    private Dictionary<string, string> Environment => new()
    {
        ["THRONG_DATA_DIR"] = Path.Combine(_folder, "data"),
        ["TMPDIR"] = Path.Combine(_folder, "tmp"),
        ["DISPLAY"] = "",
    };

    public static TheoryData<string, string[], string> UsageErrors => new()
    {
        // what, arguments, a part of the one line the game prints
        { "an unknown option", ["--bogus"], "--bogus" },
        { "a stray word", ["headless"], "headless" },
        { "a number that is not one", ["--frames", "ten"], "ten" },
        { "a seed that is not whole", ["--seed", "1.5"], "1.5" },
        { "a missing value", ["--headless", "--frames"], "--frames" },
        { "negative frames", ["--headless", "--frames", "-1"], "--frames must be 0 or more" },
        { "a negative level", ["--headless", "--level", "-3"], "--level must be 1 or more" },
        { "a zero width", ["--headless", "--width", "0"], "--width and --height must be positive" },
        { "an unknown scene", ["--headless", "--scene", "nowhere"], "Unknown scene 'nowhere'" },
        { "autoplay of the showcase", ["--headless", "--autoplay", "--scene", "showcase"], "--autoplay plays the game, not a --scene" },
        { "autoplay of the showcase in a window", ["--autoplay", "--scene", "showcase"], "--autoplay plays the game, not a --scene" },
        { "a printed pointer without the pilot", ["--print-pointer"], "--print-pointer prints the automatic pilot's pointer" },
        { "a printed pointer without a window", ["--headless", "--autoplay", "--print-pointer"], "--print-pointer needs the window" },
        { "a screenshot without a window", ["--headless", "--frames", "1", "--screenshot", "shot.png"], "--screenshot needs the window" },
        { "a count of runs that is not a number", ["simulate", "--runs", "many"], "many" },
        { "a bad range of levels", ["simulate", "--levels", "3-1"], "--levels" },
    };

    [Theory]
    [MemberData(nameof(UsageErrors))]
    public void Every_usage_error_exits_2_with_one_line_and_writes_nothing(string what, string[] arguments, string said)
    {
        var (code, transcript) = GameProcess.Run(Environment, Limit, arguments);

        var lines = transcript.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == 2, $"{what}: exit {code}\n{transcript}");
        // The transcript joins both output streams, so a stack trace or help text on either one
        // would raise the count above one.
        Assert.True(lines.Length == 1, $"{what}: {lines.Length} lines\n{transcript}");
        Assert.True(lines[0].Contains(said, StringComparison.Ordinal), $"{what}: {lines[0]}");
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_folder, "data")));
        // The child inherits this process's working directory, so the relative path in the
        // screenshot row would resolve to the same place here.
        Assert.False(File.Exists("shot.png"));
    }

    [Fact]
    public void An_autoplay_run_leaves_nothing_in_the_temporary_folder_and_no_saved_progress()
    {
        var (code, transcript) = GameProcess.Run(Environment, Limit, "--headless", "--autoplay", "--frames", "120", "--seed", "5");

        Assert.True(code == 0, transcript);
        // Shows that the run got as far as reporting level 1; without it, the empty folders
        // checked below could come from a game that did nothing.
        Assert.Contains(transcript.Split('\n'), line => line.StartsWith("{\"level\":1,", StringComparison.Ordinal));
        // Only folders named throng-* count; anything else in the temporary folder does not fail
        // the test.
        Assert.Empty(Directory.GetDirectories(Path.Combine(_folder, "tmp"), "throng-*"));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_folder, "data")));
    }
}
