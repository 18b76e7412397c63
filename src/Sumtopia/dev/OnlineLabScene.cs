using Sumtopia.Core.Ui;
using Sumtopia.Engine;

namespace Sumtopia.Dev;

/// <summary>Developer scene "OnlineLab": the main scene's user interface with the online layer's lab layer open.</summary>
public static class OnlineLabScene
{
    public const string Name = "OnlineLab";

    public static void Build(Scene scene)
    {
        OnlineLabLayer.RegisterTemplate();
        CoreUiScene.Build(scene);
        scene.Add(new Node("OnlineLabStart")).AddComponent<OnlineLabStart>();
    }

    private sealed class OnlineLabStart : Behaviour
    {
        private ILayerController? layers;

        [Inject]
        public void Construct(ILayerController layerController) => layers = layerController;

        protected override void Start() => layers?.Open<OnlineLabLayer>().Forget("open " + nameof(OnlineLabLayer));
    }
}
