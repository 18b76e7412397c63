/*
 * Brings the unpacked card folder up to the server's version. Awake claims the shared slot, and
 * Start builds the addresses, the HTTP client and the stored version before it starts
 * DownloadAsync. That method fetches the version text and then the archive through GetAsync, and
 * passes the bytes to WriteAndUnpack. The new version is stored last, so a failure at any step
 * leaves the old number and a later run tries again. Destroying the component cancels the shared
 * token, which is checked after each wait.
 */
using System.Globalization;
using System.Net.Http.Headers;
using Sumtopia.Engine;

namespace Sumtopia.Services.CrossPromotion;

/// <summary>
/// Once a run, asks the promotion server for its card version and, when it is newer than the one unpacked,
/// downloads the archive and unpacks it where the wall looks first. Network and disk work run off the main thread;
/// the routine carries on on the main thread between them.
/// </summary>
public sealed class DownloadZipResource : Behaviour
{
    /// <summary>
    /// Stores the version of the last archive that was unpacked successfully.
    /// </summary>
    public const string VersionKey = "crossPromotionVersion";
    public const string ZipFileName = "moreGames.zip";
    /// <summary>
    /// Must stay equal to the first part of the manager's moreGamesFolderPath, where the wall looks
    /// for downloaded art.
    /// </summary>
    public const string UnpackFolderName = "CrossPromotionAnim";
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    private PromotionState state = PromotionState.Current;
    /// <summary>
    /// Cancelled in OnDestroy, so a check still under way stops without touching the store.
    /// </summary>
    private readonly CancellationTokenSource stopped = new();
    private HttpClient? http;

    // Stand-in addresses until Start builds the real ones from the settings.
    public string linkResource = "http://127.0.0.1:5080/promo/Test/CrossPromotion.zip";
    public string linkVersion = "http://127.0.0.1:5080/promo/Test/crossPromotionVersion.txt";
    public int currentVersion = 1;

    public static DownloadZipResource? instance => PromotionState.Current.Download;

    /// <summary>The run of the check started by <see cref="DownloadZipFile"/>, for tests and the developer scene.</summary>
    public Task Running { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Removes whitespace inside the name as well as around it, since the result becomes a path
    /// segment of the address: " My Game " gives "MyGame".
    /// </summary>
    public static string ProductNameOf(string productName) => string.Concat(productName.Trim().Where(c => !char.IsWhiteSpace(c)));

    /// <summary>
    /// Without a running host, the folder is resolved from default launch options.
    /// </summary>
    public static string PersistentFolder => DataFolder.Resolve(GameHost.Current?.Options ?? new LaunchOptions());

    /// <summary>
    /// Needs the HTTP client that Start creates. Returns at once; the check goes on in Running.
    /// </summary>
    public void DownloadZipFile()
    {
        if (string.IsNullOrEmpty(linkResource) || string.IsNullOrEmpty(linkVersion))
        {
            Log.Error("Please include the resource and version link address");
            return;
        }
        Running = DownloadAsync(stopped.Token);
        Running.Forget("promotion download");
    }

    protected override void Awake()
    {
        state = PromotionState.Current;
        if (state.Download != null && state.Download != this && !state.Download.IsDestroyed)
        {
            // A second copy removes its whole node and leaves the first one in charge.
            Node.Destroy(Node);
            return;
        }
        state.Download = this;
    }

    protected override void Start()
    {
        // A copy that does not hold the slot must not start a second download.
        if (state.Download != this) return;
        var platform = PromotionPlatform.For(GameHost.Current);
        var product = ProductNameOf(platform.ProductName);
        linkResource = platform.BaseUrl + product + "/CrossPromotion.zip";
        linkVersion = platform.BaseUrl + product + "/crossPromotionVersion.txt";
        Log.Info("Link Resource: " + linkResource);
        Log.Info("Link Version: " + linkVersion);
        // A handler supplied by the platform is not disposed with this client, so it stays usable
        // after this component is gone.
        http = platform.HttpHandler == null ? new HttpClient() : new HttpClient(platform.HttpHandler, disposeHandler: false);
        http.Timeout = RequestTimeout;
        // With nothing stored the version counts as 1, so the server has to offer at least 2
        // before anything is downloaded.
        currentVersion = Core.Config.Store.GetInt(VersionKey, 1);
        DownloadZipFile();
    }

    protected override void OnDestroy()
    {
        if (state.Download == this) state.Download = null;
        // Cancelled before the client is disposed, so a request that then fails is seen as stopped
        // and not as a download error.
        stopped.Cancel();
        http?.Dispose();
    }

    private async Task DownloadAsync(CancellationToken cancel)
    {
        if (!Utils.CheckIfInternet()) return;
        Log.Info("Cheking cross promotion verison...");
        Log.Info("Current version: " + currentVersion.ToString(CultureInfo.InvariantCulture));

        // The version is a short text, so the reply may hold at most 1024 bytes.
        var reply = await Task.Run(() => GetAsync(linkVersion, 1024, cancel), cancel);
        // The component may have been destroyed during the wait; the same check follows each later
        // one.
        if (cancel.IsCancellationRequested) return;
        var text = reply.Ok ? System.Text.Encoding.UTF8.GetString(reply.Body) : "";
        // A failed request gives an empty text, which does not parse, so it ends here like any
        // reply that is not a number. Whitespace around the number, such as a final line break, is
        // accepted.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var remote)) return;

        // Local 3 and remote 3 stop here, as does a lower remote version; remote 4 goes on to the
        // archive.
        if (currentVersion >= remote)
        {
            Log.Info("No updated version for cross promotion. Locale version: " + currentVersion.ToString(CultureInfo.InvariantCulture)
                + " Remote version: " + remote.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Log.Info("Downloading promotion resource file..." + linkResource);
        var archive = await Task.Run(() => GetAsync(linkResource, PromotionArchive.MaxDownloadBytes, cancel), cancel);
        if (cancel.IsCancellationRequested) return;
        if (!archive.Ok)
        {
            Log.Error($"[CrossPromotion] the promotion archive could not be downloaded from {linkResource}: {archive.Error}");
            return;
        }

        var persistent = PersistentFolder;
        var zipPath = Path.Combine(persistent, ZipFileName);
        var unpackFolder = Path.Combine(persistent, UnpackFolderName);
        Log.Info("Data path: " + persistent);
        // The token can only keep this work from starting. Once begun, it runs to its end even if
        // the component is destroyed.
        string? failure = await Task.Run(() => WriteAndUnpack(archive.Body, zipPath, unpackFolder), cancel);
        if (cancel.IsCancellationRequested) return;
        if (failure != null)
        {
            Log.Error("[CrossPromotion] the promotion archive was refused: " + failure);
            return;
        }
        Log.Info("Downloaded resource to: " + unpackFolder);
        // Reached only after unpacking succeeded. Storing the number earlier would make a failed
        // archive look installed and stop further attempts.
        currentVersion = remote;
        Core.Config.Store.SetInt(VersionKey, remote);
        Core.Config.Store.Save();
    }

    /// <summary>
    /// Runs on a worker thread and returns null on success or the reason for the failure, so the
    /// caller can log it.
    /// </summary>
    private static string? WriteAndUnpack(byte[] body, string zipPath, string unpackFolder)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(zipPath)!);
            File.WriteAllBytes(zipPath, body);
            PromotionArchive.Unpack(zipPath, unpackFolder);
            // Deleted only after unpacking. After a failure the file may stay behind, and the next
            // download overwrites it.
            File.Delete(zipPath);
            return null;
        }
        catch (Exception e) when (e is PromotionArchiveException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Body is empty when Ok is false, and Error is empty when it is true.
    /// </summary>
    private readonly record struct Reply(bool Ok, byte[] Body, string Error);

    /// <summary>A GET whose status is checked before anything is read, and whose body may not pass <paramref name="cap"/>.</summary>
    private async Task<Reply> GetAsync(string url, long cap, CancellationToken cancel)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            // Asks caches on the way not to answer with a stored copy, which could hide a new
            // version number.
            request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
            // Returns once the headers are in, so status and declared length are checked before
            // the body is read.
            using var response = await http!.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return new Reply(false, [], $"status {(int)response.StatusCode}");
            // Refuses an oversized reply early, but the length header may be absent, so the loop
            // below counts as well.
            if (response.Content.Headers.ContentLength is { } length && length > cap) return new Reply(false, [], $"{length} bytes, more than {cap}");
            await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                // Tested before writing, so the buffer never grows past the cap. With a cap of
                // 1024, exactly 1024 bytes pass and 1025 are refused.
                if (body.Length + read > cap) return new Reply(false, [], $"more than {cap} bytes");
                body.Write(buffer, 0, read);
            }
            return new Reply(true, body.ToArray(), "");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException or InvalidOperationException)
        {
            // HttpClient reports its timeout as a cancelled task. When our own token was not
            // cancelled, the message therefore names the timeout.
            return new Reply(false, [], e is TaskCanceledException && !cancel.IsCancellationRequested ? $"no answer within {RequestTimeout.TotalSeconds} s" : e.Message);
        }
    }
}
