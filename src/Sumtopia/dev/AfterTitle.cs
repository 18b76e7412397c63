using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Lobby;

namespace Sumtopia.Dev;

/// <summary>Runs a developer scene's set-up once, as soon as the main scene's title layer is up.</summary>
public sealed class AfterTitle : Behaviour
{
    private ILayerController? layers;
    private Func<IServiceProvider, Task>? setUp;

    public static void Add(Scene scene, string name, Func<IServiceProvider, Task> setUp) =>
        scene.Add(new Node(name)).AddComponent<AfterTitle>().setUp = setUp;

    [Inject]
    public void Construct(ILayerController layerController) => layers = layerController;

    protected override void Update()
    {
        if (setUp is null || layers is null || !layers.IsOpened<OurGameLayer>()) return;
        var run = setUp;
        setUp = null;
        run(GameHost.Current!.Services).Forget(Node.Name);
    }
}
