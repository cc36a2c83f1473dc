using System.Collections.Concurrent;
using System.Diagnostics;

namespace Throng.Window.Tests;

/// <summary>
/// The real executable started in a window, with its log lines collected as they come. Waiting is on
/// those lines (what the game says it did), each with a time limit, never on a fixed sleep.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = [];
    private readonly BlockingCollection<string> _pointerLines = [];
    private readonly List<string> _seen = [];

    private GameProcess(Process process)
    {
        _process = process;
    }

    public int Id => _process.Id;

    /// <summary>True once the game has ended.</summary>
    public bool HasExited => _process.HasExited;

    /// <summary>The standard output's line prefix of the pilot's pointer actions (--print-pointer).</summary>
    public const string PointerPrefix = "pointer ";

    /// <summary>Everything the game wrote so far (for failure messages).</summary>
    public string Transcript
    {
        get
        {
            lock (_seen)
                return string.Join('\n', _seen);
        }
    }

    public static GameProcess Start(params string[] arguments) => Start(null, arguments);

    /// <summary>
    /// Takes the next pointer action the pilot printed (a standard output line "pointer ..."), waiting up to
    /// <paramref name="wait"/>; such lines are kept out of the log lines and the transcript.
    /// </summary>
    public bool TryTakePointerLine(out string line, TimeSpan wait)
    {
        bool taken = _pointerLines.TryTake(out var next, wait);
        line = next ?? "";
        return taken;
    }

    /// <summary>
    /// The transcript for a failure message: all of it when short, else its first lines (how the game started)
    /// and its last ones (what it did before the failure).
    /// </summary>
    public string Tail
    {
        get
        {
            const int Head = 10;
            const int Last = 80;
            lock (_seen)
            {
                if (_seen.Count <= Head + Last + 10)
                    return string.Join('\n', _seen);
                return string.Join('\n', _seen.Take(Head)) + $"\n... ({_seen.Count - Head - Last} lines) ...\n"
                    + string.Join('\n', _seen.Skip(_seen.Count - Last));
            }
        }
    }

    /// <summary>Starts the game with some environment variables set (or replaced) for it alone.</summary>
    public static GameProcess Start(IReadOnlyDictionary<string, string>? environment, params string[] arguments)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            info.Environment[name] = value;
        info.ArgumentList.Add(ExecutablePath());
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var game = new GameProcess(process);
        process.ErrorDataReceived += (_, e) => game.Receive(e.Data);
        process.OutputDataReceived += (_, e) => game.ReceiveOutput(e.Data);
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return game;
    }

    /// <summary>Runs the executable to its end and returns its exit code.</summary>
    public static (int ExitCode, string Transcript) Run(TimeSpan limit, params string[] arguments) => Run(null, limit, arguments);

    /// <summary>Runs the executable to its end with some environment variables of its own.</summary>
    public static (int ExitCode, string Transcript) Run(IReadOnlyDictionary<string, string>? environment, TimeSpan limit, params string[] arguments)
    {
        using var game = Start(environment, arguments);
        if (!game._process.WaitForExit(limit))
        {
            game.Kill();
            throw new TimeoutException($"The game did not finish within {limit.TotalSeconds} s.\n{game.Transcript}");
        }
        game._process.WaitForExit();
        return (game._process.ExitCode, game.Transcript);
    }

    /// <summary>Waits for a log line containing <paramref name="text"/>.</summary>
    public string WaitForLine(string text, TimeSpan limit)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < limit)
        {
            if (_lines.TryTake(out var line, limit - deadline.Elapsed) && line.Contains(text, StringComparison.Ordinal))
                return line;
            if (_process.HasExited && _lines.Count == 0)
                break;
        }
        string why = _process.HasExited ? $"it ended with exit code {_process.ExitCode}" : $"not within {limit.TotalSeconds} s";
        throw new TimeoutException($"The game did not say \"{text}\": {why}.\n{Tail}");
    }

    public void Kill()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private void ReceiveOutput(string? line)
    {
        if (line != null && line.StartsWith(PointerPrefix, StringComparison.Ordinal))
            _pointerLines.Add(line);
        else
            Receive(line);
    }

    private void Receive(string? line)
    {
        if (line == null)
            return;
        lock (_seen)
            _seen.Add(line);
        _lines.Add(line);
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>The data folder beside the built game.</summary>
    public static string DataFolder => Path.Combine(Path.GetDirectoryName(ExecutablePath())!, "data");

    /// <summary>The built Throng.dll of the same configuration as these tests.</summary>
    private static string ExecutablePath()
    {
        var testFolder = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = testFolder.Name;
        string configuration = testFolder.Parent?.Name ?? "Debug";
        for (var folder = testFolder; folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Throng.slnx")))
            {
                var path = Path.Combine(folder.FullName, "src", "Throng", "bin", configuration, framework, "Throng.dll");
                if (!File.Exists(path))
                    throw new FileNotFoundException($"The game is not built at {path}; build the solution first.");
                return path;
            }
        }
        throw new DirectoryNotFoundException($"No Throng.slnx above {testFolder.FullName}.");
    }
}
