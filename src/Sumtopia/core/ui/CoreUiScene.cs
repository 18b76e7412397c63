using System.Numerics;
using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

/// <summary>
/// The main scene's user interface: the canvas with the UI root, the shared background, the layer controller,
/// the popup controller between its dim background and input lock, the loading overlays on top, and the sound service.
/// </summary>
public static class CoreUiScene
{
    public static void Build(Scene scene)
    {
        InfoPopup.RegisterTemplate();
        LoadingPopup.RegisterTemplate();
        InternetInGamePopup.RegisterTemplate();

        var root = scene.Add(
            TemplateNodes.Ui("UI", new RectTransform())
                .With<Canvas>()
                .With<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1920, 1080))
                .With<UiController>()
                .Children(
                    TemplateNodes.Fill("BGUi")
                        .With<BGUiController>()
                        .Children(TemplateNodes.Fill("ImageBG").Sprite("Backgrounds/lobby"))
                        .Bind<BGUiController>((b, n) => b.imageBG = n.NodeAt("ImageBG")),
                    TemplateNodes.Fill("Layers").With<LayerController>(),
                    TemplateNodes.Fill("PopupBackground").Blocker(Palette.Ink.WithAlpha(0.55f)).Hidden(),
                    TemplateNodes.Fill("Popups").With<PopupController>(),
                    TemplateNodes.Fill("PopupLock").Blocker(Color.Clear).Hidden(),
                    TemplateNodes.Fill("TopUi")
                        .With<TopUiController>()
                        .Children(
                            Overlay("Loading", Palette.Ink.WithAlpha(0.45f)),
                            Overlay("Curtain", Palette.Ink),
                            Overlay("Loading3", Palette.Ink.WithAlpha(0.45f)))
                        .Bind<TopUiController>((t, n) =>
                        {
                            t.loadingObject = n.NodeAt("Loading");
                            t.loadingObject2 = n.Get<Image>("Curtain");
                            t.loading3Object = n.NodeAt("Loading3");
                        }))
                .Bind<UiController>((_, n) =>
                {
                    var popups = n.Get<PopupController>("Popups");
                    popups._background = n.NodeAt("PopupBackground");
                    popups._lockPopup = n.NodeAt("PopupLock");
                }));
        var sound = SoundTemplates.AddSoundManager(scene.Add(new Node("Audio")));

        // The container is built before this scene: it hands these out while the scene is loaded.
        scene.Bind(root.GetComponent<UiController>()!);
        scene.Bind(root.Get<BGUiController>("BGUi"));
        scene.Bind(root.Get<LayerController>("Layers"));
        scene.Bind(root.Get<PopupController>("Popups"));
        scene.Bind(root.Get<TopUiController>("TopUi"));
        scene.Bind(sound);
    }

    /// <summary>A hidden full-screen cover that takes every tap, with a turning spinner.</summary>
    private static Node Overlay(string name, Color color) =>
        TemplateNodes.Fill(name)
            .Blocker(color)
            .Children(TemplateNodes.Ui("Spinner", new Vector2(160, 160)).Sprite("UI/spinner").With<Spinner>())
            .Hidden();
}
