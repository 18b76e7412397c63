/*
 * Tests the local analytics recorder, the file it appends to and the uploader that posts events to
 * a server. Recorder tests use a fixed clock and a temporary folder, so whole lines can be
 * compared exactly. The uploader is tested alone against a scripted HTTP handler, and WaitIdle
 * separates the failing phase from the working one.
 */
using System.Net;
using System.Text.Json;
using Sumtopia.Engine;
using Sumtopia.Platform.Analytics;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Analytics;

public sealed class LocalAnalyticsTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("sumtopia-analytics-");

    public void Dispose() => folder.Delete(true);

    [Fact]
    public void each_event_is_one_line_of_name_typed_parameters_and_utc_time_and_the_player_stays_out()
    {
        // The recorder is disposed before the file is read, so that its lines are written out and
        // the file is released.
        using (var analytics = new LocalAnalytics(new FixedClock(Noon), new AnalyticsFile(folder.FullName)))
        {
            // Neither the id nor the nickname may turn up in the expected lines below, which are
            // compared in full.
            analytics.SetUserId("player-7");
            analytics.SetUserProperty("nickname", "Lan");
            analytics.SetAnalyticsCollectionEnabled(true);
            // One parameter of each kind: the long and the double must be written as bare JSON
            // numbers and the string in quotes.
            analytics.LogEvent("earn_virtual_currency", [AnalyticsParameter.Of("coin", 20L), AnalyticsParameter.Of("ratio", 0.5), AnalyticsParameter.Of("mode", "Racing")]);
            analytics.LogEvent("plain", []);
        }

        var lines = File.ReadAllLines(Path.Combine(folder.FullName, AnalyticsFile.FileName));
        Assert.Equal(
            ["""{"name":"earn_virtual_currency","params":{"coin":20,"ratio":0.5,"mode":"Racing"},"utc":"2026-06-01T12:00:00Z"}""",
             """{"name":"plain","params":{},"utc":"2026-06-01T12:00:00Z"}"""],
            lines);
    }

    [Fact]
    public void events_before_collection_is_on_are_not_recorded()
    {
        // No file is given here; recorded events are still kept in memory and read through Events.
        using var analytics = new LocalAnalytics(new FixedClock(Noon));
        analytics.LogEvent("early", []);
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.LogEvent("late", []);
        Assert.Equal(["late"], analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void a_file_that_cannot_be_written_warns_once_and_the_recorder_goes_on()
    {
        // A folder where the file should be: every open fails.
        Directory.CreateDirectory(Path.Combine(folder.FullName, AnalyticsFile.FileName));
        var warnings = new List<string>();
        using var listen = Log.Listen((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); });
        using var analytics = new LocalAnalytics(new FixedClock(Noon), new AnalyticsFile(folder.FullName));
        analytics.SetAnalyticsCollectionEnabled(true);

        analytics.LogEvent("one", []);
        analytics.LogEvent("two", []);

        // Both events meet the same failing file, but only one warning may come, and both must
        // still be recorded in memory.
        Assert.Single(warnings);
        Assert.Equal(["one", "two"], analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void the_file_stops_growing_at_its_cap()
    {
        // A line such as that of "e0" is 54 characters plus its line end, so three fit into 200
        // bytes and a fourth would pass the cap.
        var file = new AnalyticsFile(folder.FullName, maxBytes: 200);
        using (var analytics = new LocalAnalytics(new FixedClock(Noon), file))
        {
            analytics.SetAnalyticsCollectionEnabled(true);
            for (var i = 0; i < 10; i++) analytics.LogEvent("e" + i, []);
            // The cap limits the file alone; the recorder goes on counting all ten events.
            Assert.Equal(10, analytics.EventCount);
        }
        var size = new FileInfo(file.Path).Length;
        Assert.InRange(size, 1, 200);
        // Parsing each line shows that the cap falls between lines: a line cut off in the middle
        // would throw.
        Assert.All(File.ReadAllLines(file.Path), l => JsonDocument.Parse(l));
    }

    [Fact]
    public void batches_reach_the_server_in_order_and_a_failing_one_is_dropped_after_its_attempts()
    {
        var failing = true;
        // The handler reads the variable at each request, so changing it later switches the
        // server's answer from 503 to 204.
        var handler = new ScriptedHttpHandler(_ => new HttpResponseMessage(failing ? HttpStatusCode.ServiceUnavailable : HttpStatusCode.NoContent));
        using var uploader = new AnalyticsUploader(new Uri("http://127.0.0.1:5999"), handler);

        uploader.Enqueue("{\"name\":\"lost\"}");
        Assert.True(uploader.WaitIdle(TimeSpan.FromSeconds(10)));
        // One event gives as many requests as there are attempts, after which it is counted as
        // dropped.
        Assert.Equal(AnalyticsUploader.Attempts, handler.Requests.Count);
        Assert.Equal(1, uploader.Dropped);

        // Changed only once the uploader is idle, or a late attempt could still deliver the first
        // event.
        failing = false;
        uploader.Enqueue("{\"name\":\"a\"}");
        uploader.Enqueue("{\"name\":\"b\"}");
        Assert.True(uploader.WaitIdle(TimeSpan.FromSeconds(10)));
        // Requests of the failed phase are skipped. The two events may travel in one body or in
        // two, so bodies are split into lines before the order is compared.
        var sent = handler.Requests.Skip(AnalyticsUploader.Attempts).SelectMany(r => r.Body.Split('\n')).ToArray();
        Assert.Equal(["{\"name\":\"a\"}", "{\"name\":\"b\"}"], sent);
        Assert.All(handler.Requests, r => Assert.Equal(("POST", "/api/analytics"), (r.Method, r.Path)));
    }

    /// <summary>
    /// Returns the same instant for UTC and local time, so results do not depend on the machine's
    /// time zone.
    /// </summary>
    private sealed class FixedClock(DateTime utc) : IClock
    {
        public DateTime UtcNow => utc;

        public DateTime Now => utc;
    }
}
