/*
 * Builds zip archives in memory and serves them, with a version text, through an HTTP handler that
 * needs no network. A test makes the archive bytes first, hands them to the server, and later
 * reads which addresses were requested.
 */
using System.IO.Compression;
using System.Net;

namespace Sumtopia.Tests.Support;

/// <summary>Zip archives and a scripted promotion server for the download tests.</summary>
public static class PromotionZips
{
    public static byte[] Make(params (string Name, byte[] Data)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive writes its central directory when disposed, so this block must end before
        // the buffer is read; leaveOpen keeps the buffer usable afterwards.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                // Create mode allows one open entry at a time, so each stream closes before the
                // next entry begins.
                using var stream = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
                stream.Write(data);
            }
        }
        return buffer.ToArray();
    }

    public static byte[] Text(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Answers the version file with <paramref name="version"/> (null: 404) and the archive with <paramref name="archive"/>
    /// (null: <paramref name="archiveStatus"/>); records every address asked for.
    /// </summary>
    public sealed class Server(string? version, byte[]? archive, HttpStatusCode archiveStatus = HttpStatusCode.NotFound) : HttpMessageHandler
    {
        private readonly List<Uri> requests = [];

        public Uri[] Requests
        {
            // Requests can arrive on worker threads, so the list is copied under the same lock
            // that guards adding.
            get { lock (requests) return requests.ToArray(); }
        }

        public HttpRequestMessage? LastRequest { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            lock (requests) requests.Add(request.RequestUri!);
            LastRequest = request;
            // Only the end of the path is matched, so the base address and any query do not
            // matter. With a null archive and archiveStatus 500, the zip address answers 500 while
            // an unknown address still answers 404.
            var path = request.RequestUri!.AbsolutePath;
            HttpResponseMessage reply;
            if (path.EndsWith("/crossPromotionVersion.txt", StringComparison.Ordinal))
                reply = version == null ? new HttpResponseMessage(HttpStatusCode.NotFound) : new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(version) };
            else if (path.EndsWith("/CrossPromotion.zip", StringComparison.Ordinal) && archive != null)
                reply = new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(archive) };
            else
                reply = new HttpResponseMessage(path.EndsWith("/CrossPromotion.zip", StringComparison.Ordinal) ? archiveStatus : HttpStatusCode.NotFound);
            return Task.FromResult(reply);
        }
    }
}
