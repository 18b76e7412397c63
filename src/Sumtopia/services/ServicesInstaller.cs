using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Engine;
using Sumtopia.Platform.Ads;
using Sumtopia.Platform.Analytics;
using Sumtopia.Platform.Database;
using Sumtopia.Platform.Localization;
using Sumtopia.Platform.OutsideServices;
using Sumtopia.Platform.Reachability;
using Sumtopia.Platform.RemoteConfig;

namespace Sumtopia.Services;

/// <summary>Fills the service holder with the stand-ins the game runs with.</summary>
public sealed class ServicesInstaller(LaunchOptions options, string dataFolder) : Installer
{
    public override void Install(IServiceCollection services) =>
        services.AddSingleton(sp => Create(options, dataFolder, sp.GetRequiredService<IClock>(), sp.GetService<ILocalizationService>()));

    public static ServicePlatform Create(LaunchOptions options, string dataFolder, IClock clock, ILocalizationService? localization, IOutsideServices? outsideServices = null)
    {
        var remoteServer = new Uri(options.ServerUrl ?? Server.ServerApp.DefaultUrl);
        // Analytics go to a server only when one was named on the command line.
        var analyticsServer = options.ServerUrl is { } url ? new Uri(url) : null;
        var network = new SimulatedAdNetwork(TimeSpan.FromMilliseconds(300), options.Seed, localization);
        // The simulated ads promote our own apps, as the more-games wall does.
        var promoted = CrossPromotion.PromotionAdItems.FromShippedList();
        if (promoted.Count > 0) network.Items = promoted;
        // Nobody taps in a headless run: the simulated player watches every ad to its end.
        if (options.Headless) network.AutoAction = AdAction.WatchToEnd;
        return new ServicePlatform
        {
            OutsideServices = outsideServices ?? SimulatedOutsideServices.Working(),
            Analytics = new LocalAnalytics(clock, new AnalyticsFile(dataFolder), analyticsServer == null ? null : new AnalyticsUploader(analyticsServer)),
            RemoteConfig = new HttpRemoteConfig(remoteServer, new RemoteValueStore(dataFolder), clock),
            Database = new RecordingRealtimeDatabase(),
            AdNetwork = network,
            Reachability = new NetworkReachability(remoteServer),
        };
    }
}
