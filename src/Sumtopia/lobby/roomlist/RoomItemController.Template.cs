/*
 * Builds the template of one row in the room list. The root node carries the tap button and the
 * controller, and its children show host, mode, players, range and operation icons. The lobby
 * layer makes rows from it by TemplateName, and Bind stores the labels and icons in the fields
 * that SetInfo later fills.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby.Room;

namespace Sumtopia.Lobby.RoomList;

public sealed partial class RoomItemController
{
    public const string TemplateName = "RoomRow";
    /// <summary>
    /// Child positions count from the row's centre, so the row reaches from -750 to 750. Host, 420
    /// wide at -500, begins at -710, and Operations, 420 wide at 530, ends at 740; a narrower row
    /// needs new positions.
    /// </summary>
    public static readonly Vector2 RowSize = new(1500, 130);
    private const float IconSize = 76;

    internal static Node BuildTemplate() =>
        TemplateNodes.Ui(TemplateName, RowSize)
            .Sprite("UI/panel_white", raycast: true)
            .With<Button>()
            .With<RoomItemController>()
            .Children(
                // kick and add friend read names back, so a long host name shrinks instead of being cut
                TemplateNodes.Ui("Host", new Vector2(420, 90), new Vector2(-500, 0))
                    .Sprite("UI/panel_dark")
                    .Children(TemplateNodes.Fill("Text", 16, 6, 16, 6).Label("", 38, Palette.White, title: true, setup: l =>
                    {
                        // With wrapping off, a long name cannot move to a second line, so best fit
                        // has to lower the size from 38 towards 18.
                        l.WordWrap = false;
                        l.BestFit = true;
                        l.MinSize = 18;
                        l.MaxSize = 38;
                    })),
                TemplateNodes.Ui("Mode", new Vector2(280, 90), new Vector2(-140, 0))
                    .Sprite("UI/panel_header")
                    .Children(TemplateNodes.Fill("Text", 16, 14, 16, 6).Label("", 36, Palette.White, title: true,
                        setup: l => { l.BestFit = true; l.MinSize = 20; l.MaxSize = 36; }).Term("racing")),
                TemplateNodes.Ui("Players", new Vector2(150, 90), new Vector2(80, 0))
                    .Label("", 38, Palette.Ink, setup: l => l.Font = FontLibrary.Load(TemplateNodes.NumbersFont)),
                TemplateNodes.Ui("Range", new Vector2(170, 90), new Vector2(250, 0))
                    .Label("", 38, Palette.Ink, setup: l => l.Font = FontLibrary.Load(TemplateNodes.NumbersFont)),
                TemplateNodes.Row("Operations", new Vector2(420, IconSize), 8).At(new Vector2(530, 0))
                    .Children([.. NewRoomLayer.Operations.Select(o => NewRoomLayer.OperationBadge(o, IconSize))]))
            .Bind<RoomItemController>((row, n) =>
            {
                // The button and its image sit on the row's root and are fetched as components;
                // the labels are on child nodes and need paths.
                row.selectBt = n.GetComponent<Button>();
                row.selectBt!.TargetGraphic = n.GetComponent<Image>();
                row.roomNameText = n.Get<Label>("Host/Text");
                row.gameModeText = n.Get<Label>("Mode/Text");
                row.playerCountText = n.Get<Label>("Players");
                row.rangeText = n.Get<Label>("Range");
                // Uses the same source and order as the badges created above, so an icon's index
                // is its position in NewRoomLayer.Operations. SetInfo indexes this array with
                // OperationIcon, and a different order here would light the wrong icon.
                row.operations = [.. NewRoomLayer.Operations.Select(o => n.NodeAt("Operations/" + o.Name))];
            });
}
