/*
 * Builds the online layer through the same installers a game start uses and checks how its
 * services are wired together. The constructor creates a headless game with a temporary data
 * folder, makes the game's main-thread context current and then installs the services. The tests
 * ask the container or the static Instance properties for objects and compare identities, and
 * Dispose undoes the set-up.
 */
using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core.Services;
using Sumtopia.Core.Startup;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Friends;
using Sumtopia.Online;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Online;

/// <summary>The online layer as the game's container builds it.</summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class OnlineInstallerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sumtopia-installer-").FullName;
    private readonly HeadlessGame game;
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the context that was
    /// current before the game's own replaces it.
    /// </summary>
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;
    private readonly List<string> log = [];
    private readonly IDisposable listening;

    public OnlineInstallerTests()
    {
        listening = Log.Listen((_, message) => log.Add(message));
        var options = new LaunchOptions { Headless = true, DataDir = folder };
        game = new HeadlessGame(options);
        SynchronizationContext.SetSynchronizationContext(game.Host.MainThreadContext);
        // nothing listens on the discard port, so every probe and login fails fast
        game.Host.InstallServices(new CoreInstaller(options, new MemoryKeyValueStore()), new OnlineInstaller(new Uri("http://127.0.0.1:9"), folder));
    }

    public void Dispose()
    {
        // The game goes first, while its data folder still exists; the folder is deleted last.
        game.Dispose();
        listening.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
        Directory.Delete(folder, true);
    }

    [Fact]
    public void the_room_wrapper_holds_the_offline_flag_and_the_game_starts_offline()
    {
        var services = game.Host.Services;
        var network = services.GetRequiredService<INetworkManager>();
        Assert.Same(network, services.GetRequiredService<IOfflineModeSource>());
        Assert.True(services.GetRequiredService<IGameService>().IsOfflineMode);
        Assert.True(network.OfflineMode);

        // The flag is set on the game service and read from the wrapper, which proves that the two
        // share one state and keep no separate copies.
        services.GetRequiredService<IGameService>().IsOfflineMode = false;
        Assert.False(network.OfflineMode);
    }

    [Fact]
    public void the_backend_and_friends_services_are_made_once_on_demand_and_kept()
    {
        var backend = BackendController.Instance;
        Assert.Same(backend, BackendController.Instance);
        Assert.Same(FriendController.Instance, FriendController.Instance);
        Assert.Single(game.Scenes.FindObjectsOfType<BackendController>());

        // A second add must return the existing controller and log the refusal instead of creating
        // another node.
        Assert.Same(backend, BackendController.AddToScene());
        Assert.Contains("Cannot add another BackendController to this Scene because you don't need more than one.", log);
        Assert.Equal(SceneManager.PersistentSceneName, backend.Node.Scene!.Name);
        Assert.Same(game.Host.Services.GetRequiredService<Sumtopia.Online.Backend.IBackendClient>(), backend.Backend);
    }
}
