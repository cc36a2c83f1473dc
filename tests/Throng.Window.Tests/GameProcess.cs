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
    private readonly List<string> _seen = [];

    private GameProcess(Process process)
    {
        _process = process;
    }

    public int Id => _process.Id;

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
        process.OutputDataReceived += (_, e) => game.Receive(e.Data);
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
        throw new TimeoutException($"The game did not say \"{text}\" within {limit.TotalSeconds} s.\n{Transcript}");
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
