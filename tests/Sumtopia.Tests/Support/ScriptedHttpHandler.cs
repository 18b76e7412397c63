/*
 * Replaces the network beneath an HttpClient: each request is logged, then answered by the reply
 * delegate.
 */
using System.Net;

namespace Sumtopia.Tests.Support;

/// <summary>Answers every HTTP request with the scripted reply (or exception) and records the requests.</summary>
public sealed class ScriptedHttpHandler(Func<HttpRequestMessage, HttpResponseMessage> reply) : HttpMessageHandler
{
    public List<(string Method, string Path, string Body)> Requests { get; } = [];

    /// <summary>
    /// Builds a new response per request, since a caller may dispose the one it received.
    /// </summary>
    public static ScriptedHttpHandler Json(string body, HttpStatusCode status = HttpStatusCode.OK) =>
        new(_ => new HttpResponseMessage(status) { Content = new StringContent(body) });

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        // Locked because requests may overlap, and logged before replying so a request whose reply
        // throws is still recorded.
        lock (Requests) Requests.Add((request.Method.Method, request.RequestUri!.AbsolutePath, body));
        return reply(request);
    }
}
