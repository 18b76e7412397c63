using Sumtopia.Engine;

namespace Sumtopia.Platform.RemoteConfig;

/// <summary>
/// Remote configuration from the server's "/api/remote-config". A reply that is not a JSON object of strings,
/// or that takes longer than 10 s, ends the fetch as a failure with reason Error. Without a server every fetch fails.
/// </summary>
public sealed class HttpRemoteConfig : IRemoteConfigService, IDisposable
{
    public const string Route = "/api/remote-config";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly Uri? endpoint;
    private readonly HttpClient http;
    private readonly RemoteValueStore store;
    private readonly IClock clock;
    private volatile FetchInfo info = FetchInfo.None;

    public HttpRemoteConfig(Uri? server, RemoteValueStore store, IClock clock, HttpMessageHandler? handler = null)
    {
        endpoint = server == null ? null : new Uri(server, Route);
        this.store = store;
        this.clock = clock;
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        http.Timeout = Timeout;
    }

    public FetchInfo Info => info;

    public IReadOnlyCollection<string> Keys => store.Keys;

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        info = info with { LastFetchStatus = LastFetchStatus.Pending };
        try
        {
            if (endpoint == null) throw new InvalidOperationException("no server is set for the remote configuration");
            using var response = await http.GetAsync(endpoint).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (!RemoteValueStore.TryParse(text, out var values))
                throw new FormatException("the remote configuration is not a JSON object of strings");
            store.SetFetched(values);
            info = new FetchInfo(LastFetchStatus.Success, FetchFailureReason.Unknown, clock.UtcNow, DateTime.MinValue);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or FormatException or InvalidOperationException or IOException)
        {
            info = info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
            // A time-out shows as an error, not as a cancel: nobody asked for it to stop.
            if (e is TaskCanceledException) throw new TimeoutException("remote configuration took longer than 10 s", e);
            throw;
        }
    }

    public Task<bool> ActivateAsync() => Task.FromResult(store.Activate());

    public RemoteValue GetValue(string key) => new(store.TryGet(key, out var value) ? value : "");

    public void Dispose() => http.Dispose();
}
