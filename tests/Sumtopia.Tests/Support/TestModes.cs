using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Modes.Common;
using Sumtopia.Online;
using Sumtopia.Online.Messages;

namespace Sumtopia.Tests.Support;

/// <summary>A plain in-game layer standing in for a mode's own.</summary>
public sealed class TestInGameLayer : BaseLayer
{
}

/// <summary>
/// What every mode's match manager promises the lobby: the plain overlay goes when its scene starts, the curtain at
/// once without a room; a lost-connection record unloads the scene and frees what nothing uses any more.
/// </summary>
public sealed class TestGameManager : Behaviour
{
    private IUiController? ui;
    private INetworkManager? network;
    private string sceneName = "";

    public bool StartMessageArrived { get; set; }

    [Inject]
    public void Construct(IUiController uiController, INetworkManager networkManager, IMessageBroker broker)
    {
        ui = uiController;
        network = networkManager;
        broker.Subscribe<InternalDisconnectMessage>(Node, _ => Leave());
    }

    protected override void Start()
    {
        sceneName = Node.Scene!.Name;
        ui?.TopUi.HideLoading();
        if (network is not { CurrentRoom: not null }) ui?.TopUi.HideLoading222();
    }

    private void Leave()
    {
        GameHost.Current!.Scenes.UnloadAsync(sceneName).Forget("unload " + sceneName);
        Resources.UnloadUnusedAssets().Forget("release unused assets");
    }
}

public static class TestModes
{
    /// <summary>
    /// Enters <paramref name="mode"/> in the game's mode table with the stand-in layer and a scene holding the stand-in
    /// manager; <paramref name="entered"/> hears the scene's name each time it loads.
    /// </summary>
    public static void Register(BootGame game, GameModes mode, string sceneName, Action<string>? entered = null)
    {
        Templates.Register(nameof(TestInGameLayer), () => TemplateNodes.Fill(nameof(TestInGameLayer)).With<TestInGameLayer>());
        game.Get<GameModeTable>().Register<TestInGameLayer>(mode, sceneName);
        game.Game.Scenes.Register(sceneName, scene =>
        {
            scene.Add(new Node("GameManager")).AddComponent<TestGameManager>();
            entered?.Invoke(sceneName);
        });
    }
}
