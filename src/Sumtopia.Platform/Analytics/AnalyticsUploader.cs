using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;

namespace Sumtopia.Platform.Analytics;

/// <summary>
/// Posts event lines to the server's analytics route in batches, off the main thread. A batch that still fails
/// after a few attempts is dropped: analytics never hold the game up.
/// </summary>
public sealed class AnalyticsUploader : IDisposable
{
    public const string Route = "/api/analytics";
    public const int MaxBatch = 200;
    public const int Attempts = 3;

    private readonly ConcurrentQueue<string> lines = new();
    private readonly HttpClient http;
    private readonly Uri endpoint;
    private int sending;
    private int dropped;

    public AnalyticsUploader(Uri server, HttpMessageHandler? handler = null)
    {
        endpoint = new Uri(server, Route);
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        http.Timeout = TimeSpan.FromSeconds(10);
    }

    /// <summary>Lines dropped after their batch failed every attempt.</summary>
    public int Dropped => Volatile.Read(ref dropped);

    public void Enqueue(string line)
    {
        lines.Enqueue(line);
        if (Interlocked.CompareExchange(ref sending, 1, 0) == 0) _ = Task.Run(SendAllAsync);
    }

    /// <summary>Waits (bounded) until everything queued so far was sent or dropped.</summary>
    public bool WaitIdle(TimeSpan timeout) =>
        SpinWait.SpinUntil(() => Volatile.Read(ref sending) == 0 && lines.IsEmpty, timeout);

    public void Dispose()
    {
        WaitIdle(TimeSpan.FromSeconds(5));
        http.Dispose();
    }

    private async Task SendAllAsync()
    {
        var batch = new List<string>(MaxBatch);
        while (true)
        {
            while (batch.Count < MaxBatch && lines.TryDequeue(out var line)) batch.Add(line);
            if (batch.Count > 0)
            {
                await SendAsync(batch).ConfigureAwait(false);
                batch.Clear();
                continue;
            }
            Volatile.Write(ref sending, 0);
            // A line queued between the last dequeue and the reset above must not wait for the next event.
            if (lines.IsEmpty || Interlocked.CompareExchange(ref sending, 1, 0) != 0) return;
        }
    }

    private async Task SendAsync(List<string> batch)
    {
        var body = string.Join('\n', batch);
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            try
            {
                using var content = new StringContent(body, Encoding.UTF8);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/x-ndjson");
                using var response = await http.PostAsync(endpoint, content).ConfigureAwait(false);
                if (response.IsSuccessStatusCode) return;
                // The server refused the batch itself; sending it again changes nothing.
                if ((int)response.StatusCode is >= 400 and < 500) break;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
            }
        }
        if (Interlocked.Add(ref dropped, batch.Count) == batch.Count)
            Engine.Log.Warning($"analytics upload to {endpoint} failed; {batch.Count} events dropped (later failures are not logged)");
    }
}
