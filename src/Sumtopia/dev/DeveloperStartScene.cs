/*
 * Registers the DeveloperLayer template, builds the core user interface, then adds a behaviour
 * that opens the layer once from Start.
 */
using Sumtopia.Core.Ui;
using Sumtopia.Engine;

namespace Sumtopia.Dev;

/// <summary>The developer layer on the core user interface, with the version line.</summary>
public static class DeveloperStartScene
{
    public const string Name = "Developer";

    public static void Build(Scene scene)
    {
        DeveloperLayer.RegisterTemplate();
        CoreUiScene.Build(scene);
        scene.Add(new Node("DeveloperStart")).AddComponent<DeveloperStart>();
    }

    private sealed class DeveloperStart : Behaviour
    {
        private ILayerController? layers;

        [Inject]
        public void Construct(ILayerController layerController) => layers = layerController;

        /// <summary>
        /// Start cannot wait for the opening, so the task goes to Forget; without an injected
        /// controller nothing opens.
        /// </summary>
        protected override void Start() => layers?.Open<DeveloperLayer>().Forget("open " + nameof(DeveloperLayer));
    }
}
