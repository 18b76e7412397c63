/*
 * Lists the installers in binding order. A later registration of the same service wins when one is
 * resolved, so OnlineInstaller must follow CoreInstaller for its offline flag to replace the local
 * one.
 */
using Sumtopia.Engine;
using Sumtopia.Online;
using Sumtopia.Services;

namespace Sumtopia.Core.Startup;

/// <summary>Every installer of the game's container, in binding order.</summary>
public static class GameInstallers
{
    public static Installer[] All(LaunchOptions options, IKeyValueStore store, Uri serverUrl, string dataFolder) =>
    [
        new CoreInstaller(options, store),
        new OnlineInstaller(serverUrl, dataFolder) { LobbyKeepingLayers = { typeof(Lobby.NewRoomListLayer), typeof(Friends.FriendLayer) } },
        new ServicesInstaller(options, dataFolder),
        new Profile.ProfileInstaller(options),
        .. BootloaderInstaller.ContainerInstallers(),
    ];
}
