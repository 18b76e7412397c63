namespace Sumtopia.Core.Services;

/// <summary>
/// A ping as one HTTP GET of a health address: done when it answers with a success status. A refused or failed
/// request never becomes done, so the caller's wait decides.
/// </summary>
public sealed class HttpPing : IPing
{
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(10) };

    private readonly CancellationTokenSource cancel = new();
    private readonly Task<bool> request;

    public HttpPing(string address)
    {
        request = Get(new Uri(address, UriKind.Absolute), cancel.Token);
    }

    public bool IsDone => request.IsCompletedSuccessfully && request.Result;

    public void Dispose()
    {
        cancel.Cancel();
        cancel.Dispose();
    }

    private static async Task<bool> Get(Uri address, CancellationToken ct)
    {
        try
        {
            using var response = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            return false;
        }
    }
}
