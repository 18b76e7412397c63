/*
 * Checks how the promotion addresses are worked out from the launch options and a stored setting,
 * using in-memory settings and no network. The server URL drives the store pages, while the stored
 * base replaces only the download address.
 */
using Sumtopia.Engine;
using Sumtopia.Platform.Links;
using Sumtopia.Services.CrossPromotion;

namespace Sumtopia.Tests.Services.CrossPromotion;

public sealed class PromotionPlatformTests
{
    /// <summary>
    /// The third row also shows a missing trailing slash being added to the stored base. In the
    /// fourth, a file address is ignored and the server's default is used.
    /// </summary>
    [Theory]
    [InlineData(null, null, "http://127.0.0.1:5080/promo/", "http://127.0.0.1:5080/promo/store/app.x", "http://127.0.0.1:5080/promo/store")]
    [InlineData("http://10.1.2.3:6000/", null, "http://10.1.2.3:6000/promo/", "http://10.1.2.3:6000/promo/store/app.x", "http://10.1.2.3:6000/promo/store")]
    [InlineData(null, "https://cdn.example/promo", "https://cdn.example/promo/", "http://127.0.0.1:5080/promo/store/app.x", "http://127.0.0.1:5080/promo/store")]
    [InlineData(null, "file:///etc/promo/", "http://127.0.0.1:5080/promo/", "http://127.0.0.1:5080/promo/store/app.x", "http://127.0.0.1:5080/promo/store")]
    public void the_addresses_default_to_the_games_own_server_and_a_stored_http_setting_overrides_them(string? server, string? storedBase, string baseUrl, string store, string allApps)
    {
        var settings = new MemoryKeyValueStore();
        // A null row leaves the key absent instead of storing an empty value.
        if (storedBase != null) settings.SetString(PromotionPlatform.BaseUrlKey, storedBase);

        var platform = PromotionPlatform.FromSettings(new LaunchOptions { ServerUrl = server }, settings, Path.GetTempPath(), new RecordingLinkOpener());

        Assert.Equal(baseUrl, platform.BaseUrl);
        Assert.Equal(store, platform.StorePage("app.x"));
        Assert.Equal(allApps, platform.AllAppsPage);
    }
}
