using Sumtopia.Engine;
using Sumtopia.Online;

namespace Sumtopia.Dev;

/// <summary>
/// The room-service test bench's scenes: the lobby test scene (the bench's first scene), the test race room and
/// the test race match. Its one room client lives on a node kept across their loads.
/// </summary>
public static class RoomTestBench
{
    public const string LobbySceneName = "TestRoomLobby";
    public const string RaceRoomSceneName = "TestRaceRoom";
    public const string RaceMatchSceneName = "TestRaceMatch";

    /// <summary>The bench's first scene, where leaving a room returns to.</summary>
    public const string FirstSceneName = LobbySceneName;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(LobbySceneName, scene => scene.Add(Templates.Instantiate(nameof(NetworkManager), null)));
        scenes.Register(RaceRoomSceneName, scene => scene.Add(Templates.Instantiate(nameof(RaceManager), null)));
        scenes.Register(RaceMatchSceneName, scene => scene.Add(RaceManager.BuildMatchScreen()));
        Templates.Register(nameof(NetworkManager), NetworkManager.BuildTemplate);
        Templates.Register(nameof(RaceManager), RaceManager.BuildTemplate);
        Templates.Register(PlayerItemController.TemplateName, PlayerItemController.BuildTemplate);
    }

    /// <summary>The bench's wrapper, made over a new room client the first time.</summary>
    public static NetworkManager2 Harness(OnlineServices services)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("no game host is running");
        return host.Scenes.FindObjectOfType<NetworkManager2>()
            ?? GameBinding.Create<NetworkManager2>(h => h.Construct(services.CreateRoomClient()), nameof(NetworkManager2));
    }
}
