using System.Diagnostics;
using System.Globalization;

namespace Throng.Window.Tests;

/// <summary>
/// The hands of a game started with --autoplay --print-pointer: reads the pointer actions the pilot prints
/// ("pointer move|down|up X Y", window pixels) and performs each with the real X pointer on the game's window,
/// through one xdotool that reads its commands as they come (a fresh xdotool per action would take tens of
/// milliseconds each).
/// </summary>
internal sealed class PointerDriver : IDisposable
{
    private const int Kept = 12;

    private readonly GameProcess _game;
    private readonly Process _xdotool;
    private readonly Thread _thread;
    private readonly Queue<string> _last = new();
    private readonly System.Text.StringBuilder _errors = new();
    private volatile bool _stopping;
    private int _presses;
    private int _releases;
    private int _moves;
    private string? _fault;

    private PointerDriver(GameProcess game, string window)
    {
        _game = game;
        var info = new ProcessStartInfo("xdotool")
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // "-" reads the commands from the standard input, one a line, each run as soon as it is read.
        info.ArgumentList.Add("-");
        _xdotool = Process.Start(info)!;
        _xdotool.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                lock (_errors)
                    _errors.AppendLine(e.Data);
        };
        _xdotool.BeginErrorReadLine();
        _xdotool.StandardInput.AutoFlush = true;
        _thread = new Thread(() => Perform(window)) { IsBackground = true, Name = "pointer driver" };
        _thread.Start();
    }

    /// <summary>Starts performing the game's pointer actions on <paramref name="window"/>.</summary>
    public static PointerDriver Start(GameProcess game, string window) => new(game, window);

    /// <summary>Presses, releases and moves performed so far.</summary>
    public (int Presses, int Releases, int Moves) Performed => (Volatile.Read(ref _presses), Volatile.Read(ref _releases), Volatile.Read(ref _moves));

    /// <summary>What the driver did last and what went wrong, for a failure message.</summary>
    public string Describe()
    {
        var (presses, releases, moves) = Performed;
        string last;
        lock (_last)
            last = string.Join(", ", _last);
        string errors;
        lock (_errors)
            errors = _errors.ToString().Trim();
        return $"Driver: {presses} presses, {releases} releases, {moves} moves performed; last: {last}"
            + (_fault != null ? $"\nDriver fault: {_fault}" : "")
            + (errors.Length > 0 ? $"\nxdotool said: {errors}" : "");
    }

    public void Dispose()
    {
        _stopping = true;
        _thread.Join(TimeSpan.FromSeconds(10));
        try
        {
            // A press left held would outlive the game on the display and spoil the next test's clicks.
            var (presses, releases, _) = Performed;
            if (presses > releases && !_xdotool.HasExited)
                _xdotool.StandardInput.WriteLine("mouseup 1");
            _xdotool.StandardInput.Close();
            if (!_xdotool.WaitForExit(TimeSpan.FromSeconds(5)))
                _xdotool.Kill();
        }
        catch (Exception error) when (error is IOException or InvalidOperationException)
        {
            // xdotool already gone: nothing to stop.
        }
        _xdotool.Dispose();
    }

    private void Perform(string window)
    {
        while (!_stopping)
        {
            if (!_game.TryTakePointerLine(out var line, TimeSpan.FromMilliseconds(100)))
            {
                if (_game.HasExited)
                    return;
                continue;
            }
            var command = Command(line, window);
            if (command == null)
            {
                _fault = $"the game printed a pointer line the driver does not know: \"{line}\"";
                continue;
            }
            try
            {
                _xdotool.StandardInput.WriteLine(command);
            }
            catch (IOException error)
            {
                _fault = $"xdotool stopped taking commands (exit code {(_xdotool.HasExited ? _xdotool.ExitCode : -1)}): {error.Message}";
                return;
            }
            lock (_last)
            {
                _last.Enqueue(line[GameProcess.PointerPrefix.Length..]);
                if (_last.Count > Kept)
                    _last.Dequeue();
            }
        }
    }

    /// <summary>The xdotool command for a printed action, or null for a line that is none.</summary>
    private string? Command(string line, string window)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length != 4
            || !int.TryParse(words[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int x)
            || !int.TryParse(words[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int y))
        {
            return null;
        }
        switch (words[1])
        {
            case "move":
                Interlocked.Increment(ref _moves);
                return $"mousemove --window {window} {x} {y}";
            case "down":
                Interlocked.Increment(ref _presses);
                return "mousedown 1";
            case "up":
                Interlocked.Increment(ref _releases);
                return "mouseup 1";
            default:
                return null;
        }
    }
}
