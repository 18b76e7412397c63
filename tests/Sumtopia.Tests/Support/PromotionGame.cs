using System.Net;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Platform.InstalledApps;
using Sumtopia.Platform.Links;
using Sumtopia.Services;
using Sumtopia.Services.CrossPromotion;

namespace Sumtopia.Tests.Support;

/// <summary>
/// The service runtime of <see cref="ServiceGame"/> with the promotion components on a scripted promotion server
/// (404 for everything unless told otherwise), a recording link opener and the installed-app file in the data folder.
/// </summary>
public sealed class PromotionGame : IDisposable
{
    public const string StorePattern = "https://store.test/details?id={0}";
    public const string AllApps = "https://store.test/developer/sumtopia";

    public PromotionGame(HttpMessageHandler? http = null, string baseUrl = "http://promo.test/promo/", string productName = PromotionPlatform.AppProductName)
    {
        Services = new ServiceGame();
        Http = http ?? new ScriptedHttpHandler(_ => new HttpResponseMessage(HttpStatusCode.NotFound));
        InstalledApps = new InstalledAppsFile(DataFolder);
        PromotionPlatform.Install(Services.Game.Host, new PromotionPlatform
        {
            BaseUrl = baseUrl,
            StorePagePattern = StorePattern,
            AllAppsPage = AllApps,
            ProductName = productName,
            InstalledApps = () => InstalledApps,
            Links = Links,
            HttpHandler = Http,
        });
    }

    public ServiceGame Services { get; }

    public HttpMessageHandler Http { get; }

    public RecordingLinkOpener Links { get; } = new();

    public InstalledAppsFile InstalledApps { get; }

    public string DataFolder => Services.Game.Host.Options.DataDir!;

    public string[] Lines => Services.Lines;

    public string[] EventNames => Services.EventNames;

    /// <summary>The service object with its components, the readiness answered and the remote fetch done with <paramref name="remote"/>.</summary>
    public PromotionGame Ready(Dictionary<string, string>? remote = null)
    {
        if (remote != null) Services.RemoteConfig.Values = remote;
        Services.Start().Ready();
        // The promotion source looks at the readiness 0.2 s after it starts, then once a second.
        Services.Game.StepSeconds(1.5f);
        Assert.True(PromotionRemoteConfig.Instance!.Initialized);
        return this;
    }

    public CrossPromotionManager Wall { get; private set; } = null!;

    /// <summary>
    /// A canvas with the wall on it and the runtime ready, the remote list set to <paramref name="remoteList"/>
    /// (null: the shipped one); returns once the wall has had time to load and finish opening.
    /// </summary>
    public CrossPromotionManager OpenWall(string? remoteList = null, int animShowTime = 30)
    {
        var remote = new Dictionary<string, string> { [Consts.AnimShowTimeConfig] = animShowTime.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (remoteList != null) remote[Consts.CrossPromotionConfig] = remoteList;
        Services.RemoteConfig.Values = remote;
        Services.Start(CoreUiScene.Build);
        Services.Ready();
        return AddWall();
    }

    /// <summary>Puts a wall on the open scene's canvas and runs it until it has loaded and finished opening.</summary>
    public CrossPromotionManager AddWall()
    {
        var wall = CrossPromotionManager.BuildTemplate(new System.Numerics.Vector2(-110, -100), new System.Numerics.Vector2(1, 1));
        wall.SetParent(Services.Game.Get("UI"), false);
        Wall = wall.GetComponent<CrossPromotionManager>()!;
        Services.Game.StepSeconds(1.5f);
        Services.Game.StepSeconds(CrossPromotionManager.OpenSeconds + 0.05f);
        return Wall;
    }

    public string[] Cards => [.. Wall.AnimView.Children.Where(c => !c.IsDestroyed).Select(c => c.Name)];

    /// <summary>Runs frames until the download check of this start has finished.</summary>
    public void FinishDownload()
    {
        var download = DownloadZipResource.instance!;
        // The requests and the unpacking run on worker threads, in real time.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!download.Running.IsCompleted)
        {
            Assert.True(DateTime.UtcNow < deadline, "the download check did not finish");
            Services.Game.Step();
            Thread.Sleep(1);
        }
        Services.Game.Step();
    }

    public void Dispose() => Services.Dispose();
}
