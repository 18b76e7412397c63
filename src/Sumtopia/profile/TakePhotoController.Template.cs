/*
 * Builds the camera capture view with its preview, avatar frame and back, shoot and switch
 * buttons, and binds them to the controller on the same root node. The view is created hidden, and
 * showing or hiding that root drives the controller's OnEnable and OnDisable. The links to the
 * settings layer are set in that layer's own Bind step.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Profile;

public sealed partial class TakePhotoController
{
    /// <summary>The capture view the settings layer shows and hides (hidden until the camera is chosen).</summary>
    internal static Node BuildCaptureView() =>
        TemplateNodes.Fill("AppCamera")
            .Blocker(Palette.Ink.WithAlpha(0.96f))
            .Children(
                TemplateNodes.Ui("Preview", new Vector2(1280, 720), new Vector2(0, 50))
                    .Children(TemplateNodes.Ui("Picture", new Vector2(1280, 720)).With<RawImage>(r => r.RaycastTarget = false)),
                TemplateNodes.Ui("Frame", new Vector2(560, 560), new Vector2(0, 50)).Sprite("UI/avatar_frame"),
                TemplateNodes.IconButton("Back", "Sprites/Icons/back", "UI/button_round_orange", 130, new Vector2(110, -100), new Vector2(0, 1)),
                TemplateNodes.IconButton("Shoot", "Sprites/Icons/camera", "UI/button_round_green", 170, new Vector2(0, -430)),
                TemplateNodes.IconButton("Switch", "Sprites/Icons/refresh", "UI/button_round_blue", 130, new Vector2(300, -430)))
            .With<TakePhotoController>()
            .Bind<TakePhotoController>((c, n) =>
            {
                // Parent and picture are bound separately because Update scales the parent, while
                // rotation, size and texture go to the picture inside it.
                c.imageParent = (RectTransform)n.NodeAt("Preview").Transform;
                c.background = n.Get<RawImage>("Preview/Picture");
                c.backBtn = n.Get<Button>("Back");
                c.ShootBtn = n.Get<Button>("Shoot");
                c.SwitchCamBtn = n.Get<Button>("Switch");
            })
            .Hidden();
}
