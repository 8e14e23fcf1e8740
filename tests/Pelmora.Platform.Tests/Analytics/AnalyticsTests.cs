/*
 * Exercises two analytics implementations: DesktopAnalytics, which logs accepted events and
 * appends them as JSON lines to a file, and RecordingAnalytics, which keeps them in memory. The
 * file tests write into a temporary folder, parse the lines back with JsonDocument and compare
 * them with what LogCapture collected, so the capture must exist before the first event. The
 * remaining test waits for a callback from another thread before it reads anything the callback
 * wrote.
 */
using System.Text.Json;
using Pelmora.Platform.Analytics;

namespace Pelmora.Platform.Tests.Analytics;

public sealed class AnalyticsTests
{
    [Fact]
    public void Desktop_events_go_to_the_log_and_one_json_line_each_and_stop_while_collection_is_off()
    {
        var dir = Directory.CreateTempSubdirectory("pelmora-analytics-").FullName;
        try
        {
            // The folder "sub" does not exist yet, so reading the file back also proves that the
            // writer creates missing parent folders.
            var analytics = new DesktopAnalytics(Path.Combine(dir, "sub", "analytics.jsonl"));
            using var log = new LogCapture();
            analytics.LogEvent("Dashboard", new AnalyticsParameter("GameId", 7));
            // Three events are logged but the middle one falls while collection is off, hence two
            // lines below; turning collection on again does not replay it.
            analytics.SetAnalyticsCollectionEnabled(false);
            analytics.LogEvent("Hidden");
            analytics.SetAnalyticsCollectionEnabled(true);
            analytics.LogEvent("Odd \"name\"", new AnalyticsParameter("Score", 2.5), new AnalyticsParameter("Note", "a\nb"));

            var lines = File.ReadAllLines(analytics.FilePath);
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("Dashboard", first.RootElement.GetProperty("name").GetString());
            Assert.Equal(7, first.RootElement.GetProperty("parameters").GetProperty("GameId").GetInt32());
            Assert.True(first.RootElement.GetProperty("time").TryGetDateTimeOffset(out _));
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("Odd \"name\"", second.RootElement.GetProperty("name").GetString());
            // The line break inside the value must be escaped in the file; written raw, it would
            // split the event and ReadAllLines would return three lines.
            Assert.Equal("a\nb", second.RootElement.GetProperty("parameters").GetProperty("Note").GetString());
            Assert.True(log.Contains("analytics event Dashboard GameId=7"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_value_that_is_not_a_finite_number_is_dropped_with_a_warning_and_the_event_kept()
    {
        var dir = Directory.CreateTempSubdirectory("pelmora-analytics-").FullName;
        try
        {
            var analytics = new DesktopAnalytics(Path.Combine(dir, "analytics.jsonl"));
            using var log = new LogCapture();
            analytics.LogEvent("SpinWheel", new AnalyticsParameter("GameId", 7), new AnalyticsParameter("Ratio", double.NaN),
                new AnalyticsParameter("Speed", (object)float.PositiveInfinity), new AnalyticsParameter("Score", 1.5));

            // Single throws unless the file holds exactly one line, so this also checks that
            // dropping two parameters did not drop or split the event.
            using var line = JsonDocument.Parse(File.ReadAllLines(analytics.FilePath).Single());
            var parameters = line.RootElement.GetProperty("parameters");
            Assert.Equal(["GameId", "Score"], parameters.EnumerateObject().Select(p => p.Name));
            Assert.True(log.Contains("analytics event SpinWheel: parameter Ratio is NaN, not a finite number; dropped"));
            Assert.True(log.Contains("parameter Speed is Infinity"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    public void The_dependency_continuation_runs_on_a_worker_thread_with_the_status(DependencyStatus status)
    {
        var twin = new RecordingAnalytics { DependencyResult = status };
        using var done = new ManualResetEventSlim();
        DependencyStatus seen = default;
        // Managed thread ids are positive, so -1 cannot pass for a real one; the callback sets the
        // event last, after both variables are written.
        var thread = -1;
        twin.CheckAndFixDependencies(s => { seen = s; thread = Environment.CurrentManagedThreadId; done.Set(); });
        Assert.True(done.Wait(TimeSpan.FromSeconds(5)));
        Assert.Equal(status, seen);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);

        twin.LogEvent("InGame", new AnalyticsParameter("GameId", 3));
        Assert.Equal(3L, twin.Events.Single()["GameId"]);
    }
}
