using Sumtopia.Core.Ui;
using Sumtopia.Engine;

namespace Sumtopia.Core.Startup;

/// <summary>The main scene: the user interface and sound service, then the developer layer until the start-up flow moves in.</summary>
public static class BootloaderScene
{
    public const string Name = "Bootloader";

    public static void Build(Scene scene)
    {
        DeveloperLayer.RegisterTemplate();
        CoreUiScene.Build(scene);
        scene.Add(new Node("DeveloperStart")).AddComponent<DeveloperStart>();
    }

    /// <summary>Opens the developer layer once the scene runs.</summary>
    private sealed class DeveloperStart : Behaviour
    {
        private ILayerController? layers;

        [Inject]
        public void Construct(ILayerController layerController) => layers = layerController;

        protected override void Start() => layers?.Open<DeveloperLayer>().Forget("open " + nameof(DeveloperLayer));
    }
}
