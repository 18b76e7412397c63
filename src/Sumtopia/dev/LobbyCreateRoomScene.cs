using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core.Startup;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Lobby;

namespace Sumtopia.Dev;

/// <summary>Developer scene "LobbyCreateRoom": the room set-up screen offline, from the stored or default choices.</summary>
public static class LobbyCreateRoomScene
{
    public const string Name = "LobbyCreateRoom";

    public static void Build(Scene scene)
    {
        BootloaderScene.Build(scene);
        AfterTitle.Add(scene, "CreateRoomStart", async services => await services.GetRequiredService<ILayerController>().Open<NewCreateRoomLayer>());
    }
}
