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
        var root = scene.Add(new Node("UI", new RectTransform()));
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        var ui = root.AddComponent<UiController>();

        var background = UiKit.Fill(root, "BGUi").AddComponent<BGUiController>();
        background.imageBG = UiKit.Fill(background.Node, "ImageBG");
        UiKit.Picture(background.imageBG, "Backgrounds/lobby");

        var layers = UiKit.Fill(root, "Layers").AddComponent<LayerController>();

        var dim = UiKit.Fill(root, "PopupBackground");
        UiKit.Blocker(dim, UiKit.Ink.WithAlpha(0.55f));
        dim.SetActive(false);
        var popups = UiKit.Fill(root, "Popups").AddComponent<PopupController>();
        var popupLock = UiKit.Fill(root, "PopupLock");
        UiKit.Blocker(popupLock, Color.Clear);
        popupLock.SetActive(false);
        popups._background = dim;
        popups._lockPopup = popupLock;

        var top = UiKit.Fill(root, "TopUi").AddComponent<TopUiController>();
        top.loadingObject = Overlay(top.Node, "Loading", UiKit.Ink.WithAlpha(0.45f));
        var curtain = Overlay(top.Node, "Curtain", UiKit.Ink);
        top.loadingObject2 = curtain.GetComponent<Image>();
        top.loading3Object = Overlay(top.Node, "Loading3", UiKit.Ink.WithAlpha(0.45f));

        var sound = SoundTemplates.AddSoundManager(scene.Add(new Node("Audio")));
        CoreUiInstallers.SetSceneObjects(popups, layers, top, ui, background, sound);
    }

    /// <summary>A hidden full-screen cover that takes every tap, with a turning spinner.</summary>
    private static Node Overlay(Node parent, string name, Color color)
    {
        var node = UiKit.Fill(parent, name);
        UiKit.Blocker(node, color);
        var spinner = UiKit.Rect(node, "Spinner", new Vector2(160, 160));
        UiKit.Picture(spinner, "UI/spinner");
        spinner.AddComponent<Spinner>();
        node.SetActive(false);
        return node;
    }
}
