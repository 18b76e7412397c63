using System.Runtime.CompilerServices;
using Sumtopia.Core;
using Sumtopia.Engine;
using Sumtopia.Platform.InstalledApps;
using Sumtopia.Platform.Links;

namespace Sumtopia.Services.CrossPromotion;

/// <summary>
/// What the promotion components talk to outside the game: the promotion server, the store pages, the installed-app
/// list and the link opener. Built from the host's settings unless a test installs its own.
/// </summary>
public sealed class PromotionPlatform
{
    public const string BaseUrlKey = "PromotionBaseUrl";
    public const string StorePageKey = "PromotionStorePageUrl";
    public const string AllAppsPageKey = "PromotionAllAppsPageUrl";

    /// <summary>The app's product name as the promotion server knows it.</summary>
    public const string AppProductName = DataFolder.AppName;

    private static readonly ConditionalWeakTable<GameHost, PromotionPlatform> Installed = new();

    /// <summary>Base address of the promotion files, ending in "/".</summary>
    public required string BaseUrl { get; init; }

    /// <summary>The store page of one app; "{0}" takes the URL-escaped package id.</summary>
    public required string StorePagePattern { get; init; }

    /// <summary>The page of all our apps.</summary>
    public required string AllAppsPage { get; init; }

    public string ProductName { get; init; } = AppProductName;

    public required Func<IInstalledAppQuery> InstalledApps { get; init; }

    public required ILinkOpener Links { get; init; }

    /// <summary>Null: the system's network stack.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }

    public string StorePage(string packageId) => StorePagePattern.Replace("{0}", Uri.EscapeDataString(packageId), StringComparison.Ordinal);

    /// <summary>Makes <paramref name="platform"/> the one the host's promotion components use.</summary>
    public static void Install(GameHost host, PromotionPlatform platform) => Installed.AddOrUpdate(host, platform);

    public static PromotionPlatform For(GameHost? host)
    {
        if (host == null) return FromSettings(new LaunchOptions(), new MemoryKeyValueStore(), Path.GetTempPath(), new RecordingLinkOpener());
        return Installed.GetValue(host, static h =>
        {
            var links = h.Services.GetService(typeof(ILinkOpener)) as ILinkOpener ?? new SystemLinkOpener(h.IsHeadless);
            return FromSettings(h.Options, Config.Store, DataFolder.Resolve(h.Options), links);
        });
    }

    /// <summary>Defaults point at the game's own server: its promotion files and its plain store pages.</summary>
    public static PromotionPlatform FromSettings(LaunchOptions options, IKeyValueStore store, string dataFolder, ILinkOpener links)
    {
        var server = ServerAddress.Resolve(options, store).TrimEnd('/');
        var baseUrl = Setting(store, BaseUrlKey, server + "/promo/");
        return new PromotionPlatform
        {
            BaseUrl = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/",
            StorePagePattern = Setting(store, StorePageKey, server + "/promo/store/{0}"),
            AllAppsPage = Setting(store, AllAppsPageKey, server + "/promo/store"),
            InstalledApps = () => new InstalledAppsFile(dataFolder),
            Links = links,
        };
    }

    private static string Setting(IKeyValueStore store, string key, string fallback)
    {
        var stored = store.GetString(key, "");
        return Uri.TryCreate(stored, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" ? stored : fallback;
    }
}
