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
        scene.Add(new Node("CreateRoomStart")).AddComponent<CreateRoomStart>();
    }

    private sealed class CreateRoomStart : Behaviour
    {
        private ILayerController? layers;
        private bool done;

        [Inject]
        public void Construct(ILayerController layerController) => layers = layerController;

        protected override void Update()
        {
            if (done || layers is null || !layers.IsOpened<OurGameLayer>()) return;
            done = true;
            layers.Open<NewCreateRoomLayer>().Forget("open " + nameof(NewCreateRoomLayer));
        }
    }
}
