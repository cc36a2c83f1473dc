/*
 * Checks how analytics events, social calls, haptic taps and pause changes are recorded or
 * announced. Events reported to an AnalyticsSink wait in memory until Flush appends them to a file
 * in its StorageFolder, and the tests read that file back through Lines. Tests that touch the disk
 * work under _root, which Dispose removes after each one.
 */
using Throng.Engine.Platform;

namespace Throng.Engine.Tests.Platform;

public sealed class AnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each its own path and tests
    /// running side by side cannot see one another's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "throng-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
        // One test puts a plain file at this path, which Directory.Exists does not report, so both
        // kinds have to be looked for.
        if (File.Exists(_root))
            File.Delete(_root);
    }

    private string[] Lines() => File.ReadAllLines(Path.Combine(_root, AnalyticsSink.FileName));

    [Fact]
    public void Events_are_appended_as_json_lines_with_their_values_in_order_when_flushed()
    {
        var sink = new AnalyticsSink(new StorageFolder(_root));
        var seen = new List<string>();
        sink.Reported += e => seen.Add(e.Name);

        sink.ReportEvent("level_finish", [new("level_number", 3), new("result", "place_\"1\""), new("play_time", 12), new("speed", 1.5f), new("won", true)]);
        // Nothing may reach the disk before Flush; the Reported handler, by contrast, is told of
        // each event by name.
        Assert.False(File.Exists(Path.Combine(_root, AnalyticsSink.FileName)));
        sink.Flush();
        sink.ReportEvent("app_activated");
        sink.Flush();

        Assert.Equal(
        [
            """{"event":"level_finish","values":{"level_number":3,"result":"place_\u00221\u0022","play_time":12,"speed":1.5,"won":true}}""",
            """{"event":"app_activated","values":{}}""",
        ], Lines());
        Assert.Equal(["level_finish", "app_activated"], seen);
    }

    [Fact]
    public void A_failed_write_keeps_the_events_for_the_next_flush()
    {
        // A file where the folder should be: nothing can be written until it goes.
        File.WriteAllText(_root, "in the way");
        var sink = new AnalyticsSink(new StorageFolder(_root));

        sink.ReportEvent("level_start", [new("level_number", 1)]);
        sink.Flush();
        // The failed flush does not throw: it is counted, its error is kept in LastError, and the
        // event stays queued. The later flush that succeeds writes that event once and clears
        // LastError.
        Assert.Equal(1, sink.FailedWrites);
        Assert.NotNull(sink.LastError);

        File.Delete(_root);
        sink.Flush();

        Assert.Equal(["""{"event":"level_start","values":{"level_number":1}}"""], Lines());
        Assert.Null(sink.LastError);
    }

    [Fact]
    public void The_social_service_records_one_initialisation_and_every_activation()
    {
        var platform = PlatformServices.ForFolder(_root);
        int completed = 0;

        platform.Social.Initialize(() => completed++);
        // The second call still runs its callback, hence two completions, but adds no second
        // social_initialized line. No Flush is called here, so the lines must reach the file
        // through the social calls themselves.
        platform.Social.Initialize(() => completed++);
        platform.Social.ActivateApp();

        Assert.Equal(2, completed);
        Assert.Equal(
        [
            """{"event":"social_initialized","values":{}}""",
            """{"event":"app_activated","values":{}}""",
        ], Lines());
    }

    [Fact]
    public void A_light_tap_leaves_one_pulse_for_the_window_to_show()
    {
        var haptics = new Haptics();
        int tapped = 0;
        haptics.LightTapped += () => tapped++;

        haptics.LightTap();
        haptics.LightTap();

        // Two taps raise the event twice and count twice, yet merge into a single pulse: the first
        // TakePulse clears it and the second finds none.
        Assert.Equal((2, 2), (tapped, haptics.LightTapCount));
        Assert.True(haptics.TakePulse());
        Assert.False(haptics.TakePulse());
    }

    [Fact]
    public void The_application_pause_is_announced_only_when_it_changes()
    {
        var platform = PlatformServices.ForFolder(_root);
        var changes = new List<bool>();
        platform.ApplicationPauseChanged += changes.Add;

        platform.SetApplicationPaused(true);
        platform.SetApplicationPaused(true);
        platform.SetApplicationPaused(false);

        Assert.Equal([true, false], changes);
        Assert.False(platform.IsApplicationPaused);
    }
}
