using System.Diagnostics;

namespace Throng.Window.Tests;

/// <summary>Real input and screenshots for a game in its window: xdotool for the pointer and keys, F12 for a picture.</summary>
internal static class WindowDriver
{
    /// <summary>Runs xdotool with <paramref name="arguments"/> and returns what it printed; a failure fails the test.</summary>
    public static string Xdotool(GameProcess game, TimeSpan limit, params string[] arguments)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', arguments)} did not finish.\n{game.Transcript}");
        }
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {process.StandardError.ReadToEnd()}");
        return output.Result;
    }

    /// <summary>The game's window (the first visible one of its process).</summary>
    public static string Window(GameProcess game, TimeSpan limit) =>
        Xdotool(game, limit, "search", "--sync", "--onlyvisible", "--pid", $"{game.Id}").Split('\n')[0].Trim();

    /// <summary>
    /// Saves the window with the game's F12 (to its --screenshot <paramref name="path"/>) and loads the picture;
    /// <paramref name="name"/> names it among the kept pictures.
    /// </summary>
    public static Screenshot Shot(GameProcess game, string path, TimeSpan limit, string? name = null)
    {
        File.Delete(path);
        Xdotool(game, limit, "key", "F12");
        game.WaitForLine("Screenshot saved", limit);
        var shot = Screenshot.Load(path);
        // THRONG_SCREENSHOTS=folder keeps the named pictures the tests take (the README's come from there).
        if (name != null && Environment.GetEnvironmentVariable("THRONG_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name), overwrite: true);
        }
        return shot;
    }
}
