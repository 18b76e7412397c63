/*
 * Builds the node tree of the cropper and connects its controls to the view's fields.
 * RegisterTemplate stores BuildTemplate under TemplateName, and the binding step at the end looks
 * up each control by its path. The view's other half uses those fields without null checks, so
 * every path must resolve before the cropper is opened.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Profile.StandIns;

public sealed partial class CropperView
{
    public const string TemplateName = nameof(CropperView);

    // Above the popups and the loading overlays.
    public const int SortingOrder = 20000;

    public static void RegisterTemplate() => Templates.Register(TemplateName, BuildTemplate);

    /// <summary>
    /// The frame is 612 units wide around a selection of 600, which leaves 6 units on each side.
    /// The picture's size here is only a starting value, as Layout replaces it on opening. Taken as
    /// centre offsets, the buttons run from -550 (Cancel: -420 - 130) to 550 (Accept: 420 + 130),
    /// the full 1100 of Tools, so a wider button needs the others moved.
    /// </summary>
    private static Node BuildTemplate() =>
        TemplateNodes.Ui("Cropper", new RectTransform())
            .With<Canvas>(c => c.SortingOrder = SortingOrder)
            .With<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1920, 1080))
            .Children(
                TemplateNodes.Fill("Shade").Blocker(Palette.Ink.WithAlpha(0.92f)),
                TemplateNodes.Ui("Stage", new Vector2(1100, 860), new Vector2(0, 40))
                    .With<Mask>()
                    .Blocker(new Color(1f, 0f, 0f, 1f))
                    .Children(
                        TemplateNodes.Ui("Picture", new Vector2(SelectionSize)).With<RawImage>(r => r.RaycastTarget = false),
                        TemplateNodes.Ui("Selection", new Vector2(SelectionSize + 12)).Sprite("UI/selection_frame"),
                        TemplateNodes.Ui("Oval", new Vector2(SelectionSize)).Sprite("UI/avatar_frame")),
                TemplateNodes.Ui("Tools", new Vector2(1100, 130), new Vector2(0, -460))
                    .Children(
                        ProfileNodes.TermButton("Cancel", "cancel", "UI/button_grey", new Vector2(260, 110), new Vector2(-420, 0)),
                        TemplateNodes.TextButton("ZoomOut", "−", "UI/button_blue", new Vector2(130, 110), new Vector2(-170, 0)),
                        TemplateNodes.TextButton("ZoomIn", "+", "UI/button_blue", new Vector2(130, 110), new Vector2(-20, 0)),
                        ProfileNodes.TermButton("Flip", "crop_flip", "UI/button_purple", new Vector2(200, 110), new Vector2(170, 0)),
                        ProfileNodes.TermButton("Accept", "use_photo", "UI/button_green", new Vector2(260, 110), new Vector2(420, 0))))
            .With<CropperView>()
            .Bind<CropperView>((v, n) =>
            {
                // Paths are relative to the root and repeat the node names above; rename or move a
                // node and its path must follow.
                v.picture = n.Get<RawImage>("Stage/Picture");
                v.accept = n.Get<Button>("Tools/Accept");
                v.cancel = n.Get<Button>("Tools/Cancel");
                v.zoomIn = n.Get<Button>("Tools/ZoomIn");
                v.zoomOut = n.Get<Button>("Tools/ZoomOut");
                v.flip = n.Get<Button>("Tools/Flip");
            });
}
