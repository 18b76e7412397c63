/*
 * Builds one square character button with a picture and a hidden selection frame. The frame's
 * insets of -8 let it stand out 8 beyond each edge, so it measures 196 around the 180 square.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Lobby.Room;

public sealed partial class CarItemController
{
    public const string TemplateName = "RoomCharacterItem";

    internal static Node BuildTemplate() =>
        TemplateNodes.Ui(TemplateName, new Vector2(180, 180))
            .Sprite("UI/panel_white", raycast: true)
            .With<Button>()
            .With<CarItemController>()
            .Children(
                TemplateNodes.Fill("Selected", -8, -8, -8, -8).Sprite("UI/selection_frame").Hidden(),
                TemplateNodes.Picture("Icon", "Sprites/Avatars/avatar_1", new Vector2(140, 140)))
            .Bind<CarItemController>((item, n) =>
            {
                item._button = n.GetComponent<Button>();
                // The root's own panel is the button's graphic; it is also the sprite created with
                // raycast on.
                item._button!.TargetGraphic = n.GetComponent<Image>();
                item._carImage = n.Get<Image>("Icon");
                item.selectedFrame = n.NodeAt("Selected");
            });
}
