using Xunit.Abstractions;
using Xunit.Sdk;

namespace Throng.Window.Tests;

/// <summary>
/// A test that needs an X display (and, when asked, xdotool for real pointer events). Without them the
/// test is reported as skipped, with the reason, instead of passing; under CI (the <c>CI</c> variable set)
/// it fails with that reason instead, so that a machine that could not start a display never looks green.
/// </summary>
[XunitTestCaseDiscoverer("Throng.Window.Tests.WindowFactDiscoverer", "Throng.Window.Tests")]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsPointer = false)
    {
        var reason = Display.Missing(needsPointer);
        if (reason != null && !Display.UnderCi(Environment.GetEnvironmentVariable))
            Skip = reason;
    }
}

/// <summary>Turns a window test that cannot run under CI into a failing test that says why.</summary>
public sealed class WindowFactDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        bool needsPointer = factAttribute.GetConstructorArguments().FirstOrDefault() is true;
        var reason = Display.Missing(needsPointer);
        if (reason != null && Display.UnderCi(Environment.GetEnvironmentVariable))
        {
            return
            [
                new ExecutionErrorTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(),
                    discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod,
                    "Under CI a window test may not be skipped: " + reason),
            ];
        }
        return base.Discover(discoveryOptions, testMethod, factAttribute);
    }
}

internal static class Display
{
    /// <summary>True when the <c>CI</c> variable is set to anything but empty, "0" or "false".</summary>
    public static bool UnderCi(Func<string, string?> environment)
    {
        var ci = environment("CI")?.Trim();
        return !string.IsNullOrEmpty(ci) && ci != "0" && !ci.Equals("false", StringComparison.OrdinalIgnoreCase);
    }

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
