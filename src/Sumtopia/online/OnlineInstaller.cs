using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Friends;
using Sumtopia.Online.Backend;

namespace Sumtopia.Online;

/// <summary>
/// The online layer of one game: the device login and clients for the configured server, the room wrapper (which
/// also holds the offline flag), the room service, the backend controller and the friends service.
/// </summary>
public sealed class OnlineInstaller(Uri serverUrl, string dataFolder) : Installer
{
    /// <summary>Layers whose being open leaves the lobby state alone after a reconnection (the room list and friends screens).</summary>
    public List<Type> LobbyKeepingLayers { get; } = [];

    public override void Install(IServiceCollection services)
    {
        var layers = LobbyKeepingLayers.ToArray();
        services.AddSingleton(sp =>
        {
            var store = sp.GetRequiredService<IKeyValueStore>();
            return new OnlineServices(serverUrl, dataFolder, Host.MainThreadContext, () => store.GetString(PlayerManager.UserIdKey, ""));
        });
        services.AddSingleton<IBackendClient>(sp => sp.GetRequiredService<OnlineServices>().Backend);
        services.AddSingleton(sp =>
        {
            var network = GameBinding.Create<NetworkManager3>(sp, "NetworkManager");
            network.Construct(sp.GetRequiredService<IGameService>, () => LiveUi(sp), () => sp.GetService<FriendController>(),
                sp.GetRequiredService<OnlineServices>(), Host.MainThreadContext, layers);
            return network;
        });
        services.AddSingleton<INetworkManager>(sp => sp.GetRequiredService<NetworkManager3>());
        services.AddSingleton<IOfflineModeSource>(sp => sp.GetRequiredService<NetworkManager3>());
        services.AddSingleton<IInitializable>(sp => sp.GetRequiredService<NetworkManager3>());
        services.AddSingleton<IRoomService>(sp => new RoomService(sp.GetRequiredService<INetworkManager>(), sp.GetRequiredService<IPlayerManager>(),
            sp.GetRequiredService<IGameService>()));
        var health = new Uri(serverUrl, "/health").ToString();
        services.AddSingleton<Func<IPing>>(_ => () => new HttpPing(health));
        services.AddSingleton(sp => GameBinding.Create<BackendController>(sp));
        services.AddSingleton(sp => GameBinding.Create<FriendController>(sp));
    }

    private static GameHost Host => GameHost.Current ?? throw new InvalidOperationException("no game host is running");

    // The UI root belongs to the main scene; before it is built there is no layer to ask.
    private static IUiController? LiveUi(IServiceProvider services)
    {
        try
        {
            return services.GetService<IUiController>();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
