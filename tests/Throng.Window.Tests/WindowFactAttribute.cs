namespace Throng.Window.Tests;

/// <summary>
/// A test that needs an X display (and, when asked, xdotool for real pointer events). Without them the
/// test is reported as skipped, with the reason, instead of passing.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsPointer = false)
    {
        var reason = Display.Missing(needsPointer);
        if (reason != null)
            Skip = reason;
    }
}

internal static class Display
{
    /// <summary>Why window tests cannot run here, or null if they can.</summary>
    public static string? Missing(bool needsPointer)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "No X display: DISPLAY is not set (.ci/run starts Xvfb; locally run Xvfb :99 and export DISPLAY=:99).";
        // A local display ":N" or ":N.S" has a socket; a remote one is taken on trust.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (!Path.Exists($"/tmp/.X11-unix/X{number}"))
                return $"DISPLAY={display} but no X server socket /tmp/.X11-unix/X{number} is there.";
        }
        if (needsPointer && FindOnPath("xdotool") == null)
            return "xdotool is not installed (apt-get install xdotool), so no real pointer events can be sent.";
        return null;
    }

    public static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length == 0)
                continue;
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
